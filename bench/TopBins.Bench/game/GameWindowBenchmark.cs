using System.Diagnostics;
using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Bench.Game;

/// <summary>
/// Frame times of the game scene in the real window at 1280 x 720 (software GL here): the median
/// and 99th percentile across scripted kicks, goals and new turns, and the frame that opens the
/// results panel against the median. Needs a display; re-runs itself under Xvfb when there is none.
/// </summary>
public static class GameWindowBenchmark
{
    private const string Name = "game-window";

    [Benchmark(Name)]
    public static void Run(BenchReport report)
    {
        if (!VirtualScreen.EnsureDisplay(Name, report)) return;
        Prefs.UseTemporaryFile();
        using var host = new WindowedHost(new WindowedHostOptions { Width = 1280, Height = 720, VSync = false, FixedFrameTime = 1f / 60f, Seed = 4 });
        if (!host.IsOpen)
        {
            report.Line("skipped: no window could be opened");
            return;
        }
        // As the app does once its window is open.
        Precompiler.InBackground(typeof(GameScenes).Assembly, typeof(Engine).Assembly, typeof(WindowedHost).Assembly);
        Prefs.SetInt(ProgressKeys.Nivel, 1);
        Prefs.SetInt(ProgressKeys.Publicidad, 1);
        GameScenes.RegisterAll();
        host.LoadScene(GameScene.Name);
        var script = new ScriptedInput();
        Input.Source = script;
        var driver = new ShotDriver(script, 23);
        driver.Listen();

        var frames = new List<double>();
        double? panelFrame = null;
        var canvas = CanvasGameControl.instance!;
        for (int i = 0; i < 120; i++) host.RunFrame();
        // Twenty turns with an unreachable maximum, then the last ball ends the level.
        BallTarget.share!.numTiros = 1000;
        GoalDetermine.share!.maxPuntosNivel = 1e9f;
        while (frames.Count < 20000)
        {
            bool panelWasShown = canvas.PanelFinJuego.ActiveSelf;
            if (driver.Shots >= 20 && BallTarget.share.numTiros > 1) BallTarget.share.numTiros = 1;
            driver.BeforeFrame();
            long start = Stopwatch.GetTimestamp();
            if (!host.RunFrame()) break;
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (!panelWasShown && canvas.PanelFinJuego.ActiveSelf) { panelFrame = ms; break; }
            frames.Add(ms);
        }
        var after = new List<double>();
        for (int i = 0; i < 5 && host.RunFrame(); i++) after.Add(host.LastFrameMilliseconds);
        report.Line($"{driver.Shots} shots, {driver.Verdicts} verdicts, {frames.Count} frames measured");
        report.Line("the frames after it: " + string.Join(", ", after.Select(a => a.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))) + " ms");
        double median = BenchReport.Median(frames), p99 = BenchReport.Percentile(frames, 99);
        report.Line($"frame time: median {median:0.00} ms, p99 {p99:0.00} ms, p99/median {p99 / median:0.00} (goal at most 2)");
        if (panelFrame is double open)
            report.Line($"the frame that opens the results panel: {open:0.00} ms, {open / median:0.00} x the median (goal at most 2)");
        else
            report.Line("the results panel did not open");
    }
}
