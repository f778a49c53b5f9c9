using System.Globalization;
using TopBins.AdServer;
using TopBins.Bench.Game;
using TopBins.Game;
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
        if (!WindowBench.HasBrowser(report)) return;
        string folder = Directory.CreateTempSubdirectory("topbins-inhousebench-").FullName;
        var server = AdServerApp.StartEmbedded(new AdServerOptions { DatabaseFile = Path.Combine(folder, "adserver.db") });
        try
        {
            Measure(report, server.BaseAddress);
        }
        finally
        {
            server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void Measure(BenchReport report, string server)
    {
        using var bench = WindowBench.Open(report, () =>
        {
            WebViews.Factory = new ChromiumWebViewFactory();
            GameSettings.Current = GameSettings.Current with { AdServer = server, AnalyticsServer = "", AdPagesServer = server };
        });
        if (bench == null) return;
        // The level asks for no pages of its own: the benchmark asks for each page itself.
        var host = bench.Host;
        var driver = bench.Driver;
        bench.WarmUp(120);
        bench.LongLevel(100000);

        InNuestraController? nuestra = null;
        bench.Frames(() => (nuestra ??= PubliController.manejadoresRedes?.OfType<InNuestraController>().FirstOrDefault())?.campanyas != null, TimeSpan.FromSeconds(20));
        if (nuestra?.campanyas == null)
        {
            report.Line("skipped: the embedded server gave no campaigns");
            return;
        }
        // The browser starts with the first view; a first page, not measured, takes its launch.
        Loaded(bench, () => nuestra.mostrarInterstitial(0));
        bench.Frames(() => false, TimeSpan.FromSeconds(1));
        nuestra.clickCerrarInter();
        bench.Frames(() => false, TimeSpan.FromSeconds(1));

        var alone = bench.Frames(() => false, TimeSpan.FromSeconds(5));
        WindowBench.Line(report, "game alone", alone.times, null, goal: true);
        var loading = new List<double>();
        var shown = (times: new List<double>(), layer: new List<double>(), seconds: 0.0, received: 0L, drawn: 0L);
        for (int k = 0; k < nuestra.campanyas.Count; k++)
        {
            loading.AddRange(Loaded(bench, () => nuestra.mostrarInterstitial(0)).times);
            var page = (ChromiumWebView)nuestra.webViewInter!.Page!;
            long r0 = page.FramesReceived, u0 = host.Renderer!.WebViewLayer.Uploads;
            var run = bench.Frames(() => false, Shown);
            shown.times.AddRange(run.times);
            shown.layer.AddRange(run.layer);
            shown.seconds += run.elapsed.TotalSeconds;
            shown.received += page.FramesReceived - r0;
            shown.drawn += host.Renderer.WebViewLayer.Uploads - u0;
        }
        WindowBench.Line(report, "interstitial asked for until loaded", loading, alone.times, goal: true);
        WindowBench.Line(report, "interstitial shown", shown.times, alone.times, goal: true);
        report.Line(string.Format(CultureInfo.InvariantCulture,
            "  page frames while shown: {0:0.0} fps received, {1:0.0} fps drawn; web view layer mean {2:0.000} ms a game frame, p99 {3:0.000} ms",
            shown.received / shown.seconds, shown.drawn / shown.seconds, shown.layer.Average(), BenchReport.Percentile(shown.layer, 99)));
        nuestra.clickCerrarInter();

        var banner = Loaded(bench, () => nuestra.mostrarBanner(0));
        var bannerShown = bench.Frames(() => false, Shown);
        WindowBench.Line(report, "banner asked for until loaded", banner.times, alone.times, goal: true);
        WindowBench.Line(report, "banner shown", bannerShown.times, alone.times, goal: true);
        report.Line(string.Format(CultureInfo.InvariantCulture, "  web view layer mean {0:0.000} ms a game frame", bannerShown.layer.Average()));
        report.Line($"{driver.Shots} shots, {driver.Verdicts} verdicts");
    }

    /// <summary>Frames from the request (made in the first frame) until the page's load is logged.</summary>
    private static (List<double> times, List<double> layer, TimeSpan elapsed) Loaded(WindowBench bench, Action ask)
    {
        int before = Log.Texts.Count(t => t.StartsWith("aaa4: CallOnLoaded[", StringComparison.Ordinal));
        bool asked = false;
        return bench.Frames(() =>
        {
            if (!asked)
            {
                asked = true;
                ask();
                return false;
            }
            return Log.Texts.Count(t => t.StartsWith("aaa4: CallOnLoaded[", StringComparison.Ordinal)) > before;
        }, TimeSpan.FromSeconds(20));
    }
}
