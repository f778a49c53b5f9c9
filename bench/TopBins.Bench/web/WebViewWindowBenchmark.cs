using System.Diagnostics;
using TopBins.Bench.Game;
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
    internal const string Page = """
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
        if (!WindowBench.HasBrowser(report)) return;
        string folder = Directory.CreateTempSubdirectory("topbins-webbench-").FullName;
        string page = Path.Combine(folder, "page.html");
        File.WriteAllText(page, Page);
        var factory = new ChromiumWebViewFactory();
        using var bench = WindowBench.Open(report, () => WebViews.Factory = factory);
        if (bench == null) return;
        var host = bench.Host;
        var driver = bench.Driver;
        bench.WarmUp(120);
        bench.LongLevel(100000);
        // The browser starts in the background when the first view is made; start it before
        // measuring so the phases compare pages, not the launch (the launch is measured apart).
        var launchClock = Stopwatch.StartNew();
        var launch = bench.Frames(() => factory.Browser().IsCompleted, TimeSpan.FromSeconds(20));
        report.Line($"browser launch: {launchClock.Elapsed.TotalMilliseconds:0} ms over {launch.times.Count} frames, longest frame {launch.times.DefaultIfEmpty().Max():0.00} ms");

        var alone = bench.Frames(() => false, Phase);
        WindowBench.Line(report, "game alone", alone.times, null);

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
            var loading = bench.Frames(() => loaded, TimeSpan.FromSeconds(20));
            WindowBench.Line(report, label + ", loading", loading.times, alone.times);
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
                var run = bench.Frames(() => false, Block);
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
            WindowBench.Line(report, label + ", hidden", hidden, alone.times);
            WindowBench.Line(report, label + ", shown and animating", shown.times, hidden, "hidden");
            report.Line($"  page frames while shown: {received / shown.seconds:0.0} fps received, {decoded / shown.seconds:0.0} fps decoded, "
                + $"{uploads / shown.seconds:0.0} fps drawn; decode {(decoded > 0 ? decodeTime.TotalMilliseconds / decoded : 0):0.00} ms a frame (off the main thread)");
            report.Line($"  web view layer on the main thread: mean {shown.layer.Average():0.000} ms a game frame, p99 {BenchReport.Percentile(shown.layer, 99):0.000} ms (uploads included); {gen2 / shown.seconds:0.0} full collections a second while shown, pausing {paused.TotalMilliseconds / shown.seconds:0.0} ms a second");
            view.Dispose();
            bench.Frames(() => false, TimeSpan.FromSeconds(1));
        }
        report.Line($"{driver.Shots} shots, {driver.Verdicts} verdicts");
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
