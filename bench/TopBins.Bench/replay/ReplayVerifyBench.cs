/*
 * Measures how fast a finished level can be verified, for levels 1 and 10. Record plays the level
 * in a headless host and returns the replay with the points and stars it earned, which each later
 * verification is given as the claimed result. One thread then gives the base rate, the split by
 * phase and the memory allocated. Last, groups of 4 and 8 threads repeat the work together, with
 * lock and garbage collection counts showing what sharing a process costs.
 */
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
    /// <summary>
    /// Untimed verifications run for this long per level so that the runtime has compiled the hot
    /// paths before the first sample.
    /// </summary>
    private const double WarmUpSeconds = 3;

    [Benchmark("replay-verify")]
    public static void Run(BenchReport r)
    {
        Prefs.UseTemporaryFile();
        foreach (int level in new[] { 1, 10 })
        {
            var (json, points, stars, frames, seconds) = Record(level);
            // The variable is a prefix, not a folder: "/tmp/level" saves level 10 as
            // "/tmp/level10.json".
            if (Environment.GetEnvironmentVariable("PROBE_SAVE") is { } save) File.WriteAllText(save + level + ".json", json);
            var first = ReplayVerifier.Verify(json, points, stars, TimeSpan.FromMinutes(1));
            // A refusal may return early, so timing a refused recording would give a rate that
            // means nothing.
            if (!first.Accepted) throw new InvalidOperationException($"level {level}'s own recording is refused: {first.Reason}");
            r.Line($"level {level}: {first.Shots} shots, {points} points, {stars} stars; {frames} frames, {seconds:0.0} s played, {json.Length} bytes");
            double Once() => BenchReport.Time(() => ReplayVerifier.Verify(json, points, stars, TimeSpan.FromMinutes(1)));
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < WarmUpSeconds) Once();

            var walls = new List<double>();
            for (int round = 0; round < 3; round++)
                walls.Add(BenchReport.Median(Enumerable.Range(0, 9).Select(_ => Once()).ToList()));
            // Each median time becomes a rate: at 0.05 s a verification, 20 a second, and a level
            // of 30 s runs at 600 times real time.
            r.Line($"  1 thread:   {GameRunBenchmark.Spread(walls.Select(w => 1 / w).ToList(), "0.0")} verifications a second, "
                + $"{GameRunBenchmark.Spread(walls.Select(w => seconds / w).ToList(), "0")} times real time (min / median / max of 3, each the middle of 9), load {GameRunBenchmark.Load()}");

            // One object is handed to all the timed calls, and its fields are read as running
            // marks: subtracting the previous mark gives a phase's own time, and Ms divides by the
            // number of calls.
            var phases = new ReplayVerifier.Phases();
            const int timed = 20;
            for (int i = 0; i < timed; i++) ReplayVerifier.Verify(json, points, stars, TimeSpan.FromMinutes(1), default, phases, showReplays: false);
            double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / timed;
            r.Line($"  where a verification's time goes (mean of {timed}): parsing {Ms(phases.Parse):0.00} ms, building the level {Ms(phases.Build - phases.Parse):0.00} ms, "
                + $"its frames {Ms(phases.Frames - phases.Build):0.00} ms ({Ms(phases.Frames - phases.Build) * 1000 / frames:0.0} us a frame), the checks and the engine's end {Ms(phases.End - phases.Frames):0.00} ms");

            // This counter covers the calling thread alone, so allocations made by other threads
            // do not blur the figure.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            ReplayVerifier.Verify(json, points, stars, TimeSpan.FromMinutes(1));
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            r.Line($"  allocated by one verification: {allocated / 1024.0 / 1024.0:0.00} MB");

            foreach (int threads in new[] { 4, 8 })
            {
                const int each = 8;
                var perThread = new double[threads];
                // The extra participant is this thread: no worker starts verifying until it
                // arrives, after the baselines below have been read.
                using var start = new Barrier(threads + 1);
                var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
                {
                    start.SignalAndWait();
                    var clock = Stopwatch.StartNew();
                    for (int k = 0; k < each; k++)
                        if (!ReplayVerifier.Verify(json, points, stars, TimeSpan.FromMinutes(1)).Accepted) throw new InvalidOperationException("refused on a thread");
                    // A refusal throws on the worker thread, where nothing catches it, so the
                    // process ends rather than printing a rate for rejected runs.
                    perThread[i] = clock.Elapsed.TotalSeconds;
                })).ToArray();
                foreach (var w in workers) w.Start();
                long contention = Monitor.LockContentionCount;
                int gcs = GC.CollectionCount(0), gcs2 = GC.CollectionCount(2);
                double paused = GC.GetTotalPauseDuration().TotalMilliseconds;
                var wall = Stopwatch.StartNew();
                start.SignalAndWait();
                foreach (var w in workers) w.Join();
                double total = wall.Elapsed.TotalSeconds;
                r.Line($"    lock contentions {Monitor.LockContentionCount - contention}, collections {GC.CollectionCount(0) - gcs} (gen 2: {GC.CollectionCount(2) - gcs2}), paused {GC.GetTotalPauseDuration().TotalMilliseconds - paused:0} ms of {total * 1000:0}");
                // Each thread's own clock gives this rate, while the overall one uses the wall
                // clock up to the slowest thread. With 4 threads averaging 0.4 s and a wall time
                // of 0.5 s, that is 20 a second each and 64 in all.
                double perCore = each / perThread.Average();
                r.Line($"  {threads} threads:  {threads * each / total:0.0} verifications a second in all, {perCore:0.0} a second per thread, "
                    + $"{seconds * perCore:0} times real time each, load {GameRunBenchmark.Load()}");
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
        // Stops at the level's end or after 600 s of game time, so a level that never finishes
        // cannot hold up the bench.
        while (!LevelRecorder.share!.Ended && Time.SinceStart < 600f)
        {
            driver.BeforeFrame();
            host.Step();
        }
        host.RunFor(2f);
        var file = LevelRecorder.share!.File;
        // Frame times are stored as runs, so each length is weighted by its frame count: 600
        // frames of 1/60 s add 10 s.
        double seconds = file.FrameTimes.Sum(f => (double)f.Seconds * f.Frames);
        // The tuple is built before the host is disposed, while the scene's objects can still be
        // asked for points and stars.
        return (file.ToJson(), GoalDetermine.share!.points, canvas.getNumStars(), file.FrameCount, seconds);
    }
}
