using System.Diagnostics;
using System.Text;
using TopBins.Platform;

namespace TopBins.Bench.Storage;

/// <summary>
/// A save file that grew to 60 MB of keys nobody reads, beside the game's own values: the start that
/// finds it (moved aside, what fits read), then the cost of each of 100 writes after it.
/// </summary>
public static class PrefsOversizeBench
{
    [Benchmark("prefs.oversize")]
    public static void Run(BenchReport r)
    {
        string folder = Path.Combine(Path.GetTempPath(), "topbins-oversize-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "prefs.json");
        try
        {
            var text = new StringBuilder("{\"version\": 1, \"ints\": {\"nivel\": 7, \"monedasTotales\": 1234}, \"strings\": {\"pais\": \"Brasil\"");
            for (int i = 0; i < 60; i++) text.Append($", \"grown{i}\": \"").Append('x', 1_000_000).Append('"');
            text.Append("}}");
            File.WriteAllText(path, text.ToString());
            long size = new FileInfo(path).Length;

            Log.Clear();
            var clock = Stopwatch.StartNew();
            var store = new PreferenceStore(path);
            double open = clock.Elapsed.TotalMilliseconds;
            var writes = new List<double>();
            for (int i = 0; i < 100; i++) writes.Add(BenchReport.Time(() => store.SetInt("monedasTotales", 1234 + i)) * 1000);
            r.Line($"a {size / 1e6:0.0} MB store file: the start took {open:0} ms (moved aside, {store.Count} values read), the file is now {new FileInfo(path).Length} bytes");
            r.Line($"writes after it: median {BenchReport.Median(writes):0.00} ms, slowest {writes.Max():0.00} ms (100 writes, each flushed to disk)");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
