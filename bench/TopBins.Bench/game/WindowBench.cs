using System.Diagnostics;
using System.Globalization;
using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;
using TopBins.Platform.Web;

namespace TopBins.Bench.Game;

/// <summary>
/// What the window benchmarks share: the first level of the game scene in a real window (1280 x 720,
/// vertical sync off, a fixed 1/60 s step, seed 4, a temporary preference file) played by a scripted
/// kicker; frames stepped and timed one at a time or until a condition; and the line a phase's frame
/// times are printed as.
/// </summary>
internal sealed class WindowBench : IDisposable
{
    private WindowBench(WindowedHost host, ShotDriver driver)
    {
        Host = host;
        Driver = driver;
    }

    public WindowedHost Host { get; }
    public ShotDriver Driver { get; }

    /// <summary>
    /// Opens the window and loads the level; <paramref name="configure"/> runs once the window is open,
    /// before the level loads. Null, with a line that says so, when no window could be opened.
    /// </summary>
    public static WindowBench? Open(BenchReport report, Action? configure = null)
    {
        Prefs.UseTemporaryFile();
        var host = new WindowedHost(new WindowedHostOptions { Width = 1280, Height = 720, VSync = false, FixedFrameTime = 1f / 60f, Seed = 4 });
        if (!host.IsOpen)
        {
            report.Line("skipped: no window could be opened");
            host.Dispose();
            return null;
        }
        configure?.Invoke();
        Prefs.SetInt(ProgressKeys.Nivel, 1);
        // The level's own interstitial requests stay out of the way.
        Prefs.SetInt(ProgressKeys.Publicidad, 1);
        GameScenes.RegisterAll();
        host.LoadScene(GameScene.Name);
        var script = new ScriptedInput();
        Input.Source = script;
        var driver = new ShotDriver(script, 23);
        driver.Listen();
        return new WindowBench(host, driver);
    }

    /// <summary>True when a browser for the web views is found; otherwise a line says why not.</summary>
    public static bool HasBrowser(BenchReport report)
    {
        if (BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH"), out string problem) != null) return true;
        report.Line("skipped: " + problem);
        return false;
    }

    /// <summary>Gives the level this many balls and a maximum no score reaches, so it ends only when they run out.</summary>
    public void LongLevel(int shots)
    {
        BallTarget.share!.numTiros = shots;
        GoalDetermine.share!.maxPuntosNivel = 1e9f;
    }

    /// <summary>Steps frames untimed and without kicks: the first ones build the scene and compile shaders.</summary>
    public void WarmUp(int frames)
    {
        for (int i = 0; i < frames; i++) Host.RunFrame();
    }

    /// <summary>One frame, the kicker's input queued first: its milliseconds, or null when the window has closed.</summary>
    public double? Frame()
    {
        Driver.BeforeFrame();
        long start = Stopwatch.GetTimestamp();
        if (!Host.RunFrame()) return null;
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Frames until <paramref name="until"/> (asked before each) holds or the limit has passed: each
    /// frame's milliseconds, the web view layer's milliseconds within it, and the time it all took.
    /// </summary>
    public (List<double> times, List<double> layer, TimeSpan elapsed) Frames(Func<bool> until, TimeSpan limit)
    {
        var times = new List<double>();
        var layer = new List<double>();
        var clock = Stopwatch.StartNew();
        while (!until() && clock.Elapsed < limit)
        {
            if (Frame() is not double ms) break;
            times.Add(ms);
            layer.Add(Host.Renderer!.WebViewLayer.LastMilliseconds);
        }
        return (times, layer, clock.Elapsed);
    }

    /// <summary>
    /// A phase's frames: their count, median, 99th percentile, the longest against the median (with its
    /// goal when <paramref name="goal"/>), how many took over twice the median, and the median against
    /// a baseline phase when one is given.
    /// </summary>
    public static void Line(BenchReport report, string label, List<double> times, List<double>? baseline, string baselineName = "the game alone", bool goal = false)
    {
        if (times.Count == 0)
        {
            report.Line($"{label}: no frames");
            return;
        }
        double median = BenchReport.Median(times), p99 = BenchReport.Percentile(times, 99), max = times.Max();
        int over = times.Count(t => t > 2 * median);
        string against = baseline is { Count: > 0 } ? string.Format(CultureInfo.InvariantCulture, ", median {0:+0.00;-0.00} ms against {1}", median - BenchReport.Median(baseline), baselineName) : "";
        report.Line(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} frames, median {2:0.00} ms, p99 {3:0.00} ms, longest {4:0.00} ms ({5:0.00} x the median{6}), {7} over twice the median{8}",
            label, times.Count, median, p99, max, max / median, goal ? "; goal at most 2" : "", over, against));
    }

    public void Dispose() => Host.Dispose();
}
