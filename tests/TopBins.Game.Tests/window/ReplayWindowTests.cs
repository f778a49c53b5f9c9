using TopBins.Game.Scenes;
using TopBins.Platform;
using TopBins.Platform.Tests.Desktop;

namespace TopBins.Game.Tests.Window;

/// <summary>
/// Replays in the window: a scripted goal on level 1 shown again with R, the level's replay file
/// it leaves behind played with TOPBINS_REPLAY (same verdict and ball path, the player's store not
/// touched), a whole level played in the window accepted by the scores server's run check, and a
/// damaged file refused in one line while the game starts as usual.
/// </summary>
[Collection(TopBins.Tests.WindowCollection.Name)]
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-replay-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // A low goal inside the right post: level 1 goes on after it.
    private static string GoalThenReplayScript() => KickSwipe.To(2.0f, 0.9f) + "wait 60\nkey R\nwait 400\n";

    [WindowFact]
    public void AGoalIsShownAgainAndItsReplayFilePlaysTheSameWithoutTouchingTheStore()
    {
        File.WriteAllText(Path.Combine(_folder, "goal.txt"), GoalThenReplayScript());
        string prefs = Path.Combine(_folder, "prefs.json");
        var play = AppRun.Start(_folder, new Dictionary<string, string>
        {
            ["TOPBINS_SCENE"] = GameScene.Name,
            ["TOPBINS_SCRIPT"] = "goal.txt",
            ["TOPBINS_TRACE"] = "1",
            ["TOPBINS_PREFS"] = prefs,
            // Mid-replay: the shot again from behind the goal.
            ["TOPBINS_SCREENSHOT"] = "replay.png",
            ["TOPBINS_SCREENSHOT_FRAME"] = "300",
        });
        Assert.True(play.ExitCode == 0, play.Output);
        Assert.Contains("trace: verdict goal Normal", play.Output);
        // The run's data folder (AppRun puts it under the test's folder).
        string saved = Path.Combine(_folder, "data", "TopBins", "replays", "level-01.json");
        Assert.True(File.Exists(saved), play.Output);
        Assert.NotNull(play.Screenshot);

        string storeBefore = File.Exists(prefs) ? File.ReadAllText(prefs) : "";
        var replay = AppRun.Start(_folder, new Dictionary<string, string>
        {
            ["TOPBINS_REPLAY"] = saved,
            ["TOPBINS_TRACE"] = "1",
            ["TOPBINS_PREFS"] = prefs,
            ["TOPBINS_FRAMES"] = "240",
            ["TOPBINS_VSYNC"] = "0",
        });
        Assert.True(replay.ExitCode == 0, replay.Output);
        Assert.Contains("Playing the replay of level 1: 1 shot over", replay.Output);
        Assert.Contains("trace: verdict goal Normal", replay.Output);
        Assert.Contains("Replay of level 1: 1 shot played, every verdict and ball path as recorded.", replay.Output);
        Assert.Equal(storeBefore, File.Exists(prefs) ? File.ReadAllText(prefs) : "");
    }

    [WindowFact]
    public void ALevelPlayedInTheWindowToItsResultsPanelIsAcceptedByTheRunCheck()
    {
        // A corner fills level 1's bar at once; R, pressed while the results panel is a second away, asks to see it again.
        File.WriteAllText(Path.Combine(_folder, "corner.txt"), KickSwipe.To(3.2f, 2.15f) + "wait 75\nkey R\nwait 500\n");
        var play = AppRun.Start(_folder, new Dictionary<string, string>
        {
            ["TOPBINS_SCENE"] = GameScene.Name,
            ["TOPBINS_SCRIPT"] = "corner.txt",
            ["TOPBINS_TRACE"] = "1",
            ["TOPBINS_PREFS"] = Path.Combine(_folder, "prefs.json"),
            ["TOPBINS_FRAMES"] = "700",
        });
        Assert.True(play.ExitCode == 0, play.Output);
        Assert.Contains("trace: verdict goal CornerRight points 100", play.Output);
        string json = File.ReadAllText(Path.Combine(_folder, "data", "TopBins", "replays", "level-01.json"));

        Assert.Equal(new RunCheck(true, "", 1, 100, 3, 1), ReplayVerifier.Verify(json, 100, 3, TimeSpan.FromSeconds(60)));
        Assert.Equal("the stars claimed (2) are not the run's (3)", ReplayVerifier.Verify(json, 100, 2, TimeSpan.FromSeconds(60)).Reason);
    }

    [WindowFact]
    public void ADamagedReplayFileIsRefusedInOneLineAndTheGameStarts()
    {
        File.WriteAllText(Path.Combine(_folder, "broken.json"), "{\"format\":\"topbins-replay\",\"version\":1,\"build\":");
        var run = AppRun.Start(_folder, new Dictionary<string, string>
        {
            ["TOPBINS_REPLAY"] = "broken.json",
            // No scene asked for: the start screen.
            ["TOPBINS_SCENE"] = " ",
            ["TOPBINS_TRACE"] = "1",
            ["TOPBINS_PREFS"] = Path.Combine(_folder, "prefs.json"),
            ["TOPBINS_FRAMES"] = "5",
        });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Single(run.Output.Split('\n'), l => l.Contains("Replay broken.json is refused: it is damaged"));
        Assert.Contains("trace: store", run.Output);
        Assert.DoesNotContain("Playing the replay", run.Output);
    }
}
