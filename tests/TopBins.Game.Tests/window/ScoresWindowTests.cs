using System.Text.RegularExpressions;
using TopBins.Game.Scenes;
using TopBins.Platform.Tests.Desktop;

namespace TopBins.Game.Tests.Window;

/// <summary>
/// The scores with the server the app runs inside itself: level 1 played to its results sends the
/// run, which the server plays again and ranks, and the panel shows the rank; the next start's
/// level menu lists it on the board (wide and tall), and WATCH plays it back and returns to the board.
/// Set TOPBINS_WINDOW_PICTURES to a folder to keep the pictures.
/// </summary>
[Collection(TopBins.Tests.WindowCollection.Name)]
public sealed class ScoresWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-scores-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static bool Gold((int r, int g, int b) c) => c.r > 200 && c.g > 140 && c.b < 90;

    // This device's row on the board.
    private static bool YouGreen((int r, int g, int b) c) => c.g > 100 && c.g > c.r + 40 && c.g > c.b + 30;

    private AppRun Run(string scene, string script, string? shot, int frames, string size = "1280x720")
    {
        File.WriteAllText(Path.Combine(_folder, "script.txt"), script);
        var environment = new Dictionary<string, string>
        {
            ["TOPBINS_SCENE"] = scene,
            ["TOPBINS_SCRIPT"] = "script.txt",
            ["TOPBINS_TRACE"] = "1",
            ["TOPBINS_WINDOW_SIZE"] = size,
            // Blank: the scores go to the server the app runs itself (ads stay off).
            ["TOPBINS_SCORES_SERVER"] = "",
        };
        if (shot != null)
        {
            environment["TOPBINS_SCREENSHOT"] = shot;
            environment["TOPBINS_SCREENSHOT_FRAME"] = frames.ToString();
        }
        else environment["TOPBINS_FRAMES"] = frames.ToString();
        var run = AppRun.Start(_folder, environment, screen: size + "x24");
        Assert.True(run.ExitCode == 0, run.Output);
        if (shot != null && Environment.GetEnvironmentVariable("TOPBINS_WINDOW_PICTURES") is { Length: > 0 } keep)
            File.Copy(Path.Combine(_folder, shot), Path.Combine(keep, shot), overwrite: true);
        return run;
    }

    [WindowFact]
    public void ARunIsRankedShownOnTheBoardAndWatchedBack()
    {
        // A top-corner goal on the first ball ends level 1 with the level's maximum; the answer comes while the panel shows.
        var played = Run(GameScene.Name, KickSwipe.To(3.2f, 2.15f) + "wait 1200\n", "scores-results.png", 1100);
        Assert.Contains("trace: verdict goal CornerRight points 100", played.Output);
        Assert.Matches(@"Scores: level 1: 100 points, rank 1, best 100\.", played.Output);
        // The panel's line between the coins and the buttons: gold letters.
        Assert.True(played.Screenshot!.Share(500, 248, 780, 274, Gold) > 0.04f, "the rank on the results panel");

        // The next start: LEADERBOARD, then the arrow back to level 1 (the menu is on level 2 now).
        const string wide = "wait 30\nclick 640 589\nwait 20\nclick 460 679\nwait 200\n";
        var board = Run(MenuNivelesScene.Name, wide + "wait 100\n", "scores-board.png", 300);
        Assert.DoesNotContain("Scores: the board", board.Output);
        // Its row, highlighted: green across the first line.
        Assert.True(board.Screenshot!.Share(220, 604, 900, 644, YouGreen) > 0.3f, "this device's row, highlighted");
        Run(MenuNivelesScene.Name, "wait 30\nclick 360 1074\nwait 20\nclick 210 1124\nwait 300\n", "scores-board-portrait.png", 330, "720x1280");

        // WATCH on the first line: the run plays again, as it was, and the board is back on level 1.
        var watched = Run(MenuNivelesScene.Name, wide + "click 994 624\nwait 1200\n", "scores-watched.png", 1100);
        Assert.Contains("Watching a replay of level 1: 1 shot over", watched.Output);
        int replayed = watched.Output.IndexOf("Replay of level 1: 1 shot played, every verdict and ball path as recorded.", StringComparison.Ordinal);
        Assert.True(replayed > 0, watched.Output);
        Assert.Matches(new Regex("trace: scene MenuNiveles"), watched.Output[replayed..]);
        Assert.DoesNotContain("Scores: level", watched.Output);
        Assert.True(watched.Screenshot!.Share(220, 604, 900, 644, YouGreen) > 0.3f, "the board again, on level 1");
    }
}
