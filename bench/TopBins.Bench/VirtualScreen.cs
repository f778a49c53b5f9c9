using System.Diagnostics;

namespace TopBins.Bench;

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
