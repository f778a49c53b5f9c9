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
/// web view, then while a banner and then an interstitial page loads and animates above the game
/// (shown and hidden in turns): the median, 99th percentile and longest frame of each phase, the
/// page's frames per second as they reach the screen, and the web view layer's own cost per frame.
/// Needs a display (re-runs itself under Xvfb) and chromium.
/// </summary>
public static class WebViewWindowBenchmark
{
    private const string Name = "webview-window";
    private static readonly TimeSpan Phase = TimeSpan.FromSeconds(6);
    private static readonly TimeSpan Block = TimeSpan.FromSeconds(1);
    private const int Blocks = 5;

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
        Prefs.SetInt(ProgressKeys.Nivel, 1);
        Prefs.SetInt(ProgressKeys.Publicidad, 1);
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
            Line(report, label + ", loading", loading.times, alone.times);
            // Shown and hidden in turns of a second, so drift in the game's own load hits both alike;
            // hidden, the page still animates in the browser but sends no frames and draws nothing.
            var shown = (times: new List<double>(), layer: new List<double>(), seconds: 0.0);
            var hidden = new List<double>();
            long received = 0, decoded = 0, uploads = 0, gen2 = 0;
            var paused = TimeSpan.Zero;
            var decodeTime = TimeSpan.Zero;
            for (int block = 0; block < Blocks * 2; block++)
            {
                bool show = block % 2 == 0;
                view.Visible = show;
                long r0 = view.FramesReceived, d0 = view.FramesDecoded, u0 = host.Renderer!.WebViewLayer.Uploads;
                var t0 = view.DecodeTime;
                int g0 = GC.CollectionCount(2);
                var p0 = GC.GetTotalPauseDuration();
                var run = Frames(host, driver, () => false, Block);
                if (!show)
                {
                    hidden.AddRange(run.times);
                    continue;
                }
                gen2 += GC.CollectionCount(2) - g0;
                paused += GC.GetTotalPauseDuration() - p0;
                shown.times.AddRange(run.times);
                shown.layer.AddRange(run.layer);
                shown.seconds += run.elapsed.TotalSeconds;
                received += view.FramesReceived - r0;
                decoded += view.FramesDecoded - d0;
                uploads += host.Renderer.WebViewLayer.Uploads - u0;
                decodeTime += view.DecodeTime - t0;
            }
            Line(report, label + ", hidden", hidden, alone.times);
            Line(report, label + ", shown and animating", shown.times, hidden, "hidden");
            report.Line($"  page frames while shown: {received / shown.seconds:0.0} fps received, {decoded / shown.seconds:0.0} fps decoded, "
                + $"{uploads / shown.seconds:0.0} fps drawn; decode {(decoded > 0 ? decodeTime.TotalMilliseconds / decoded : 0):0.00} ms a frame (off the main thread)");
            report.Line($"  web view layer on the main thread: mean {shown.layer.Average():0.000} ms a game frame, p99 {BenchReport.Percentile(shown.layer, 99):0.000} ms (uploads included); {gen2 / shown.seconds:0.0} full collections a second while shown, pausing {paused.TotalMilliseconds / shown.seconds:0.0} ms a second");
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

    private static void Line(BenchReport report, string label, List<double> times, List<double>? baseline, string baselineName = "the game alone")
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
            "{0}: {1} frames, median {2:0.00} ms, p99 {3:0.00} ms, longest {4:0.00} ms ({5:0.00} x the median), {6} over twice the median{7}",
            label, times.Count, median, p99, max, max / median, over, against));
    }
}
