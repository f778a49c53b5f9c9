/*
 * Two benchmarks that time one operation many times and report the median and 95th percentile. The
 * first rewrites one key in a store prepared in its own temporary folder, which it then tries to
 * delete. The second builds a thousand tweened objects in a headless host, twenty times over, and
 * times only the steps between building and clearing. Both gather seconds from BenchReport.Time,
 * hence the factor of 1e3 in their reports.
 */
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Bench.Utilities;

/// <summary>What a preference write (atomic replace with a flush to disk) and a frame of tweens cost.</summary>
public static class UtilitiesBench
{
    [Benchmark("prefs.write")]
    public static void PrefsWrite(BenchReport r)
    {
        string folder = Path.Combine(Path.GetTempPath(), "topbins-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new PreferenceStore(Path.Combine(folder, "prefs.json"));
            // A store the size of the game's: a dozen keys and three encoded arrays.
            for (int i = 0; i < 12; i++) store.SetInt("key" + i, i);
            // 201 bytes come to 268 base64 characters (67 groups of three bytes, four characters
            // each).
            store.SetString("EstrellasArray", Convert.ToBase64String(new byte[201]));
            var samples = new List<double>();
            for (int i = 0; i < 300; i++) samples.Add(BenchReport.Time(() => store.SetInt("monedasTotales", i)));
            r.Line($"one write: median {BenchReport.Median(samples) * 1e3:F3} ms, p95 {BenchReport.Percentile(samples, 95) * 1e3:F3} ms (folder {Path.GetTempPath()})");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Benchmark("tween.frame")]
    public static void TweenFrame(BenchReport r)
    {
        using var host = new HeadlessHost();
        const int count = 1000;
        var samples = new List<double>();
        for (int round = 0; round < 20; round++)
        {
            host.Build(() =>
            {
                for (int i = 0; i < count; i++)
                {
                    var obj = new GameObject("t" + i);
                    if (i % 2 == 0) Tween.Move(obj.Transform, new Vector3(i, 1, 2), 10f).SetEase(Ease.InOutQuad);
                    else Tween.MovePath(obj.Transform, new[] { Vector3.Zero, new Vector3(1, 5, 2), new Vector3(i, 0, 9) }, 10f);
                }
            });
            // This step is not timed, so what the first frame after building costs stays out of
            // the round's 30 samples (600 in all).
            host.Step();
            for (int f = 0; f < 30; f++) samples.Add(BenchReport.Time(host.Step));
            // ToArray copies the list first, so destroying objects cannot disturb the loop that
            // walks it.
            foreach (var obj in host.Engine.Objects.ToArray()) GameObject.Destroy(obj);
            host.Step();
        }
        r.Line($"{count} tweens (half straight, half curved paths): median frame {BenchReport.Median(samples) * 1e3:F3} ms, p95 {BenchReport.Percentile(samples, 95) * 1e3:F3} ms");
    }
}
