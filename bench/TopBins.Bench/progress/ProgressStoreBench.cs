using System.Text;
using TopBins.Game;
using TopBins.Platform;

namespace TopBins.Bench.Progress;

/// <summary>
/// What writing the stars array costs (goal: under 1 ms including the atomic file replace).
/// The store's write goes through the engine's preference store; the file replace that makes it
/// last (temporary file, flush to disk, rename) is timed on its own over a store-sized file, so the
/// figure holds whether or not the preference store writes through on every change.
/// </summary>
public static class ProgressStoreBench
{
    [Benchmark("progress-store")]
    public static void Run(BenchReport r)
    {
        using var host = new HeadlessHost();
        var stars = new int[ProgressKeys.EstrellasArrayLength];
        for (int i = 0; i < stars.Length; i++) stars[i] = i % 4;

        for (int i = 0; i < 2000; i++) ProgressStore.SetIntArray(ProgressKeys.EstrellasArray, stars);
        var writes = Sample(20000, () => ProgressStore.SetIntArray(ProgressKeys.EstrellasArray, stars));
        var reads = Sample(20000, () => ProgressStore.GetIntArray(ProgressKeys.EstrellasArray));
        r.Line($"SetIntArray, 50 elements (encode + store): median {Us(writes)}, p99 {Us(BenchReport.Percentile(writes, 99))}");
        r.Line($"GetIntArray, 50 elements (read + decode): median {Us(reads)}, p99 {Us(BenchReport.Percentile(reads, 99))}");

        // A store file the size the game's keys make: every scalar and the three arrays.
        string folder = Path.Combine(Path.GetTempPath(), "topbins-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            string target = Path.Combine(folder, "prefs.txt");
            byte[] contents = Encoding.UTF8.GetBytes(StoreText(stars));
            var replaces = Sample(300, () => AtomicReplace(target, contents));
            var full = Sample(300, () =>
            {
                ProgressStore.SetIntArray(ProgressKeys.EstrellasArray, stars);
                AtomicReplace(target, contents);
            });
            r.Line($"atomic replace of a {contents.Length} byte store file (write, flush to disk, rename): median {Us(replaces)}, p99 {Us(BenchReport.Percentile(replaces, 99))}");
            r.Line($"write of a 50-element array including the file replace: median {Us(full)}, p99 {Us(BenchReport.Percentile(full, 99))} (goal < 1 ms)");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static string StoreText(int[] stars)
    {
        var text = new StringBuilder();
        foreach (var key in new[] { ProgressKeys.Nivel, ProgressKeys.NivelTotal, ProgressKeys.MonedasTotales, ProgressKeys.Jugador, ProgressKeys.Volume })
            text.Append(key).Append("=int:1\n");
        text.Append(ProgressKeys.Pais).Append("=string:").Append(ProgressKeys.PaisDefault).Append('\n');
        text.Append(ProgressKeys.EstrellasArray).Append("=string:").Append(ProgressStore.EncodeIntArray(stars)).Append('\n');
        text.Append(ProgressKeys.EquipacionArray).Append("=string:").Append(ProgressStore.EncodeIntArray(new int[11])).Append('\n');
        text.Append(ProgressKeys.JugadorArray).Append("=string:").Append(ProgressStore.EncodeIntArray([1, 0, 0])).Append('\n');
        return text.ToString();
    }

    private static void AtomicReplace(string target, byte[] contents)
    {
        string temporary = target + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            file.Write(contents);
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, target, overwrite: true);
    }

    private static List<double> Sample(int count, Action action)
    {
        var samples = new List<double>(count);
        for (int i = 0; i < count; i++) samples.Add(BenchReport.Time(action));
        return samples;
    }

    private static string Us(List<double> samples) => Us(BenchReport.Median(samples));

    private static string Us(double seconds) => $"{seconds * 1e6:0.00} us";
}
