using System.Diagnostics;
using System.Globalization;
using TopBins.Platform;

namespace TopBins.Balance;

/// <summary>
/// The balancing report: every level played many times by a bot that shoots like a person, on
/// all cores, summed up in one HTML page. Each run is a game of its own (its own engine), so the
/// runs are played on worker threads of this one process, one engine per thread at a time; a run's
/// seed comes from the report's seed, its level and its number, so the page is the same whichever
/// thread played what.
/// </summary>
public static class Program
{
    public const string Usage = "usage: TopBins.Balance [--shots N] [--bot naive|aware|both] [--keeper-levels K,K...] [--keeper-level K] [--out report.html] [--seed S] [--spread F] [--levels A-B] [--workers W]";

    public static int Main(string[] args)
    {
        if (!BalanceOptions.TryParse(args, out var options, out string? problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var clock = Stopwatch.StartNew();
        var jobs = Jobs(options);
        var progress = new ProgressBar(jobs.Count);
        var results = Play(options, jobs, progress);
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
    public static List<Job> Jobs(BalanceOptions o) =>
        (from level in Enumerable.Range(o.FirstLevel, o.LastLevel - o.FirstLevel + 1).Reverse()
         from keeper in o.KeeperLevels
         from bot in o.Bots
         from run in Enumerable.Range(0, o.Runs)
         select new Job(level, keeper, bot, run)).ToList();

    private static RunResult PlayJob(BalanceOptions o, Job job) => LevelRun.Play(job.Level, job.Run, o.Seed, job.Keeper, o.Bot, job.Bot);

    /// <summary>Plays every job on this thread, one after another.</summary>
    public static List<RunResult> PlayHere(BalanceOptions o, IReadOnlyList<Job> jobs, ProgressBar? progress = null)
    {
        var results = new List<RunResult>();
        using (WorkerState.Open())
        {
            foreach (var job in jobs)
            {
                results.Add(PlayJob(o, job));
                progress?.Advance();
            }
        }
        return results;
    }

    /// <summary>
    /// Plays the jobs on <see cref="BalanceOptions.Workers"/> threads, each taking the next job as it
    /// finishes one; null (and a line on standard error) when a run failed.
    /// </summary>
    public static List<RunResult>? Play(BalanceOptions o, IReadOnlyList<Job> jobs, ProgressBar? progress = null)
    {
        int workers = Math.Clamp(o.Workers, 1, Math.Max(1, jobs.Count));
        if (workers == 1) return PlayHere(o, jobs, progress);
        var results = new RunResult?[jobs.Count];
        int next = -1;
        Exception? failure = null;
        var threads = new List<Thread>();
        for (int w = 0; w < workers; w++)
        {
            var thread = new Thread(() =>
            {
                try
                {
                    // Each thread's games keep their progress in a data folder of the thread's own.
                    using (WorkerState.Open())
                    {
                        int job;
                        while ((job = Interlocked.Increment(ref next)) < jobs.Count && Volatile.Read(ref failure) == null)
                        {
                            results[job] = PlayJob(o, jobs[job]);
                            progress?.Advance();
                        }
                    }
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                }
            }) { IsBackground = true, Name = "balance worker " + w };
            threads.Add(thread);
            thread.Start();
        }
        foreach (var t in threads) t.Join();
        if (failure != null)
        {
            Console.Error.WriteLine("A run failed; no report written: " + failure);
            return null;
        }
        return results.Select(r => r!).ToList();
    }
}

/// <summary>One run to play: a level against a keeper level, by one bot.</summary>
public readonly record struct Job(int Level, int Keeper, BotKind Bot, int Run);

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
