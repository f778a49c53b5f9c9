using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Tests.Menus;

public sealed class MenuLevelsTests
{
    private static GameObject Level(int n) => GameObject.Find(MenuLevelsScript.ButtonName(n))!;

    private static Image[] Images(int n) => Level(n).GetComponentsInChildren<Image>(includeInactive: true);

    private static Sprite?[] Stars(int n)
    {
        var row = Level(n).Transform.GetChild(MenuLevelsScript.StarsChild);
        return Enumerable.Range(0, 3).Select(k => row.GetChild(k).GameObject.GetComponent<Image>()!.Sprite).ToArray();
    }

    [Fact]
    public void AFirstStartStoresFiftyZeroStarsAndOpensOnlyLevelOne()
    {
        using var menu = new MenuFixture();
        menu.Open(SceneNames.MenuNiveles);

        Assert.Equal(201, Convert.FromBase64String(Prefs.GetString("EstrellasArray")).Length);
        Assert.Equal(new int[50], ProgressStore.GetIntArray(ProgressKeys.EstrellasArray));
        var script = MenuFixture.Find<MenuLevelsScript>();
        Assert.Equal(1, script.nivelTotal);
        Assert.Equal(50, GameObject.FindGameObjectsWithTag(Tags.Levels).Length);
        Assert.All(Enumerable.Range(1, 50), n => Assert.Same(Level(n), script.buttons[n - 1]));

        // The children the menu relies on are where the scene builds them.
        Assert.Equal("Abierto", Level(7).Transform.GetChild(MenuLevelsScript.OpenChild).Name);
        Assert.Equal("Estrellas", Level(7).Transform.GetChild(MenuLevelsScript.StarsChild).Name);
        Assert.All(Images(1), i => Assert.Equal(Color.White, i.Color));
        Assert.True(Level(1).Transform.GetChild(MenuLevelsScript.OpenChild).GameObject.ActiveSelf);
        foreach (int n in new[] { 2, 25, 50 })
        {
            Assert.All(Images(n), i => Assert.Equal(Color.White.WithAlpha(0.4f), i.Color));
            Assert.False(Level(n).Transform.GetChild(MenuLevelsScript.OpenChild).GameObject.ActiveSelf);
        }
        Assert.All(Stars(1), s => Assert.Same(HudSprites.StarOff, s));
        Assert.Equal("0", script.monedasTotales!.Value);
        Assert.True(MenuFixture.Sound.musicaMenu!.IsPlaying);
    }

    public static TheoryData<int, int[]> StarCases => new()
    {
        { 0, Array.Empty<int>() },
        { 1, new[] { 2 } },
        { 2, new[] { 2, 1 } },
        { 3, new[] { 2, 1, 0 } },
        { 7, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void AnOpenLevelLightsItsBestStarsFromTheRight(int stars, int[] lit)
    {
        var stored = new int[50];
        stored[1] = stars;
        using var menu = new MenuFixture(seed: () =>
        {
            Prefs.SetInt(ProgressKeys.NivelTotal, 3);
            Prefs.SetInt(ProgressKeys.MonedasTotales, 1250);
            ProgressStore.SetIntArray(ProgressKeys.EstrellasArray, stored);
        });
        menu.Open(SceneNames.MenuNiveles);

        var faces = Stars(2);
        for (int k = 0; k < 3; k++) Assert.Same(lit.Contains(k) ? HudSprites.StarOn : HudSprites.StarOff, faces[k]);
        Assert.Equal("1250", MenuFixture.Find<MenuLevelsScript>().monedasTotales!.Value);
    }

    [Fact]
    public void StarsOfALockedLevelStayUnlit()
    {
        var stored = new int[50];
        stored[9] = 3;
        using var menu = new MenuFixture(seed: () => ProgressStore.SetIntArray(ProgressKeys.EstrellasArray, stored));
        menu.Open(SceneNames.MenuNiveles);
        Assert.All(Stars(10), s => Assert.Same(HudSprites.StarOff, s));
    }

    [Fact]
    public void ALockedLevelSoundsTheRefusalAndAnOpenOnePlays()
    {
        using var menu = new MenuFixture(seed: () => Prefs.SetInt(ProgressKeys.NivelTotal, 3));
        menu.Open(SceneNames.MenuNiveles);

        MenuFixture.ButtonNamed(MenuLevelsScript.ButtonName(4)).Click();
        menu.Settle();
        Assert.True(MenuFixture.Sound.shopError!.IsPlaying);
        Assert.False(Prefs.HasKey(ProgressKeys.Nivel));
        Assert.Equal(SceneNames.MenuNiveles, SceneManager.ActiveSceneName);

        MenuFixture.ButtonNamed(MenuLevelsScript.ButtonName(3)).Click();
        Assert.True(MenuFixture.Sound.menuClick!.IsPlaying);
        menu.Settle();
        Assert.Equal(3, Prefs.GetInt(ProgressKeys.Nivel));
        Assert.Equal(SceneNames.GameScene, SceneManager.ActiveSceneName);
    }

    // A damaged save can hold any total: the menu opens the nearest count of levels there is.
    public static TheoryData<int, int> StoredTotalCases => new()
    {
        { 0, 1 },
        { -4, 1 },
        { int.MinValue, 1 },
        { 51, 50 },
        { int.MaxValue, 50 },
    };

    [Theory]
    [MemberData(nameof(StoredTotalCases))]
    public void AStoredTotalOutsideTheLevelsOpensTheNearestCount(int stored, int open)
    {
        using var menu = new MenuFixture(seed: () => Prefs.SetInt(ProgressKeys.NivelTotal, stored));
        menu.Open(SceneNames.MenuNiveles);

        Assert.True(Level(open).Transform.GetChild(MenuLevelsScript.OpenChild).GameObject.ActiveSelf);
        if (open < LevelRules.LevelCount) Assert.False(Level(open + 1).Transform.GetChild(MenuLevelsScript.OpenChild).GameObject.ActiveSelf);

        MenuFixture.ButtonNamed(MenuLevelsScript.ButtonName(open)).Click();
        menu.Settle();
        Assert.Equal(SceneNames.GameScene, SceneManager.ActiveSceneName);
        Assert.Equal(open, LevelProgress.Nivel);
    }

    [Fact]
    public void ACorruptStarsRecordIsReplacedByFiftyZeros()
    {
        using var menu = new MenuFixture(seed: () => Prefs.SetString(ProgressKeys.EstrellasArray, "AAAAAAA="));
        menu.Open(SceneNames.MenuNiveles);
        Assert.Equal(new int[50], ProgressStore.GetIntArray(ProgressKeys.EstrellasArray));
        Assert.Contains("EstrellasArray is not a Int32 array", Log.Texts);
    }

    [Fact]
    public void TrainingLoadsTheTrainingSceneWhenTheBuildHasOneElseOnlyLeavesALine()
    {
        using var menu = new MenuFixture();
        menu.Open(SceneNames.MenuNiveles);
        bool present = SceneManager.IsRegistered(SceneNames.GameSceneTraining);
        Log.Clear();
        MenuFixture.ButtonNamed("Entrenamiento").Click();
        menu.Settle();
        if (present)
        {
            Assert.Equal(SceneNames.GameSceneTraining, SceneManager.ActiveSceneName);
        }
        else
        {
            Assert.Equal(SceneNames.MenuNiveles, SceneManager.ActiveSceneName);
            Assert.Contains("Training is not in this build yet", Log.Texts);
            Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        }
    }
}
