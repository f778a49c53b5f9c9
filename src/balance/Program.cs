using System.Diagnostics;
using System.Globalization;
using TopBins.Platform;

namespace TopBins.Balance;

/// <summary>
/// The balancing report: every level played many times by a bot that shoots like a person, on
/// all cores, summed up in one HTML page. The game keeps process-wide statics (the engine, the
/// scene's singletons, its events), so one process plays one run at a time: the command starts a
/// worker process per core and hands each one run after another; a run's seed comes from the
/// report's seed, its level and its number, so the page is the same whichever worker played what.
/// </summary>
public static class Program
{
    public const string Usage = "usage: TopBins.Balance [--shots N] [--keeper-level K] [--out report.html] [--seed S] [--spread F] [--levels A-B] [--workers W]";

    public static int Main(string[] args)
    {
        if (!BalanceOptions.TryParse(args, out var options, out string? problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (options.Worker) return Worker(options);

        var clock = Stopwatch.StartNew();
        var jobs = Jobs(options);
        var progress = new ProgressBar(jobs.Count);
        var results = options.Workers <= 1 ? PlayHere(options, jobs, progress) : PlayInWorkers(options, jobs, progress);
        if (results == null) return 1;
        progress.Done();
        string html = BalanceReport.Html(options, results);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(options.Out));
        if (folder != null) Directory.CreateDirectory(folder);
        File.WriteAllText(options.Out, html);
        Console.Error.WriteLine($"{results.Count} runs of {options.LastLevel - options.FirstLevel + 1} levels on {Math.Max(1, options.Workers)} worker(s) in {clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s; report written to {options.Out}");
        return 0;
    }

    // Longer levels (more balls) first, so the last runs to finish are short ones.
    public static List<(int level, int run)> Jobs(BalanceOptions o) =>
        (from level in Enumerable.Range(o.FirstLevel, o.LastLevel - o.FirstLevel + 1).Reverse()
         from run in Enumerable.Range(0, o.Runs)
         select (level, run)).ToList();

    public static List<RunResult> PlayHere(BalanceOptions o, IReadOnlyList<(int level, int run)> jobs, ProgressBar? progress = null)
    {
        var results = new List<RunResult>();
        using (WorkerState.Open())
        {
            foreach (var (level, run) in jobs)
            {
                results.Add(LevelRun.Play(level, run, o.Seed, o.KeeperLevel, o.Bot));
                progress?.Advance();
            }
        }
        return results;
    }

    private static List<RunResult>? PlayInWorkers(BalanceOptions o, List<(int level, int run)> jobs, ProgressBar progress)
    {
        var results = new List<RunResult>(jobs.Count);
        int next = 0;
        var gate = new object();
        var workers = new List<Process>();
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        string arguments = string.Join(' ', "--worker", "--keeper-level", o.KeeperLevel.ToString(CultureInfo.InvariantCulture), "--seed", o.Seed.ToString(CultureInfo.InvariantCulture),
            "--spread", o.Bot.Spread.ToString("R", CultureInfo.InvariantCulture));
        bool failed = false;
        var threads = new List<Thread>();
        for (int w = 0; w < Math.Min(o.Workers, jobs.Count); w++)
        {
            var start = new ProcessStartInfo(self, arguments) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
            var p = Process.Start(start)!;
            workers.Add(p);
            var thread = new Thread(() =>
            {
                // Two runs in flight per worker, so it never waits for the next one.
                int inFlight = 0;
                bool Send()
                {
                    int job;
                    lock (gate) { if (next >= jobs.Count) return false; job = next++; }
                    p.StandardInput.WriteLine($"{jobs[job].level} {jobs[job].run}");
                    p.StandardInput.Flush();
                    inFlight++;
                    return true;
                }
                Send();
                Send();
                while (inFlight > 0)
                {
                    string? line = p.StandardOutput.ReadLine();
                    if (line == null) { lock (gate) failed = true; break; }
                    inFlight--;
                    var r = RunResult.FromLine(line);
                    lock (gate) results.Add(r);
                    progress.Advance();
                    Send();
                }
                p.StandardInput.Close();
            }) { IsBackground = true };
            threads.Add(thread);
            thread.Start();
        }
        foreach (var t in threads) t.Join();
        foreach (var p in workers)
        {
            p.WaitForExit();
            if (p.ExitCode != 0) failed = true;
            p.Dispose();
        }
        if (failed || results.Count != jobs.Count)
        {
            Console.Error.WriteLine($"A worker stopped early: {results.Count} of {jobs.Count} runs came back; no report written.");
            return null;
        }
        return results;
    }

    private static int Worker(BalanceOptions o)
    {
        using (WorkerState.Open())
        {
            string? line;
            while ((line = Console.In.ReadLine()) != null)
            {
                var parts = line.Split(' ');
                var r = LevelRun.Play(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), o.Seed, o.KeeperLevel, o.Bot);
                Console.Out.WriteLine(r.ToLine());
                Console.Out.Flush();
            }
        }
        return 0;
    }
}

/// <summary>A data folder and preference file of the process's own under the temporary folder, removed at the end: runs never touch the player's.</summary>
public sealed class WorkerState : IDisposable
{
    private readonly string _folder;

    private WorkerState(string folder) => _folder = folder;

    public static WorkerState Open()
    {
        string folder = Directory.CreateTempSubdirectory("topbins-balance-").FullName;
        Application.DataFolder = folder;
        Prefs.UseFile(Path.Combine(folder, "prefs.json"));
        return new WorkerState(folder);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
