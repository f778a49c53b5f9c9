using System.Diagnostics;

namespace TopBins.Tests;

/// <summary>
/// Runs a writer (a tool next to the tests that prints each number it has written for good, one a
/// line) and kills it mid-burst: after <c>killAfter</c> reports and a spin, so the kill lands inside
/// the next writes. Every number it reported, before and as it died, goes to <c>reported</c>.
/// </summary>
public static class KilledWriter
{
    public static void RunAndKill(string tool, IEnumerable<string> arguments, int killAfter, int spin, List<int> reported)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, tool));
        foreach (string a in arguments) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        try
        {
            var deadline = Stopwatch.StartNew();
            int seen = 0;
            while (seen < killAfter && deadline.Elapsed < TimeSpan.FromSeconds(60))
            {
                string? line = child.StandardOutput.ReadLine();
                if (line == null) break;
                reported.Add(int.Parse(line));
                seen++;
            }
            // Land the kill somewhere inside the next writes rather than right after a report.
            Thread.SpinWait(spin * 100);
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }
        // Lines printed before the kill landed were written too.
        while (child.StandardOutput.ReadLine() is { } rest)
            if (int.TryParse(rest, out int i)) reported.Add(i);
    }
}
