/*
 * Compares the app's start with and without the embedded ad server. The same benchmark method
 * plays two parts: without the variant variable, Run is the parent, which starts this program
 * again for each sample and prints medians; with it set, Run is the child, which performs one
 * start in MeasureOne and leaves. The child hands its four figures to the parent through a
 * temporary file named in a second variable, so the parent must wait for its exit before reading.
 */
using System.Diagnostics;
using System.Globalization;
using TopBins.AdServer;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Bench.AdServer;

/// <summary>
/// What the embedded ad server costs the app's start: the time to the end of the first frames of
/// the game scene in the window, with the server started first (as the app does when no address is
/// set) and without it. Each start is a fresh process, alternating, so both pay the same cold start.
/// </summary>
public static class EmbeddedStartBenchmark
{
    private const string Name = "adserver-embedded-start";
    private const string VariantVariable = "TOPBINS_BENCH_EMBEDDED";
    private const string FiguresVariable = "TOPBINS_BENCH_FIGURES";
    private const int Runs = 4;

    [Benchmark(Name)]
    public static void Run(BenchReport report)
    {
        string? variant = Environment.GetEnvironmentVariable(VariantVariable);
        // Must come before the parent's work: a child that went on would start children of its
        // own.
        if (variant != null)
        {
            MeasureOne(variant == "1");
            return;
        }
        // One virtual screen for all the starts; without -noreset it resets whenever a start closes
        // its window, and the next start can find it gone.
        if (!VirtualScreen.EnsureDisplay(Name, report, "1280x720x24 -noreset")) return;
        var results = new Dictionary<bool, List<double[]>> { [false] = [], [true] = [] };
        for (int i = 0; i < Runs * 2; i++)
        {
            // Even starts go without the server and odd ones with it, so the 8 starts give 4
            // samples each and a slow drift of the machine touches both alike.
            bool embedded = i % 2 == 1;
            string figures = Path.GetTempFileName();
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
            start.ArgumentList.Add(typeof(EmbeddedStartBenchmark).Assembly.Location);
            start.ArgumentList.Add(Name);
            start.Environment[VariantVariable] = embedded ? "1" : "0";
            start.Environment[FiguresVariable] = figures;
            using (var child = Process.Start(start)!) child.WaitForExit();
            string output = File.ReadAllText(figures);
            File.Delete(figures);
            // Searches for the marker, so other lines in the file do no harm. No such line means
            // that the child ended before its figures were written.
            string? line = output.Split('\n').FirstOrDefault(l => l.Contains("figures:"));
            if (line == null)
            {
                report.Line("a run gave no figures: " + output.Trim());
                return;
            }
            // The 8 is the length of the marker itself. After it come four numbers in the order
            // MeasureOne writes them: window open, first frame, five frames done, server ready.
            results[embedded].Add(line[(line.IndexOf("figures:", StringComparison.Ordinal) + 8)..]
                .Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray());
        }
        foreach (bool embedded in new[] { false, true })
        {
            var runs = results[embedded];
            // Takes the median of the figure at position k over one variant's starts.
            string Median(int k) => BenchReport.Median(runs.Select(r => r[k]).ToList()).ToString("0.0", CultureInfo.InvariantCulture);
            report.Line((embedded ? "with the embedded server: " : "without a server:         ")
                + $"window open {Median(0)} ms, first frame {Median(1)} ms, first 5 frames done at {Median(2)} ms"
                + (embedded ? $", server answering at {Median(3)} ms" : "") + $"  (medians of {runs.Count} starts)");
        }
    }

    private static void MeasureOne(bool embedded)
    {
        var clock = Stopwatch.StartNew();
        string folder = Directory.CreateTempSubdirectory("topbins-embedded-bench-").FullName;
        Prefs.UseFile(Path.Combine(folder, "prefs.json"));
        // Stays -1 without a server, which keeps the line at four figures; the parent does not
        // print the fourth for that variant.
        double readyAt = -1;
        EmbeddedAdServer? server = null;
        if (embedded)
        {
            server = AdServerApp.StartEmbedded(new AdServerOptions { DatabaseFile = Path.Combine(folder, "adserver.db") });
            // Runs when the server is ready, while the main thread goes on opening the window, so
            // the two starts overlap.
            server.Ready.ContinueWith(_ => readyAt = clock.Elapsed.TotalMilliseconds);
        }
        using (var host = new WindowedHost(new WindowedHostOptions { Width = 1280, Height = 720, VSync = false }))
        {
            double opened = clock.Elapsed.TotalMilliseconds;
            GameScenes.RegisterAll();
            host.LoadScene(GameScenes.First);
            host.RunFrame();
            double first = host.LastFrameMilliseconds;
            // Four more frames after the first make the five that are reported.
            for (int i = 0; i < 4; i++) host.RunFrame();
            double five = clock.Elapsed.TotalMilliseconds;
            server?.Ready.Wait(10_000);
            // Ready can complete before its continuation has stored the time, so this waits up to
            // a second for it. Without a server the condition holds at once.
            SpinWait.SpinUntil(() => readyAt >= 0 || !embedded, 1000);
            File.WriteAllText(Environment.GetEnvironmentVariable(FiguresVariable) ?? "/dev/stdout",
                string.Create(CultureInfo.InvariantCulture, $"figures: {opened:0.0} {first:0.0} {five:0.0} {readyAt:0.0}\n"));
        }
        // The server is shut down first, as its database lies in the folder deleted below.
        server?.DisposeAsync().AsTask().Wait(3000);
        Prefs.UseFile(null);
        Directory.Delete(folder, recursive: true);
    }
}
