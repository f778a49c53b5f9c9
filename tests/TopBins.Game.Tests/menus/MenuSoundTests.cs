using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Tests.Menus;

/// <summary>The sound switch: for this run on the start screen, stored on the settings screen.</summary>
public sealed class MenuSoundTests
{
    private static Sprite? Face(string button) => MenuFixture.ButtonNamed(button).GetComponent<Image>()!.Sprite;

    [Fact]
    public void MutingOnTheStartScreenLastsTheRunAndTheSettingsScreenStoresIt()
    {
        using var menu = new MenuFixture();
        menu.Open(SceneNames.Splash);
        Assert.Equal(1f, AudioListener.Volume);

        MenuFixture.Find<NewSplashScript>().Sonido();
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Same(MenuSprites.SoundOff, Face("Sonido"));
        Assert.False(Prefs.HasKey(ProgressKeys.Volume));
        Assert.False(MenuFixture.Sound.menuClick!.IsPlaying);

        MenuFixture.ButtonNamed("Ajustes").Click();
        menu.Settle();
        Assert.Equal(SceneNames.Settings, SceneManager.ActiveSceneName);
        // The stored switch is still on: the screen keeps its own face and leaves the run muted.
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Same(MenuSprites.SoundOn, Face("BotonSonido"));

        var settings = MenuFixture.Find<Settings>();
        settings.Sonido();
        Assert.Equal(0, Prefs.GetInt(ProgressKeys.Volume, 1));
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Same(MenuSprites.SoundOff, Face("BotonSonido"));

        settings.Sonido();
        Assert.Equal(1, Prefs.GetInt(ProgressKeys.Volume, 0));
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Same(MenuSprites.SoundOn, Face("BotonSonido"));
        Assert.True(MenuFixture.Sound.menuClick!.IsPlaying);
    }

    [Fact]
    public void UnmutingOnTheStartScreenClicksAndKeepsTheStoreAsItIs()
    {
        using var menu = new MenuFixture(seed: () => Prefs.SetInt(ProgressKeys.Volume, 0));
        menu.Open(SceneNames.Splash);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Same(MenuSprites.SoundOff, Face("Sonido"));

        MenuFixture.Find<NewSplashScript>().Sonido();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Same(MenuSprites.SoundOn, Face("Sonido"));
        Assert.True(MenuFixture.Sound.menuClick!.IsPlaying);
        Assert.Equal(0, Prefs.GetInt(ProgressKeys.Volume, 1));
    }

    [Theory]
    [InlineData(SceneNames.Splash)]
    [InlineData(SceneNames.Settings)]
    [InlineData(SceneNames.ShopRopa)]
    public void AStoredSwitchOffMutesAScreenThatOpensAudible(string scene)
    {
        using var menu = new MenuFixture(seed: () => Prefs.SetInt(ProgressKeys.Volume, 0));
        AudioListener.Volume = 1f;
        menu.Open(scene);
        Assert.Equal(0f, AudioListener.Volume);
    }
}
