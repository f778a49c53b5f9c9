/*
 * Compares the speed of two JPEG decoders on frames taken from a live browser. Run finds the
 * repository, has Collect show four pages one after another and keep up to 40 frames of each,
 * checks on one frame how far the two pictures differ, then has PerFrame time both decoders over
 * the same frames. Collecting is finished and the web views are shut down before the timing
 * starts, so rendering pages does not compete with decoding.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using TopBins.Platform;
using TopBins.Platform.Web;

namespace TopBins.Bench.Web;

/// <summary>
/// The two JPEG decoders side by side on real screencast frames: the embedded ad server's three
/// campaign interstitials and a page that changes every frame, shown at 1280 x 675 by chromium, their frames kept as they arrive, then
/// each frame decoded by the managed decoder and by Skia in turns, three rounds. Needs chromium.
/// </summary>
public static class JpegDecodeBenchmark
{
    private const int FramesPerPage = 40;

    [Benchmark("jpeg-decode")]
    public static void Run(BenchReport report)
    {
        if (!Game.WindowBench.HasBrowser(report)) return;
        string? root = RepositoryRoot();
        if (root == null)
        {
            report.Line("the campaign pages were not found (run it from the repository)");
            return;
        }
        var frames = Collect(report, root);
        if (frames.Count == 0)
        {
            report.Line("no screencast frames arrived");
            return;
        }
        report.Line($"{frames.Count} screencast frames of {Describe(frames[0])}, {frames.Average(f => f.Length) / 1024:0} KB each on average");

        // Both give the same picture, give or take the rounding of their transforms.
        var a = JpegDecoders.Managed(frames[0]);
        var b = JpegDecoders.Native(frames[0]);
        // The mean runs over the bytes of all four channels: differences of 2, 2 and 2 in the
        // colours and 0 in alpha give 1.50.
        double difference = a.Rgba.Zip(b.Rgba, (x, y) => Math.Abs(x - y)).Average();
        report.Line($"{a.Width} x {a.Height} both; mean difference per channel {difference:0.00} of 255");

        var managed = new List<double>();
        var native = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            // The decoders alternate within each round, so a change in the machine's load falls on
            // both rather than on one.
            managed.Add(PerFrame(frames, JpegDecoders.Managed));
            native.Add(PerFrame(frames, JpegDecoders.Native));
        }
        string Spread(List<double> t) => $"{t.Min() * 1e3:0.00} / {BenchReport.Median(t) * 1e3:0.00} / {t.Max() * 1e3:0.00} ms";
        report.Line($"ms a frame, min / median / max of 3 rounds, load {Load()}:");
        report.Line($"  managed (StbImageSharp)  {Spread(managed)}");
        report.Line($"  native (SkiaSharp)       {Spread(native)}");
        report.Line($"native is {BenchReport.Median(managed) / BenchReport.Median(native):0.0} times as fast (medians)");
    }

    private static string Describe(byte[] jpeg)
    {
        var f = JpegDecoders.Managed(jpeg);
        return $"{f.Width} x {f.Height}";
    }

    /// <summary>
    /// Gives the mean seconds per frame over one pass; the decoded pictures are dropped. The list
    /// must not be empty, which Run checks before calling.
    /// </summary>
    private static double PerFrame(List<byte[]> frames, Func<byte[], WebViewFrame> decode)
    {
        long start = Stopwatch.GetTimestamp();
        foreach (var f in frames) decode(f);
        return Stopwatch.GetElapsedTime(start).TotalSeconds / frames.Count;
    }

    /// <summary>
    /// The first three fields of this Linux file are the load averages over 1, 5 and 15 minutes,
    /// which show how busy the machine was during the timing.
    /// </summary>
    private static string Load() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static List<byte[]> Collect(BenchReport report, string root)
    {
        string pages = Path.Combine(root, "src", "adserver", "pages", "publi", "campanas");
        var kept = new List<byte[]>();
        var factory = new ChromiumWebViewFactory();
        using (var host = new HeadlessHost(1280, 720))
        {
            WebViews.Factory = factory;
            // The campaigns' pages are mostly still; the web view benchmark's page changes every frame.
            string moving = Path.Combine(Directory.CreateTempSubdirectory("topbins-jpegbench-").FullName, "moving.html");
            File.WriteAllText(moving, WebViewWindowBenchmark.Page);
            foreach (string page in new[] { "faro", "golem", "cometas" }.Select(c => Path.Combine(pages, c, "inter.html")).Append(moving))
            {
                string campaign = Path.GetFileName(Path.GetDirectoryName(page)!);
                var arrived = new ConcurrentQueue<string>();
                string? failed = null;
                var view = (ChromiumWebView)WebViews.Create(new WebViewOptions { Failed = why => failed = why });
                // Tapped before Load, so the page's first frames are not missed. The queue is
                // concurrent, so frames may be added while the loop below counts them.
                view.ScreencastTap = arrived.Enqueue;
                // 720 / 16 = 45 pixels are kept clear, which leaves the page a height of 675.
                view.Margins = new WebViewMargins(0, 720 / 16, 0, 0);
                view.Visible = true;
                view.Load(new Uri(page).AbsoluteUri);
                var clock = Stopwatch.StartNew();
                // Ends at 40 frames, on a failure or after 20 seconds. A page that is mostly still
                // may give fewer, and what did arrive is kept in each case.
                while (arrived.Count < FramesPerPage && failed == null && clock.Elapsed < TimeSpan.FromSeconds(20))
                {
                    host.Step();
                    Thread.Sleep(5);
                }
                if (failed != null) report.Line($"{campaign}: {failed}");
                kept.AddRange(arrived.Take(FramesPerPage).Select(Convert.FromBase64String));
                view.Dispose();
            }
            WebViews.Shutdown();
        }
        return kept;
    }

    // Above the bench's own folder, or above the folder it was started in.
    private static string? RepositoryRoot()
    {
        // From each start the search climbs until a folder holds the solution file. Parent is null
        // above the root, which ends the climb and moves on to the next start.
        foreach (string start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "TopBins.sln"))) return dir.FullName;
        return null;
    }
}
