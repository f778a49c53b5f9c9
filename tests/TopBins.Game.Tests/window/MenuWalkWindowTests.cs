using System.Text.RegularExpressions;
using TopBins.Platform;
using TopBins.Platform.Tests.Desktop;

namespace TopBins.Game.Tests.Window;

/// <summary>
/// The app as a player walks it, in the real window: the sound switch on the start and settings
/// screens, the level menu of a fresh store, level 1 and back, then with 800 coins the shop (buy
/// and wear "Alemania"), back to the level menu and level 1 in the new kit. Each scene load
/// traces the store, which is checked step by step.
/// </summary>
[Collection(TopBins.Tests.WindowCollection.Name)]
public sealed class MenuWalkWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-menu-walk-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string Prefs => Path.Combine(_folder, "prefs.json");

    private AppRun Run(string script, string? screenshot = null, int frame = 0)
    {
        File.WriteAllText(Path.Combine(_folder, "walk.txt"), script);
        var environment = new Dictionary<string, string>
        {
            ["TOPBINS_SCENE"] = "",
            ["TOPBINS_SCRIPT"] = "walk.txt",
            ["TOPBINS_TRACE"] = "1",
            ["TOPBINS_PREFS"] = Prefs,
        };
        if (screenshot != null)
        {
            environment["TOPBINS_SCREENSHOT"] = screenshot;
            environment["TOPBINS_SCREENSHOT_FRAME"] = frame.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var run = AppRun.Start(_folder, environment);
        Assert.True(run.ExitCode == 0, run.Output);
        return run;
    }

    /// <summary>The scenes loaded, each with the store line traced as it loaded.</summary>
    private static List<(string scene, string store)> Steps(AppRun run)
    {
        var lines = run.Output.Split('\n').Select(l => l.Trim()).ToArray();
        var steps = new List<(string, string)>();
        for (int i = 0; i + 1 < lines.Length; i++)
        {
            var m = Regex.Match(lines[i], @"^trace: scene (\S+) nivel");
            if (m.Success && lines[i + 1].StartsWith("trace: store ", StringComparison.Ordinal)) steps.Add((m.Groups[1].Value, lines[i + 1]));
        }
        return steps;
    }

    private static readonly string FiftyZeros = string.Join(",", new int[50]);

    [WindowFact]
    public void TheWalkFromTheStartScreenThroughTheShopToAKickInTheNewKit()
    {
        // 1. A fresh store: mute on the start screen (this run only), then for good on the settings screen.
        var first = Run("""
            wait 15
            click 1210 650
            wait 5
            click 430 238
            wait 15
            click 810 370
            wait 5
            click 90 672
            wait 15
            click 330 398
            wait 30
            """, "levels.png", 95);
        var steps = Steps(first);
        Assert.Equal(new[] { SceneNames.Settings, SceneNames.Splash, SceneNames.MenuNiveles }, steps.Select(s => s.scene));
        Assert.Contains("volume=- master=0", steps[0].store);
        Assert.Contains("volume=0 master=0", steps[1].store);
        // The level menu of a fresh store: only level 1 open (bright), no stars lit, 0 coins.
        var shot = first.Screenshot!;
        bool Blue((int r, int g, int b) c) => c.b > 150 && c.b > c.r + 70;
        bool Gold((int r, int g, int b) c) => c.r > 200 && c.g > 140 && c.b < 90;
        Assert.True(shot.Share(80, 514, 140, 559, Blue) > 0.5f, "level 1 is not open");
        Assert.True(shot.Share(198, 514, 258, 559, Blue) < 0.05f, "level 2 is open");
        Assert.Equal(0f, shot.Share(60, 492, 160, 514, Gold));
        Assert.Equal(new[] { 0 }, ProgressStore.DecodeIntArray("EstrellasArray", ReadString("EstrellasArray")).Distinct());

        // 2. The stored switch keeps the next run silent; level 1 and back; the back key quits the start screen.
        var second = Run("""
            wait 15
            click 330 398
            wait 15
            click 109 533
            wait 100
            click 1040 616
            wait 15
            click 90 672
            wait 15
            key Escape
            wait 10
            click 330 398
            wait 30
            """);
        steps = Steps(second);
        Assert.Equal(new[] { SceneNames.MenuNiveles, SceneNames.GameScene, SceneNames.MenuNiveles, SceneNames.Splash }, steps.Select(s => s.scene));
        Assert.Contains("volume=0 master=0", steps[0].store);
        Assert.Contains("nivel=1 nivelTotal=- monedasTotales=-", steps[1].store);
        Assert.Contains("EstrellasArray=" + FiftyZeros + " ", steps[1].store);

        // 3. With 800 coins: the shop, "Alemania" bought and worn, the level menu, level 1 in that kit.
        var store = new PreferenceStore(Prefs);
        store.SetInt(ProgressKeys.MonedasTotales, 800);
        var third = Run("""
            wait 15
            click 230 254
            wait 15
            click 1018 545
            wait 5
            click 1186 155
            wait 5
            click 1018 545
            wait 10
            click 90 672
            wait 15
            click 109 533
            wait 140
            """, "kicker.png", 215);
        steps = Steps(third);
        Assert.Equal(new[] { SceneNames.ShopRopa, SceneNames.MenuNiveles, SceneNames.GameScene }, steps.Select(s => s.scene));
        Assert.Contains("monedasTotales=800 pais=- ", steps[0].store);
        Assert.Contains("EquipacionArray=- JugadorArray=-", steps[0].store);
        Assert.Contains("monedasTotales=0 pais=Alemania ", steps[1].store);
        Assert.Contains("EquipacionArray=1,1,0,0,0,0,0,0,0,0,0 JugadorArray=1,0,0", steps[1].store);
        Assert.Contains("nivel=1 ", steps[2].store);
        Assert.NotNull(third.Screenshot);
    }

    private string ReadString(string key) => new PreferenceStore(Prefs).GetString(key, "");
}
