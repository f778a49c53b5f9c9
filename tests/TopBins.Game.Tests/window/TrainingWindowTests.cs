using TopBins.Game.Scenes;
using TopBins.Game.Tests.Scenes;
using TopBins.Platform;
using TopBins.Platform.Tests.Desktop;

namespace TopBins.Game.Tests.Window;

/// <summary>
/// The training ground in the real window: the player enters it from the level menu, places "Barrera_2_3" twice, then canvas
/// slot 0 (the last barrier goes), then slot 5 (a fresh sheet), scores through the open top-left
/// corner, reloads (everything placed goes) and goes back to the level menu.
/// </summary>
[Collection(TopBins.Tests.WindowCollection.Name)]
public sealed class TrainingWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-training-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The visit played headless first, which writes down the pointer script the window replays.</summary>
    private static (string script, long frames) Visit()
    {
        using var run = TrainingSceneTests.VisitUpToTheKick(1280, 720, out _);
        run.Kick(-3.2f, 2.15f, 200);
        run.Press(nameof(ObstaculosTraining.reload));
        run.Wait(10);
        run.Press(nameof(TrainingExit.volverPulsado));
        run.Wait(10);
        Assert.Equal(SceneNames.MenuNiveles, SceneManager.ActiveSceneName);
        return (run.Script, run.Frames);
    }

    [WindowFact]
    public void PlacingReplacingScoringReloadingAndLeavingShowInTheTrace()
    {
        var (script, frames) = Visit();
        File.WriteAllText(Path.Combine(_folder, "visit.txt"), script);
        var run = AppRun.Start(_folder, new Dictionary<string, string>
        {
            ["TOPBINS_SCENE"] = SceneNames.MenuNiveles,
            ["TOPBINS_SCRIPT"] = "visit.txt",
            ["TOPBINS_TRACE"] = "1",
            ["TOPBINS_PREFS"] = Path.Combine(_folder, "prefs.json"),
            ["TOPBINS_FRAMES"] = (frames + 5).ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        Assert.True(run.ExitCode == 0, run.Output);

        string[] expected =
        {
            "trace: obstacles none",
            "trace: scene GameSceneTraining",
            "trace: obstacles Barrera_2_3",
            "trace: obstacles Barrera_2_3 Barrera_2_3",
            "trace: obstacles Barrera_2_3 Lonas[0]",
            "trace: obstacles Barrera_2_3 Lonas[5]",
            "trace: kick",
            "trace: verdict goal CornerLeft",
            "trace: scene GameSceneTraining",
            "trace: obstacles none",
            "trace: scene MenuNiveles",
        };
        var traced = run.Output.Split('\n').Select(l => l.Trim()).Where(l => l.Contains("trace: "))
            .Select(l => l[l.IndexOf("trace: ", StringComparison.Ordinal)..]).Where(l => !l.StartsWith("trace: store", StringComparison.Ordinal)).ToArray();
        Assert.True(traced.Length == expected.Length && expected.Zip(traced).All(p => p.Second.StartsWith(p.First, StringComparison.Ordinal)),
            "Traced:\n" + string.Join("\n", traced) + "\n\nOutput:\n" + run.Output);
        Assert.DoesNotContain("[error]", run.Output);
    }
}
