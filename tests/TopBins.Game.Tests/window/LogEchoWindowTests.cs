using TopBins.Game.Scenes;
using TopBins.Platform.Tests.Desktop;

namespace TopBins.Game.Tests.Window;

/// <summary>
/// What the app prints on its terminal: the keeper's per-cycle line only at TOPBINS_LOG=debug,
/// its markup as colour on a terminal and taken out in a pipe, and only errors at TOPBINS_LOG=error.
/// </summary>
[Collection(TopBins.Tests.WindowCollection.Name)]
public sealed class LogEchoWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-log-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private AppRun Level(string? log, bool terminal = false)
    {
        var environment = new Dictionary<string, string>
        {
            ["TOPBINS_SCENE"] = GameScene.Name,
            // The keeper places itself every idle cycle, a few times in these frames.
            ["TOPBINS_FRAMES"] = "400",
            ["TOPBINS_PREFS"] = Path.Combine(_folder, "prefs.json"),
        };
        if (log != null) environment["TOPBINS_LOG"] = log;
        var run = AppRun.Start(_folder, environment, terminal: terminal);
        Assert.True(run.ExitCode == 0, run.Output);
        return run;
    }

    private const string KeeperLine = "Place GK Pos = (";
    // The ad layer's line with every server off: an ordinary one.
    private const string InfoLine = "Sin servidor de analítica";

    [WindowFact]
    public void ChattyLinesShowOnlyAtDebugAndMarkupIsColourOnlyOnATerminal()
    {
        var plain = Level(null);
        Assert.DoesNotContain(KeeperLine, plain.Output);
        Assert.Contains(InfoLine, plain.Output);

        var debug = Level("debug");
        Assert.Contains("[debug] " + KeeperLine, debug.Output);
        Assert.DoesNotContain("<color", debug.Output);
        // (Ordinal: a culture's comparison skips the escape character.)
        Assert.DoesNotContain("\u001b[", debug.Output, StringComparison.Ordinal);

        var quiet = Level("error");
        Assert.DoesNotContain(InfoLine, quiet.Output);
        Assert.DoesNotContain(KeeperLine, quiet.Output);

        var coloured = Level("debug", terminal: true);
        Assert.Contains("[debug] \u001b[38;2;195;255;68m" + KeeperLine, coloured.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("<color", coloured.Output);
    }
}
