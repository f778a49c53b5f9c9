using System.Diagnostics;
using TopBins.Balance;
using TopBins.Game;
using TopBins.Platform;

namespace TopBins.Bench.Balance;

/// <summary>
/// The balancing report's unit of work: whole bot runs of a short level (1), a walled level (20) and
/// the last level (50) in one process, after a warm-up run. The report plays 50 x 200 of them spread
/// over one worker process per core; goal: the whole report in under a minute.
/// </summary>
public static class BalanceRunBenchmark
{
    [Benchmark("balance-run")]
    public static void Run(BenchReport report)
    {
        var bot = new BotSettings();
        using (WorkerState.Open())
        {
            LevelRun.Play(1, 0, 1, 0, bot);
            foreach (int level in new[] { 1, 20, 50 })
            {
                const int runs = 10;
                long frames = 0;
                var clock = Stopwatch.StartNew();
                for (int run = 0; run < runs; run++) frames += LevelRun.Play(level, run, 1, 0, bot).Frames;
                double ms = clock.Elapsed.TotalMilliseconds / runs;
                report.Line($"level {level}: {ms:0.0} ms a run, {frames / runs} frames ({frames / 60.0 / runs:0.0} game seconds), {frames / 60.0 / clock.Elapsed.TotalSeconds:0} game seconds a second");
            }
        }
    }
}
