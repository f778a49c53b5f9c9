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

/// <summary>Window benchmarks need a display: without one they run themselves again under Xvfb.</summary>
public static class VirtualScreen
{
    /// <summary>True when this process has a display; otherwise reruns the named benchmark under xvfb-run and returns false.</summary>
    public static bool EnsureDisplay(string benchmark, BenchReport report, string screen = "1280x720x24")
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            report.Line("skipped: no display and no xvfb-run (apt-get install xvfb)");
            return false;
        }
        var start = new ProcessStartInfo("/usr/bin/xvfb-run") { UseShellExecute = false };
        // No reset when the last window closes: a benchmark may open several windows one after another.
        foreach (string a in new[] { "-a", "-s", "-screen 0 " + screen + " -noreset", "dotnet", typeof(VirtualScreen).Assembly.Location, benchmark })
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return false;
    }
}
