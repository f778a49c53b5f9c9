using System.Diagnostics;

namespace TopBins.Bench;

/// <summary>Collects timings and prints them as plain lines.</summary>
public sealed class BenchReport
{
    public void Line(string text) => Console.WriteLine("  " + text);

    /// <summary>Median of per-iteration seconds over the given samples.</summary>
    public static double Median(IList<double> samples)
    {
        var sorted = samples.OrderBy(s => s).ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    public static double Percentile(IList<double> samples, double p)
    {
        var sorted = samples.OrderBy(s => s).ToArray();
        if (sorted.Length == 0) return 0;
        int index = (int)Math.Min(sorted.Length - 1, Math.Ceiling(p / 100.0 * sorted.Length) - 1);
        return sorted[Math.Max(0, index)];
    }

    /// <summary>Times one call in seconds.</summary>
    public static double Time(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
