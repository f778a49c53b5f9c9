using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Tests.Menus;

/// <summary>Which button leads where, the back key, the pulsing shop button and the web links.</summary>
public sealed class NavigationTests
{
    public static TheoryData<string, string, string> Buttons => new()
    {
        { SceneNames.Splash, "Jugar", SceneNames.MenuNiveles },
        { SceneNames.Splash, "Tienda", SceneNames.ShopRopa },
        { SceneNames.Splash, "Ajustes", SceneNames.Settings },
        { SceneNames.Settings, "Inicio", SceneNames.Splash },
        { SceneNames.MenuNiveles, "Tienda", SceneNames.ShopRopa },
        { SceneNames.MenuNiveles, "Inicio", SceneNames.Splash },
        { SceneNames.ShopRopa, "Volver", SceneNames.MenuNiveles },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void EachMenuButtonClicksAndLoadsItsScene(string scene, string button, string next)
    {
        using var menu = new MenuFixture();
        menu.Open(scene);
        MenuFixture.ButtonNamed(button).Click();
        Assert.True(MenuFixture.Sound.menuClick!.IsPlaying);
        menu.Settle();
        Assert.Equal(next, SceneManager.ActiveSceneName);
    }

    [Theory]
    [InlineData(SceneNames.Splash, SceneNames.Splash, true)]
    [InlineData(SceneNames.ShopRopa, SceneNames.MenuNiveles, false)]
    [InlineData(SceneNames.MenuNiveles, SceneNames.MenuNiveles, false)]
    [InlineData(SceneNames.Settings, SceneNames.Settings, false)]
    public void OnlyTheStartScreenAndTheShopAnswerTheBackKey(string scene, string after, bool quits)
    {
        using var menu = new MenuFixture();
        menu.Open(scene);
        menu.Host.Script.TapKey(Key.Escape);
        menu.Host.StepFrames(3);
        Assert.Equal(after, SceneManager.ActiveSceneName);
        Assert.Equal(quits, Application.QuitRequested);
    }

    [Fact]
    public void TheShopButtonSwapsItsFaceEveryHalfSecondFromHalfASecondIn()
    {
        using var menu = new MenuFixture();
        menu.Host.LoadScene(SceneNames.Splash);
        var shop = MenuFixture.ButtonNamed("Tienda").GetComponent<Image>()!;
        var faces = new List<Sprite?>();
        menu.Host.RunFor(0.35f);
        for (int i = 0; i < 8; i++)
        {
            faces.Add(shop.Sprite);
            menu.Host.RunFor(0.25f);
        }
        // Sampled every quarter second from 0.35 s: off at first, then on and off for half a second each.
        Sprite off = MenuSprites.RopaOff, on = MenuSprites.RopaOn;
        Assert.Equal(new Sprite?[] { off, on, on, off, off, on, on, off }, faces);
        Assert.Same(on, Resources.Load<Sprite>(ResourcePaths.RopaOn));
        Assert.Same(off, Resources.Load<Sprite>(ResourcePaths.RopaOff));
    }

    [Fact]
    public void TheLinksOpenTheirFourAddressesAndNothingButWebAddressesOpens()
    {
        var opened = new List<string>();
        var previousOpener = Application.UrlOpener;
        try
        {
            Application.UrlOpener = opened.Add;
            using var menu = new MenuFixture();
            GameSettings.Current = new GameSettings
            {
                PrivacyAndroidUrl = "https://a.example/privacy-android",
                PrivacyIOSUrl = "https://a.example/privacy-ios",
                StoreAndroidUrl = "http://b.example/store-android",
                StoreIOSUrl = "file:///etc/passwd",
            };
            menu.Open(SceneNames.Splash);
            for (int i = 0; i < 4; i++) MenuFixture.ButtonNamed("Enlace" + i).Click();

            Assert.Equal(new[] { "https://a.example/privacy-android", "https://a.example/privacy-ios", "http://b.example/store-android" }, opened);
            Assert.Contains("Refused to open a link that is not a web address: file:///etc/passwd", Log.Texts);
        }
        finally
        {
            Application.UrlOpener = previousOpener;
        }
    }
}
