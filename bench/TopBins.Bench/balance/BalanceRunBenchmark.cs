using System.Diagnostics;
using System.Numerics;
using TopBins.Balance;
using TopBins.Game;
using TopBins.Platform;

namespace TopBins.Bench.Balance;

/// <summary>
/// The balancing report's unit of work: whole runs of a short level (1), a walled level (20) and
/// the last level (50) by each bot in one process, after a warm-up run, and the aware bot's choice
/// of where to shoot on its own. The report plays 50 x 100 runs of each bot on one thread per core;
/// goal: the whole report in under a minute.
/// </summary>
public static class BalanceRunBenchmark
{
    [Benchmark("balance-run")]
    public static void Run(BenchReport report)
    {
        var bot = new BotSettings();
        using (WorkerState.Open())
        {
            LevelRun.Play(1, 0, 1, 0, bot, BotKind.Aware);
            foreach (var kind in new[] { BotKind.Naive, BotKind.Aware })
                foreach (int level in new[] { 1, 20, 50 })
                {
                    const int runs = 10;
                    long frames = 0;
                    var clock = Stopwatch.StartNew();
                    for (int run = 0; run < runs; run++) frames += LevelRun.Play(level, run, 1, 0, bot, kind).Frames;
                    double ms = clock.Elapsed.TotalMilliseconds / runs;
                    report.Line($"{kind.ToString().ToLowerInvariant()} bot, level {level}: {ms:0.0} ms a run, {frames / runs} frames ({frames / 60.0 / runs:0.0} game seconds), {frames / 60.0 / clock.Elapsed.TotalSeconds:0} game seconds a second");
                }

            // The choice alone, from the sight of level 50 (a wall, boards and the canvas) at one spot.
            using var host = LevelRun.Open(50, 7, 0);
            host.StepFrames(30);
            var sight = GoalSight.Read();
            var shooter = Shoot.share!;
            Vector3 ball = shooter._ball.Transform.Position;
            const int choices = 2000;
            float sum = 0f;
            var timer = Stopwatch.StartNew();
            for (int i = 0; i < choices; i++) sum += AwareAim.Choose(sight, ball, shooter._zVelocity, bot, i / (float)choices).Target.X;
            report.Line($"aware choice, level 50 ({sight.Covered.Count} covers, {sight.Defenders.Count} defenders): {timer.Elapsed.TotalMilliseconds * 1000 / choices:0} us a shot (checksum {sum:0.0})");
        }
    }
}
