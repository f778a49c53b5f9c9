using System.Text.Json;
using TopBins.Game.Scenes;
using TopBins.Platform;
using TopBins.Platform.Tests.Desktop;

namespace TopBins.Game.Tests.Window;

/// <summary>
/// Level 1 in the real window: a scripted top-corner goal on the first ball reaches the level's
/// maximum, the results panel opens, pays and stores, and its next-level button, tapped with a press
/// and release inside one frame, plays level 2.
/// </summary>
[Collection(TopBins.Tests.WindowCollection.Name)]
public sealed class GameWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-game-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // Into the top-right corner, then the results panel's next-level button.
    private static string CornerKickScript() => KickSwipe.To(3.2f, 2.15f) + "wait 260\ntap 830 211\nwait 30\n";

    [WindowFact]
    public void ACornerGoalOnLevelOneOpensTheResultsPanelPaysAndPlaysLevelTwo()
    {
        File.WriteAllText(Path.Combine(_folder, "kick.txt"), CornerKickScript());
        var run = AppRun.Start(_folder, new Dictionary<string, string>
        {
            ["TOPBINS_SCENE"] = GameScene.Name,
            ["TOPBINS_SCRIPT"] = "kick.txt",
            ["TOPBINS_TRACE"] = "1",
            ["TOPBINS_PREFS"] = Path.Combine(_folder, "prefs.json"),
            ["TOPBINS_SCREENSHOT"] = "results.png",
            ["TOPBINS_SCREENSHOT_FRAME"] = "380",
        });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("trace: kick", run.Output);
        Assert.Contains("trace: verdict goal CornerRight points 100", run.Output);
        Assert.Contains("trace: scene GameScene nivel 2", run.Output);

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder, "prefs.json")));
        var ints = prefs.RootElement.GetProperty("ints");
        Assert.Equal(2, ints.GetProperty("nivel").GetInt32());
        Assert.Equal(2, ints.GetProperty("nivelTotal").GetInt32());
        Assert.Equal(150, ints.GetProperty("monedasTotales").GetInt32());
        Assert.Equal(3, ProgressStore.DecodeIntArray("EstrellasArray", prefs.RootElement.GetProperty("strings").GetProperty("EstrellasArray").GetString()!)[0]);
        Assert.NotNull(run.Screenshot);
    }
}
