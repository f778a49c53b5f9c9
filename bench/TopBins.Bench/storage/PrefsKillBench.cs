using System.Diagnostics;
using TopBins.Platform;

namespace TopBins.Bench.Storage;

/// <summary>
/// A thousand writers killed (SIGKILL) at random moments of a burst of file replaces, each followed
/// by a start that opens the store as the game does. Counts what a player would lose: a start that
/// finds the file unreadable, a write the writer had reported done that is not there, a start that
/// finds nothing at all, and temporary files of dead writers left behind after a start.
/// </summary>
public static class PrefsKillBench
{
    private const int Rounds = 1000;
    private const int Keys = 64;

    [Benchmark("prefs.kill")]
    public static void Run(BenchReport r)
    {
        string folder = Path.Combine(Path.GetTempPath(), "topbins-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "prefs.json");
        var random = new Random(12);
        // The highest index reported done per key: the store must hold it or a later one.
        var acknowledged = new int[Keys];
        Array.Fill(acknowledged, -1);
        int unreadable = 0, lost = 0, empty = 0, staleTemporaries = 0, killedMidWrite = 0, reported = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            for (int round = 0; round < Rounds; round++)
            {
                int before = reported;
                reported += RunWriterAndKill(path, round * 100_000, 1 + random.Next(30), random.Next(20_000), acknowledged);
                if (File.Exists(path + ".tmp") || Directory.EnumerateFiles(folder, "prefs.json.*.tmp").Any()) killedMidWrite++;

                Log.Clear();
                var store = new PreferenceStore(path);
                if (Log.Entries.Any(e => e.Level == LogLevel.Error) || Directory.EnumerateFiles(folder, "*.unreadable-*").Any()) unreadable++;
                if (store.Count == 0 && reported > 0) empty++;
                staleTemporaries += Directory.EnumerateFiles(folder, "prefs.json.*.tmp").Count();
                for (int k = 0; k < Keys; k++)
                {
                    if (acknowledged[k] < 0) continue;
                    string key = "k" + k;
                    int stored = k % 2 == 0 ? store.GetInt(key, -1) : LeadingIndex(store.GetString(key, ""));
                    if (stored < acknowledged[k] || stored % Keys != k) lost++;
                }
                if (round % 100 == 99) Console.WriteLine($"  ... {round + 1} kills, {clock.Elapsed.TotalSeconds:F0} s");
            }
            r.Line($"{Rounds} kills in {clock.Elapsed.TotalSeconds:F0} s, {reported} writes reported done, {killedMidWrite} kills left a temporary file behind");
            r.Line($"unreadable starts: {unreadable}, lost acknowledged writes: {lost}, empty starts: {empty}, stale temporary files after a start: {staleTemporaries}");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    // The writer's odd keys hold "<index>" and 10,000 'x'; anything torn reads as -1.
    private static int LeadingIndex(string text)
    {
        int digits = text.IndexOf('x');
        return digits > 0 && text.Length == digits + 10_000 && text.AsSpan(digits).IndexOfAnyExcept('x') < 0
            ? int.Parse(text.AsSpan(0, digits)) : -1;
    }

    private static int RunWriterAndKill(string path, int first, int killAfter, int spin, int[] acknowledged)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TopBins.PrefsWriter.dll"));
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(first.ToString());
        int seen = 0;
        using var child = Process.Start(start)!;
        try
        {
            string? line;
            while (seen < killAfter && (line = child.StandardOutput.ReadLine()) != null) { Acknowledge(line); seen++; }
            // Land the kill somewhere inside the next writes rather than right after a report.
            Thread.SpinWait(spin);
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }
        // Lines printed before the kill landed were written too.
        string? rest;
        while ((rest = child.StandardOutput.ReadLine()) != null) { Acknowledge(rest); seen++; }
        return seen;

        void Acknowledge(string text)
        {
            if (!int.TryParse(text, out int i)) return;
            int key = i % Keys;
            if (i > acknowledged[key]) acknowledged[key] = i;
        }
    }
}
