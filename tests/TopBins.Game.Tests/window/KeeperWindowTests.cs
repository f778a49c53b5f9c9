using TopBins.Game.Scenes;
using TopBins.Platform;
using TopBins.Platform.Tests.Desktop;

namespace TopBins.Game.Tests.Window;

/// <summary>In the real window at the top goalkeeper level, the keeper dives to a shot beside it and keeps it out.</summary>
[Collection(TopBins.Tests.WindowCollection.Name)]
public sealed class KeeperWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-keeper-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A swipe at 1.8 m left of the goal's middle, 1.1 m up.</summary>
    private static string ShotScript() => KickSwipe.To(-1.8f, 1.1f, timeToAim: true) + "wait 330\n";

    [WindowFact]
    public void AtTheTopLevelTheKeeperReachesTheShotAndItIsAMiss()
    {
        File.WriteAllText(Path.Combine(_folder, "shot.txt"), ShotScript());
        var run = AppRun.Start(_folder, new Dictionary<string, string>
        {
            ["TOPBINS_SCENE"] = GameScene.Name,
            ["TOPBINS_SCRIPT"] = "shot.txt",
            ["TOPBINS_TRACE"] = "1",
            ["TOPBINS_KEEPER_LEVEL"] = "12",
            ["TOPBINS_PREFS"] = Path.Combine(_folder, "prefs.json"),
            ["TOPBINS_SCREENSHOT"] = "save.png",
            ["TOPBINS_SCREENSHOT_FRAME"] = "420",
        });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("trace: kick", run.Output);
        Assert.Contains("trace: keeper touched the ball", run.Output);
        Assert.Contains("trace: verdict miss None", run.Output);
    }
}
