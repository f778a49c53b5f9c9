using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Game.Tests.Menus;

/// <summary>Every menu screen, wide and tall: each button lies whole on the screen and none covers another.</summary>
public sealed class MenuLayoutTests
{
    /// <summary>The level menu's leaderboard open on a full board, as a screen of its own.</summary>
    public const string Board = SceneNames.MenuNiveles + "+board";

    /// <summary>Opens the scene as the layout tests look at it: the shop with a kit looked at, the board open and full.</summary>
    internal static void OpenAsLookedAt(MenuFixture menu, string scene)
    {
        menu.Open(scene == Board ? SceneNames.MenuNiveles : scene);
        // The buy button shows once a kit is looked at.
        if (scene == SceneNames.ShopRopa) MenuFixture.Find<ShopController>().camisetaPulsado(1);
        if (scene == Board) OpenFullBoard();
        menu.Host.Step();
    }

    /// <summary>The board with ten rows of the widest sixteen-character names and this device's row under them.</summary>
    internal static LeaderboardPanel OpenFullBoard()
    {
        var board = MenuFixture.Find<LeaderboardPanel>();
        board.Open(50);
        var rows = Enumerable.Range(1, 10).Select(r => new BoardEntry(r, new string('W', 16), 999_999, 3, "2026-12-26", "e" + r)).ToList();
        board.ShowPage(new BoardAnswer(50, 99_999, rows, new BoardEntry(99_999, new string('W', 16), 999_999, 3, "2026-12-26", "you")));
        return board;
    }

    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string scene in new[] { SceneNames.Splash, SceneNames.Settings, SceneNames.MenuNiveles, SceneNames.ShopRopa, Board })
        {
            data.Add(scene, 1280, 720);
            data.Add(scene, 720, 1280);
            data.Add(scene, 1920, 1080);
            // A window a little squarer than either shape still shows everything.
            data.Add(scene, 1024, 768);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryButtonIsWholeOnScreenAndClearOfTheOthers(string scene, int width, int height)
    {
        using var menu = new MenuFixture(width, height, seed: () => ProgressStore.SetIntArray(ProgressKeys.EquipacionArray, new int[11]));
        OpenAsLookedAt(menu, scene);

        // Under an open panel only the panel's own buttons can be pressed.
        var cover = scene == Board ? MenuFixture.Find<LeaderboardPanel>().panel.Transform : null;
        var buttons = GameObject.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled && (cover == null || b.Transform.IsChildOf(cover))).ToArray();
        Assert.NotEmpty(buttons);
        var screen = new Rect(0, 0, width, height);
        foreach (var b in buttons)
        {
            var r = b.GetComponent<UiRect>()!.ScreenRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f, $"{b.Name} at {r} leaves the {width}x{height} screen");
            Assert.True(r.Width >= 40f && r.Height >= 40f, $"{b.Name} is too small to press: {r}");
        }
        for (int i = 0; i < buttons.Length; i++)
            for (int j = i + 1; j < buttons.Length; j++)
            {
                var a = buttons[i].GetComponent<UiRect>()!.ScreenRect;
                var c = buttons[j].GetComponent<UiRect>()!.ScreenRect;
                bool overlap = a.X < c.XMax - 0.5f && c.X < a.XMax - 0.5f && a.Y < c.YMax - 0.5f && c.Y < a.YMax - 0.5f;
                // A button inside another's face (the shop icon on its backing) is one control.
                bool nested = buttons[i].Transform.IsChildOf(buttons[j].Transform) || buttons[j].Transform.IsChildOf(buttons[i].Transform);
                Assert.False(overlap && !nested, $"{buttons[i].Name} {a} and {buttons[j].Name} {c} overlap on {width}x{height}");
            }
    }

    /// <summary>
    /// The screens that carry a banner keep every control and every text (the prices) clear of
    /// both banners they may show: the network's along the bottom centre and the in-house page
    /// across the bottom edge.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void NothingToPressOrReadSitsUnderABanner(string scene, int width, int height)
    {
        if (!AdPart.EscenasConBanners.Split(',').Contains(scene.Split('+')[0])) return;
        using var menu = new MenuFixture(width, height, seed: () => ProgressStore.SetIntArray(ProgressKeys.EquipacionArray, new int[11]));
        OpenAsLookedAt(menu, scene);

        var banners = new[]
        {
            ("the network banner", AdScreen.BannerArea(new BannerView("unit", AdSize.Banner, AdPosition.Bottom))),
            ("the in-house banner", InNuestraController.MargenesBanner.ToScreenRect(width, height)),
        };
        var shown = GameObject.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled).Select(b => b.GameObject)
            .Concat(GameObject.FindObjectsOfType<Text>().Where(t => t.IsActiveAndEnabled && t.Value.Length > 0).Select(t => t.GameObject))
            .ToArray();
        Assert.NotEmpty(shown);
        var covered = new List<string>();
        foreach (var obj in shown)
        {
            var r = obj.GetComponent<UiRect>()!.ScreenRect;
            foreach (var (name, banner) in banners)
                if (r.X < banner.XMax - 0.5f && banner.X < r.XMax - 0.5f && r.Y < banner.YMax - 0.5f && banner.Y < r.YMax - 0.5f)
                    covered.Add($"{Path(obj)} (y {r.Y} to {r.YMax}) under {name} (up to y {banner.YMax})");
        }
        Assert.True(covered.Count == 0, $"on {width}x{height}:\n" + string.Join("\n", covered));
    }

    private static string Path(GameObject obj) => obj.Transform.Parent is { } parent ? Path(parent.GameObject) + "/" + obj.Name : obj.Name;

    [Fact]
    public void TurningTheScreenMidSceneLaysTheLevelMenuOutAgain()
    {
        using var menu = new MenuFixture();
        menu.Open(SceneNames.MenuNiveles);
        float Row(int level) => GameObject.Find(MenuLevelsScript.ButtonName(level))!.GetComponent<UiRect>()!.ScreenRect.Y;
        // Ten across on a wide screen: level 6 shares level 1's row.
        Assert.Equal(Row(1), Row(6), 1);
        menu.Host.SetScreenSize(720, 1280);
        menu.Host.Step();
        // Five across on a tall one: level 6 starts the second row.
        Assert.True(Row(6) < Row(1) - 50f);
        Assert.Equal(Row(1), Row(5), 1);
    }
}
