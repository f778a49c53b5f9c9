using System.Diagnostics;
using System.Globalization;
using TopBins.Bench.Game;
using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;
using TopBins.Platform.Web;

namespace TopBins.Bench.Web;

/// <summary>
/// Game frame times in the real window (1280 x 720, vertical sync off, scripted kicks) without a
/// web view, then while a banner and then an interstitial page loads and animates above the game:
/// the median, 99th percentile and longest frame of each phase against the game alone, the page's
/// frames per second as they reach the screen, and the web view layer's own cost per frame.
/// Needs a display (re-runs itself under Xvfb) and chromium.
/// </summary>
public static class WebViewWindowBenchmark
{
    private const string Name = "webview-window";
    private static readonly TimeSpan Phase = TimeSpan.FromSeconds(6);

    // Every animation frame changes the page: a rolling ball and a counter.
    private const string Page = """
        <!DOCTYPE html><html><body style="margin:0;background:#f06c1a;font:40px sans-serif;color:#fff;overflow:hidden">
        <div id="b" style="position:absolute;top:10px;width:30px;height:30px;border-radius:50%;background:#fff"></div>
        <p id="n" style="margin:60px 0 0 20px">0</p>
        <script>
          let n = 0;
          (function step(t) {
            document.getElementById('b').style.left = (10 + (t / 4) % (innerWidth - 50)) + 'px';
            document.getElementById('n').textContent = ++n;
            requestAnimationFrame(step);
          })(0);
        </script></body></html>
        """;

    [Benchmark(Name)]
    public static void Run(BenchReport report)
    {
        if (!VirtualScreen.EnsureDisplay(Name, report)) return;
        if (BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH"), out string problem) == null)
        {
            report.Line("skipped: " + problem);
            return;
        }
        string folder = Directory.CreateTempSubdirectory("topbins-webbench-").FullName;
        string page = Path.Combine(folder, "page.html");
        File.WriteAllText(page, Page);
        Prefs.UseTemporaryFile();
        using var host = new WindowedHost(new WindowedHostOptions { Width = 1280, Height = 720, VSync = false, FixedFrameTime = 1f / 60f, Seed = 4 });
        if (!host.IsOpen)
        {
            report.Line("skipped: no window could be opened");
            return;
        }
        var factory = new ChromiumWebViewFactory();
        WebViews.Factory = factory;
        Prefs.SetInt("nivel", 1);
        Prefs.SetInt("publicidad", 1);
        GameScenes.RegisterAll();
        host.LoadScene(GameScene.Name);
        var script = new ScriptedInput();
        Input.Source = script;
        var driver = new ShotDriver(script, 23);
        driver.Listen();
        for (int i = 0; i < 120; i++) host.RunFrame();
        BallTarget.share!.numTiros = 100000;
        GoalDetermine.share!.maxPuntosNivel = 1e9f;
        // The browser starts in the background when the first view is made; start it before
        // measuring so the phases compare pages, not the launch (the launch is measured apart).
        var launchClock = Stopwatch.StartNew();
        var launch = Frames(host, driver, () => factory.Browser().IsCompleted, TimeSpan.FromSeconds(20));
        report.Line($"browser launch: {launchClock.Elapsed.TotalMilliseconds:0} ms over {launch.times.Count} frames, longest frame {launch.times.DefaultIfEmpty().Max():0.00} ms");

        var alone = Frames(host, driver, () => false, Phase);
        Line(report, "game alone", alone.times, null);

        foreach (var (label, margins) in new[]
        {
            ("banner 1280 x 50", new WebViewMargins(0, (int)(720 * 0.93f), 0, 0)),
            ("interstitial 1280 x 675", new WebViewMargins(0, 720 / 16, 0, 0)),
        })
        {
            bool loaded = false;
            var view = (ChromiumWebView)WebViews.Create(new WebViewOptions
            {
                Loaded = _ => loaded = true,
                Failed = why => report.Line("page failed: " + why),
            });
            view.Margins = margins;
            view.Visible = true;
            view.Load("file://" + page);
            var loading = Frames(host, driver, () => loaded, TimeSpan.FromSeconds(20));
            long framesBefore = view.FramesReceived, decodedBefore = view.FramesDecoded, uploadsBefore = host.Renderer!.WebViewLayer.Uploads;
            var decodeBefore = view.DecodeTime;
            var animating = Frames(host, driver, () => false, Phase);
            double seconds = animating.elapsed.TotalSeconds;
            Line(report, label + ", loading", loading.times, alone.times);
            Line(report, label + ", animating", animating.times, alone.times);
            long decoded = view.FramesDecoded - decodedBefore;
            report.Line($"  page frames: {(view.FramesReceived - framesBefore) / seconds:0.0} fps received, {decoded / seconds:0.0} fps decoded, "
                + $"{(host.Renderer.WebViewLayer.Uploads - uploadsBefore) / seconds:0.0} fps drawn; decode {(decoded > 0 ? (view.DecodeTime - decodeBefore).TotalMilliseconds / decoded : 0):0.00} ms a frame (off the main thread)");
            report.Line($"  web view layer on the main thread: mean {animating.layer.Average():0.000} ms a game frame, p99 {BenchReport.Percentile(animating.layer, 99):0.000} ms (uploads included)");
            view.Dispose();
            Frames(host, driver, () => false, TimeSpan.FromSeconds(1));
        }
        report.Line($"{driver.Shots} shots, {driver.Verdicts} verdicts");
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static (List<double> times, List<double> layer, TimeSpan elapsed) Frames(WindowedHost host, ShotDriver driver, Func<bool> until, TimeSpan limit)
    {
        var times = new List<double>();
        var layer = new List<double>();
        var clock = Stopwatch.StartNew();
        while (!until() && clock.Elapsed < limit)
        {
            driver.BeforeFrame();
            long start = Stopwatch.GetTimestamp();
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
        int over = times.Count(t => t > 2 * median);
        string against = baseline is { Count: > 0 } ? string.Format(CultureInfo.InvariantCulture, ", median +{0:0.00} ms against the game alone", median - BenchReport.Median(baseline)) : "";
        report.Line(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} frames, median {2:0.00} ms, p99 {3:0.00} ms, longest {4:0.00} ms ({5:0.00} x the median), {6} over twice the median{7}",
            label, times.Count, median, p99, max, max / median, over, against));
    }
}
