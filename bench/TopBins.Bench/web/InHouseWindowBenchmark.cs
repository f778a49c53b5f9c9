/*
 * Measures how much showing ad pages slows the game's frames. Run checks for a display and a
 * browser, starts an ad server inside the process and hands its address to Measure, which plays a
 * scripted level and times it phase by phase. The measured phases go through Frames, the loop that
 * runs and times frames; Loaded wraps it to ask for a page and wait until its load is logged, and
 * Line turns the times into a report line. The game alone is measured first because its times are
 * the baseline of the later phases.
 */
using System.Diagnostics;
using System.Globalization;
using TopBins.AdServer;
using TopBins.Bench.Game;
using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;
using TopBins.Platform.Web;

namespace TopBins.Bench.Web;

/// <summary>
/// Game frame times in the real window (1280 x 720, vertical sync off, scripted kicks) while the
/// in-house network shows its campaign pages from the embedded ad server: the game alone, then
/// each of the three campaign interstitials from the moment it is asked for until its page has
/// loaded, then shown for a few seconds (the pages animate), then the banner strip. Goal: no frame
/// over twice its phase's median. Reports the pages' frames per second and the web view layer's
/// cost per game frame. Needs a display (re-runs itself under Xvfb) and chromium.
/// </summary>
public static class InHouseWindowBenchmark
{
    private const string Name = "inhouse-window";
    private static readonly TimeSpan Shown = TimeSpan.FromSeconds(4);

    [Benchmark(Name)]
    public static void Run(BenchReport report)
    {
        if (!VirtualScreen.EnsureDisplay(Name, report)) return;
        if (BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH"), out string problem) == null)
        {
            report.Line("skipped: " + problem);
            return;
        }
        string folder = Directory.CreateTempSubdirectory("topbins-inhousebench-").FullName;
        var server = AdServerApp.StartEmbedded(new AdServerOptions { DatabaseFile = Path.Combine(folder, "adserver.db") });
        try
        {
            Measure(report, server.BaseAddress);
        }
        finally
        {
            // Stopping comes before deleting, since the server keeps its database in this folder.
            // The wait is capped at three seconds, so a slow shutdown cannot hold up the
            // benchmark.
            server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void Measure(BenchReport report, string server)
    {
        Prefs.UseTemporaryFile();
        using var host = new WindowedHost(new WindowedHostOptions { Width = 1280, Height = 720, VSync = false, FixedFrameTime = 1f / 60f, Seed = 4 });
        if (!host.IsOpen)
        {
            report.Line("skipped: no window could be opened");
            return;
        }
        var factory = new ChromiumWebViewFactory();
        WebViews.Factory = factory;
        GameSettings.Current = GameSettings.Current with { AdServer = server, AnalyticsServer = "", AdPagesServer = server };
        Prefs.SetInt(ProgressKeys.Nivel, 1);
        // The level's own requests stay out of the way: the benchmark asks for each page itself.
        Prefs.SetInt(ProgressKeys.Publicidad, 1);
        GameScenes.RegisterAll();
        host.LoadScene(GameScene.Name);
        var script = new ScriptedInput();
        Input.Source = script;
        var driver = new ShotDriver(script, 23);
        driver.Listen();
        // These frames are not timed; they let the scene get going, and the two shared objects
        // used next must exist by the time they end.
        for (int i = 0; i < 120; i++) host.RunFrame();
        BallTarget.share!.numTiros = 100000;
        GoalDetermine.share!.maxPuntosNivel = 1e9f;

        InNuestraController? nuestra = null;
        // StartEmbedded returns while the server is still starting, so frames run for up to 20
        // seconds until the campaigns are there. The controller is looked up until it is found,
        // then kept in nuestra.
        Frames(host, driver, () => (nuestra ??= PubliController.manejadoresRedes?.OfType<InNuestraController>().FirstOrDefault())?.campanyas != null, TimeSpan.FromSeconds(20));
        if (nuestra?.campanyas == null)
        {
            report.Line("skipped: the embedded server gave no campaigns");
            return;
        }
        // The browser starts with the first view; a first page, not measured, takes its launch.
        Loaded(host, driver, () => nuestra.mostrarInterstitial(0));
        Frames(host, driver, () => false, TimeSpan.FromSeconds(1));
        nuestra.clickCerrarInter();
        Frames(host, driver, () => false, TimeSpan.FromSeconds(1));

        var alone = Frames(host, driver, () => false, TimeSpan.FromSeconds(5));
        Line(report, "game alone", alone.times, null);
        var loading = new List<double>();
        var shown = (times: new List<double>(), layer: new List<double>(), seconds: 0.0, received: 0L, drawn: 0L);
        for (int k = 0; k < nuestra.campanyas.Count; k++)
        {
            loading.AddRange(Loaded(host, driver, () => nuestra.mostrarInterstitial(0)).times);
            var page = (ChromiumWebView)nuestra.webViewInter!.Page!;
            // Read after the load, so the differences below count only frames that came in while
            // the page was shown.
            long r0 = page.FramesReceived, u0 = host.Renderer!.WebViewLayer.Uploads;
            var run = Frames(host, driver, () => false, Shown);
            shown.times.AddRange(run.times);
            shown.layer.AddRange(run.layer);
            shown.seconds += run.elapsed.TotalSeconds;
            shown.received += page.FramesReceived - r0;
            shown.drawn += host.Renderer.WebViewLayer.Uploads - u0;
        }
        Line(report, "interstitial asked for until loaded", loading, alone.times);
        Line(report, "interstitial shown", shown.times, alone.times);
        // The rates come from the totals: 360 frames received over three showings of 4 seconds
        // give 360 / 12 = 30.0 fps.
        report.Line(string.Format(CultureInfo.InvariantCulture,
            "  page frames while shown: {0:0.0} fps received, {1:0.0} fps drawn; web view layer mean {2:0.000} ms a game frame, p99 {3:0.000} ms",
            shown.received / shown.seconds, shown.drawn / shown.seconds, shown.layer.Average(), BenchReport.Percentile(shown.layer, 99)));
        nuestra.clickCerrarInter();

        var banner = Loaded(host, driver, () => nuestra.mostrarBanner(0));
        var bannerShown = Frames(host, driver, () => false, Shown);
        Line(report, "banner asked for until loaded", banner.times, alone.times);
        Line(report, "banner shown", bannerShown.times, alone.times);
        report.Line(string.Format(CultureInfo.InvariantCulture, "  web view layer mean {0:0.000} ms a game frame", bannerShown.layer.Average()));
        report.Line($"{driver.Shots} shots, {driver.Verdicts} verdicts");
    }

    /// <summary>Frames from the request (made in the first frame) until the page's load is logged.</summary>
    private static (List<double> times, List<double> layer, TimeSpan elapsed) Loaded(WindowedHost host, ShotDriver driver, Action ask)
    {
        // Counted before asking, because the log may already hold the loads of earlier pages; only
        // a count above this one means a new load.
        int before = Log.Texts.Count(t => t.StartsWith("aaa4: CallOnLoaded[", StringComparison.Ordinal));
        bool asked = false;
        return Frames(host, driver, () =>
        {
            // The first check makes the request and returns false, so a frame runs before the log
            // is looked at. The request comes before that frame's clock starts, so its own time is
            // in the elapsed time but not in the frame times.
            if (!asked)
            {
                asked = true;
                ask();
                return false;
            }
            return Log.Texts.Count(t => t.StartsWith("aaa4: CallOnLoaded[", StringComparison.Ordinal)) > before;
        }, TimeSpan.FromSeconds(20));
    }

    private static (List<double> times, List<double> layer, TimeSpan elapsed) Frames(WindowedHost host, ShotDriver driver, Func<bool> until, TimeSpan limit)
    {
        var times = new List<double>();
        var layer = new List<double>();
        var clock = Stopwatch.StartNew();
        // The condition is tested before each frame, so one that already holds gives empty lists.
        // One that never holds runs for the whole limit, which is how the phases of fixed length
        // are made.
        while (!until() && clock.Elapsed < limit)
        {
            driver.BeforeFrame();
            long start = Stopwatch.GetTimestamp();
            // A false result ends the loop early, and that frame enters neither list, so times and
            // layer keep equal lengths.
            if (!host.RunFrame()) break;
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            layer.Add(host.Renderer!.WebViewLayer.LastMilliseconds);
        }
        return (times, layer, clock.Elapsed);
    }

    private static void Line(BenchReport report, string label, List<double> times, List<double>? baseline)
    {
        if (times.Count == 0)
        {
            report.Line($"{label}: no frames");
            return;
        }
        double median = BenchReport.Median(times), p99 = BenchReport.Percentile(times, 99), max = times.Max();
        // With a median of 4 ms, a frame of 8 ms is not counted and one of 9 ms is; if that is the
        // longest, it is reported as 2.25 x the median.
        int over = times.Count(t => t > 2 * median);
        // Without a baseline, or with an empty one, the comparison is left out. The format keeps
        // the sign: 4.50 ms against 4.20 ms reads +0.30.
        string against = baseline is { Count: > 0 } ? string.Format(CultureInfo.InvariantCulture, ", median {0:+0.00;-0.00} ms against the game alone", median - BenchReport.Median(baseline)) : "";
        report.Line(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} frames, median {2:0.00} ms, p99 {3:0.00} ms, longest {4:0.00} ms ({5:0.00} x the median; goal at most 2), {6} over twice the median{7}",
            label, times.Count, median, p99, max, max / median, over, against));
    }
}
