using System.Text.RegularExpressions;
using TopBins.Platform;
using TopBins.Platform.Tests.Desktop;
using TopBins.Platform.Tests.Net;

namespace TopBins.Game.Tests.Window;

/// <summary>
/// The app played as a person plays it, with the window system's own mouse and keys and no script
/// (PlayerWalk.sh), with its ads on: the start screen, the interstitial PLAY brings and its X, the
/// level menu under its banner, level 1 (a kick wide, a goal, its REPLAY in the next turn, on until
/// the results), NEXT, MENU, the shop refusing a kit the coins do not reach, training with a wall of
/// defenders, a duel with the keeper steered by the arrow keys, home and the back key to quit. Each
/// screen is photographed as it is reached and checked by its landmarks; the trace and the ad
/// layer's log say what the game made of each step, and the store what it kept.
/// </summary>
[Collection(TopBins.Tests.WindowCollection.Name)]
public sealed class PlayerWalkWindowTests : IDisposable
{
    // The configuration server's answer: the mobile network first for the banner and the
    // interstitial, as the test ads it draws are what the walk looks for, and an hour between
    // interstitials, so that the one after PLAY is the walk's only one however long it takes.
    private const string Configuration =
        "[{\"id\":1,\"nombre\":\"Top Bins\",\"tiempo_entre_inter\":3600,\"tiempo_entre_inters\":[3600],\"categories\":[\"deportes\"],\"ubicaciones\":[" +
        "{\"id_ubicacion\":\"TopBins-Banner-320x50px-1\",\"nombre_ubicacion\":\"banner\",\"resolucion_ubicacion\":\"320x50px\",\"orden_redes\":[\"Admob\",\"Nuestra\"],\"descripcion\":\"menus\"}," +
        "{\"id_ubicacion\":\"TopBins-Interstitial-720x1080px-1\",\"nombre_ubicacion\":\"Interstitial\",\"resolucion_ubicacion\":\"720x1080px\",\"orden_redes\":[\"Admob\",\"Nuestra\"],\"descripcion\":\"levels\"}]}]";

    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-player-walk-").FullName;
    private readonly LoopbackServer _server = new(body: Configuration);

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static bool Blue((int r, int g, int b) c) => Math.Abs(c.r - 33) < 14 && Math.Abs(c.g - 115) < 14 && Math.Abs(c.b - 217) < 14;
    private static bool Grey((int r, int g, int b) c) => Math.Abs(c.r - 51) < 10 && Math.Abs(c.g - 61) < 10 && Math.Abs(c.b - 82) < 10;
    private static bool Gold((int r, int g, int b) c) => c.r > 200 && c.g > 140 && c.b < 90;
    private static bool Refusal((int r, int g, int b) c) => c.r > 170 && c.g < 120 && c.b < 110;
    private static bool Dark((int r, int g, int b) c) => c.r < 32 && c.g < 32 && c.b < 32;
    private static bool Light((int r, int g, int b) c) => c.r > 200 && c.g > 200 && c.b > 190;
    private static bool Near((int r, int g, int b) c, int r, int g, int b) => Math.Abs(c.r - r) < 12 && Math.Abs(c.g - g) < 12 && Math.Abs(c.b - b) < 12;

    [WindowFact]
    public void APlayerWalksFromTheStartScreenThroughLevelOneTheShopTrainingAndADuelAndQuits()
    {
        foreach (string tool in new[] { "xdotool", "import", "convert" })
            if (AppRun.FindOnPath(tool) == null) return; // test.sh installs them with the virtual screen
        File.Copy(Path.Combine(AppContext.BaseDirectory, "window", "PlayerWalk.sh"), Path.Combine(_folder, "PlayerWalk.sh"));
        string prefs = Path.Combine(_folder, "prefs.json");
        var run = AppRun.Start(_folder, new Dictionary<string, string>
        {
            ["TOPBINS_SCENE"] = "",
            ["TOPBINS_TRACE"] = "1",
            ["TOPBINS_PREFS"] = prefs,
            ["TOPBINS_KEEPER_LEVEL"] = "0",
            ["TOPBINS_AD_SERVER"] = _server.Url(""),
        }, alongside: ". ./PlayerWalk.sh", limit: TimeSpan.FromMinutes(4));
        string steps = File.Exists(Path.Combine(_folder, "walk-steps.txt")) ? File.ReadAllText(Path.Combine(_folder, "walk-steps.txt")) : "";
        string said = "\nwalk:\n" + steps + "\napp:\n" + run.Output;
        Assert.DoesNotContain("timed out", steps);
        // The back key on the start screen ended the app itself, cleanly (a kill would say 143).
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}" + said);

        // The scenes in the order walked, and what each visit made the game do.
        var visits = Visits(run.Output);
        Assert.True(new[]
        {
            "MenuNiveles 1", "GameScene 1", "GameScene 2", "MenuNiveles 2", SceneNames.ShopRopa + " 2", "MenuNiveles 2",
            SceneNames.GameSceneTraining + " 2", "MenuNiveles 2", SceneNames.GameSceneTraining + " 2", "MenuNiveles 2", SceneNames.Splash + " 2",
        }.SequenceEqual(visits.Select(v => v.scene)), string.Join(", ", visits.Select(v => v.scene)) + said);
        var level1 = visits[1].lines.Where(l => l.StartsWith("verdict", StringComparison.Ordinal)).ToList();
        Assert.True(level1.Count >= 3 && level1[0].StartsWith("verdict miss", StringComparison.Ordinal), string.Join("; ", level1) + said);
        Assert.True(level1.Count(v => v.StartsWith("verdict goal", StringComparison.Ordinal)) >= 2, string.Join("; ", level1) + said);
        Assert.Contains("walk: replay", steps);

        // The walk's one interstitial opened in the level menu PLAY opened and its X closed it before
        // level 1; each menu screen asked for its banner and got the test banner.
        string output = run.Output.Replace("\r", "");
        var lines = output.Split('\n');
        int menu = output.IndexOf("trace: scene MenuNiveles nivel 1", StringComparison.Ordinal);
        int opened = output.IndexOf("aaa: Inter Admob-> HandleAdOpened event received", StringComparison.Ordinal);
        int closed = output.IndexOf("aaa: Inter Admob-> HandleAdClosed event received", StringComparison.Ordinal);
        int level = output.IndexOf("trace: scene GameScene nivel 1", StringComparison.Ordinal);
        Assert.True(menu >= 0 && menu < opened && opened < closed && closed < level, $"menu {menu}, opened {opened}, closed {closed}, level {level}" + said);
        Assert.Single(lines, l => l == "aaa11: Lanzando Inter Admob");
        int menus = visits.Count(v => v.scene.StartsWith(SceneNames.MenuNiveles + " ", StringComparison.Ordinal) || v.scene.StartsWith(SceneNames.ShopRopa + " ", StringComparison.Ordinal));
        Assert.Equal(menus, lines.Count(l => l == "aaa11: Lanzando Banner Admob"));
        Assert.Equal(menus, lines.Count(l => l == "aaa: Banner Admob-> HandleOnAdLoadedBanner event received"));
        var training = visits[6].lines;
        Assert.Contains("obstacles Barrera_3_1", training);
        Assert.Single(training, v => v == "kick");
        Assert.Equal(2, visits[8].lines.Count(v => v == "kick"));

        Picture Shot(string name)
        {
            string path = Path.Combine(_folder, name + ".png");
            Assert.True(File.Exists(path), "no photograph " + name + said);
            return Picture.Load(path);
        }
        // Points are given as the window has them, y from the top.
        static float Share(Picture p, int x0, int top0, int x1, int top1, Func<(int, int, int), bool> test) =>
            p.Share(x0, p.Height - top1, x1, p.Height - top0, test);

        var start = Shot("01-start");
        Assert.True(Share(start, 150, 280, 510, 360, Blue) > 0.7f, "PLAY");
        Assert.True(Share(start, 150, 85, 510, 145, Gold) > 0.1f, "the title");
        // PLAY brought the level menu under the test interstitial: its dark page over the whole
        // window, its X at the top right.
        var ad = Shot("02-interstitial");
        Assert.True(Share(ad, 0, 0, 1280, 720, c => Near(c, 28, 32, 44) || Near(c, 44, 52, 72)) > 0.8f, "the interstitial's page");
        Assert.True(Share(ad, 1207, 20, 1218, 72, c => Near(c, 235, 235, 235)) > 0.9f, "the interstitial's close button");
        var levels = Shot("03-levels");
        Assert.True(Share(levels, 60, 180, 92, 215, Blue) > 0.8f, "level 1's tile");
        Assert.True(Share(levels, 910, 20, 1050, 75, Blue) > 0.8f, "SHOP");
        Assert.True(Share(levels, 490, 675, 790, 715, Light) > 0.6f, "the banner below the tiles");
        Assert.True(Share(Shot("04-level1"), 995, 85, 1085, 95, Grey) > 0.8f, "the level's MENU");
        Assert.True(Share(Shot("05-next-turn"), 1095, 142, 1245, 150, c => Math.Abs(c.Item1 - 250) < 14 && Math.Abs(c.Item2 - 199) < 14 && Math.Abs(c.Item3 - 41) < 14) > 0.8f, "REPLAY in the turn after the goal");
        // The goal played again, from behind the goal, under its label.
        Assert.True(Share(Shot("06-replay"), 565, 648, 715, 672, Gold) > 0.05f, "the replay's label");
        var results = Shot("07-results");
        Assert.True(Share(results, 740, 482, 920, 492, Blue) > 0.8f, "NEXT on the results panel");
        Assert.True(Share(results, 440, 190, 840, 330, Gold) > 0.04f, "the stars won" + said);
        Assert.True(Share(Shot("08-level2"), 995, 85, 1085, 95, Grey) > 0.8f, "level 2's MENU");
        var shop = Shot("09-shop");
        Assert.True(Share(shop, 500, 25, 780, 70, Gold) > 0.1f, "the shop's title");
        Assert.True(Share(shop, 1070, 30, 1110, 65, Gold) > 0.2f, "the coins");
        var refused = Shot("10-refused");
        Assert.True(Share(refused, 1108, 520, 1262, 610, c => c.Item2 > 140 && c.Item2 > c.Item1 + 60) > 0.6f, "BUY");
        Assert.True(Share(refused, 1108, 618, 1262, 638, Refusal) > 0.03f, "the reason the purchase was refused");
        var ground = Shot("11-training");
        Assert.True(Share(ground, 1090, 15, 1260, 70, Blue) > 0.6f, "+ OBSTACLE");
        Assert.True(Share(ground, 15, 18, 128, 58, Grey) > 0.6f, "training's MENU");
        var duel = Shot("13-duel");
        Assert.True(Share(duel, 1090, 15, 1260, 70, Blue) > 0.6f, "the duel's + OBSTACLE");
        Assert.True(Share(duel, 20, 660, 60, 700, c => Math.Abs(c.Item1 - 29) < 10 && Math.Abs(c.Item2 - 48) < 10 && Math.Abs(c.Item3 - 46) < 10) > 0.6f, "the keeper's keys");
        // Held, the left arrow moved the keeper (his dark shorts and boots) to the left.
        float before = MiddleX(duel, 520, 292, 760, 345), after = MiddleX(Shot("14-keeper-left"), 520, 292, 760, 345);
        Assert.True(after < before - 6, $"the keeper's middle went from {before} to {after}" + said);
        Assert.True(Share(Shot("16-home"), 150, 280, 510, 360, Blue) > 0.7f, "PLAY again");

        // Kept: level 2 open, the coins level 1 paid (the shop took none), its stars.
        var store = new PreferenceStore(prefs);
        Assert.True(store.GetInt(ProgressKeys.NivelTotal) >= 2, said);
        Assert.True(store.GetInt(ProgressKeys.MonedasTotales) > 0 && store.GetInt(ProgressKeys.MonedasTotales) < 800, said);
        Assert.True(ProgressStore.DecodeIntArray(ProgressKeys.EstrellasArray, store.GetString(ProgressKeys.EstrellasArray))[0] >= 1, said);
        var kits = ProgressStore.DecodeIntArray(ProgressKeys.EquipacionArray, store.GetString(ProgressKeys.EquipacionArray));
        Assert.True(kits.Skip(1).All(k => k == 0), "a kit was bought: " + string.Join(",", kits) + said);
    }

    /// <summary>
    /// The scenes in the order loaded ("scene level"), one load after another of the same scene taken
    /// as one visit, each with the trace lines it gave up to the next load.
    /// </summary>
    private static List<(string scene, List<string> lines)> Visits(string output)
    {
        var visits = new List<(string, List<string>)>();
        foreach (string raw in output.Split('\n'))
        {
            string line = raw.Trim();
            var m = Regex.Match(line, @"^trace: scene (\S+) nivel (\d+)");
            if (m.Success)
            {
                string key = m.Groups[1].Value + " " + m.Groups[2].Value;
                if (visits.Count == 0 || visits[^1].Item1 != key) visits.Add((key, new List<string>()));
            }
            else if (visits.Count > 0 && line.StartsWith("trace: ", StringComparison.Ordinal) && !line.StartsWith("trace: store", StringComparison.Ordinal))
                visits[^1].Item2.Add(line["trace: ".Length..]);
        }
        return visits;
    }

    /// <summary>The mean x of the dark pixels in a region given with y from the top.</summary>
    private static float MiddleX(Picture p, int x0, int top0, int x1, int top1)
    {
        long sum = 0, count = 0;
        for (int top = top0; top < top1; top++)
            for (int x = x0; x < x1; x++)
                if (Dark(p.At(x, p.Height - 1 - top))) { sum += x; count++; }
        return count == 0 ? float.NaN : sum / (float)count;
    }
}
