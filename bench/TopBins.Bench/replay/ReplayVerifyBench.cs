using System.Diagnostics;
using TopBins.Bench.Game;
using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Bench.Replay;

/// <summary>
/// The scores server's run check: whole levels recorded to their results panel, verified again and
/// again on one thread and on several at once. Verifications a second per core, and how much faster
/// than the level was played (its frames' length over the wall clock a verification takes).
/// </summary>
public static class ReplayVerifyBench
{
    private const double WarmUpSeconds = 4;

    [Benchmark("replay-verify")]
    public static void Run(BenchReport r)
    {
        Prefs.UseTemporaryFile();
        r.Line($"garbage collector: {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} (DOTNET_gcServer=1 for the server's), {Environment.ProcessorCount} cores, load {GameRunBenchmark.Load()}");
        foreach (int level in new[] { 1, 10 })
        {
            var (json, points, stars, frames, seconds) = Record(level);
            var first = ReplayVerifier.Verify(json, points, stars, TimeSpan.FromMinutes(1));
            if (!first.Accepted) throw new InvalidOperationException($"level {level}'s own recording is refused: {first.Reason}");
            r.Line($"level {level}: {first.Shots} shots, {points} points, {stars} stars; {frames} frames, {seconds:0.0} s played, {json.Length} bytes");
            // As the server checks, and, to compare, also doing what only the picture needs (the
            // instant replay's poses, the trail); both warmed up before either is timed.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < WarmUpSeconds)
                foreach (bool picture in new[] { false, true }) ReplayVerifier.Verify(json, points, stars, TimeSpan.FromMinutes(1), default, null, picture);
            foreach (bool picture in new[] { false, true })
            {
                RunCheck Check(ReplayVerifier.Phases? phases = null) => ReplayVerifier.Verify(json, points, stars, TimeSpan.FromMinutes(1), default, phases, picture);
                r.Line(picture ? " with the picture's work:" : " as the server checks:");

                var walls = new List<double>();
                for (int round = 0; round < 5; round++)
                    walls.Add(BenchReport.Median(Enumerable.Range(0, 9).Select(_ => BenchReport.Time(() => Check())).ToList()));
                r.Line($"  1 thread:   {GameRunBenchmark.Spread(walls.Select(w => 1 / w).ToList(), "0.0")} checks a second, "
                    + $"{GameRunBenchmark.Spread(walls.Select(w => seconds / w).ToList(), "0")} times real time (min / median / max of 5, each the middle of 9), load {GameRunBenchmark.Load()}");

                var phases = new ReplayVerifier.Phases();
                const int timed = 20;
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < timed; i++) Check(phases);
                allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / timed;
                double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / timed;
                double frameMs = Ms(phases.Frames - phases.Build);
                r.Line($"  a check (mean of {timed}): parsing {Ms(phases.Parse):0.00} ms, building the level {Ms(phases.Build - phases.Parse):0.00} ms, "
                    + $"its frames {frameMs:0.00} ms ({frameMs * 1000 / frames:0.0} us a frame), the checks and the engine's end {Ms(phases.End - phases.Frames):0.00} ms; {allocated / 1024.0 / 1024.0:0.00} MB allocated");

                foreach (int threads in new[] { 4, 8 })
                {
                    const int each = 8;
                    var perThread = new double[threads];
                    using var go = new Barrier(threads + 1);
                    var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
                    {
                        go.SignalAndWait();
                        var clock = Stopwatch.StartNew();
                        for (int k = 0; k < each; k++)
                            if (!Check().Accepted) throw new InvalidOperationException("refused on a thread");
                        perThread[i] = clock.Elapsed.TotalSeconds;
                    })).ToArray();
                    foreach (var w in workers) w.Start();
                    var process = Process.GetCurrentProcess();
                    var cpu = process.TotalProcessorTime;
                    int collections = GC.CollectionCount(0);
                    double paused = GC.GetTotalPauseDuration().TotalMilliseconds;
                    var wall = Stopwatch.StartNew();
                    go.SignalAndWait();
                    foreach (var w in workers) w.Join();
                    double total = wall.Elapsed.TotalSeconds;
                    process.Refresh();
                    double cpuSeconds = (process.TotalProcessorTime - cpu).TotalSeconds;
                    double perThreadRate = each / perThread.Average();
                    // A core's worth: checks per processor second the whole process spent (its collector's threads too).
                    double perCore = threads * each / cpuSeconds;
                    r.Line($"  {threads} threads:  {threads * each / total:0.0} checks a second in all; per thread {perThreadRate:0.0} a second, {seconds * perThreadRate:0} times real time; "
                        + $"per core {perCore:0.0} a processor second, {seconds * perCore:0} times real time; {GC.CollectionCount(0) - collections} collections pausing {GC.GetTotalPauseDuration().TotalMilliseconds - paused:0} of {total * 1000:0} ms, load {GameRunBenchmark.Load()}");
                }
            }
        }
    }

    /// <summary>A level played by the scripted kicker until its results panel opens: the recording as the game keeps it, with its points and stars.</summary>
    private static (string json, int points, int stars, int frames, double seconds) Record(int level)
    {
        using var host = new HeadlessHost(1280, 720, 1f / 60f, seed: 8);
        Prefs.DeleteAll();
        Prefs.SetInt(ProgressKeys.Nivel, level);
        Prefs.SetInt(ProgressKeys.Publicidad, 1);
        GameScenes.RegisterAll();
        host.LoadScene(GameScene.Name);
        var driver = new ShotDriver(host.Script, 31);
        var canvas = CanvasGameControl.instance!;
        host.StepFrames(30);
        while (!LevelRecorder.share!.Ended && Time.SinceStart < 600f)
        {
            driver.BeforeFrame();
            host.Step();
        }
        host.RunFor(2f);
        var file = LevelRecorder.share!.File;
        double seconds = file.FrameTimes.Sum(f => (double)f.Seconds * f.Frames);
        return (file.ToJson(), GoalDetermine.share!.points, canvas.getNumStars(), file.FrameCount, seconds);
    }
}
