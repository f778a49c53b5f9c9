/*
 * Stress-tests the replay parser and the playback with damaged input, after timing how fast the
 * random sequence can be restored. Files are mutated and parsed one after another; refusals are
 * tallied by reason and the accepted files go on to a parallel stage. There each file plays in its
 * own headless host, and its wall time is compared with the time its frames cover. A timer watches
 * the running plays through a shared dictionary, so a play that never returns is still recorded.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using TopBins.Bench.Game;
using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;
using TopBins.Replay;

namespace TopBins.Bench.Replay;

/// <summary>
/// Two thousand damaged and made-up replay files, mutated from a real recording of level 1: each
/// must be refused in one line or play to its end in no longer than its frames last. Counts hangs
/// (a play slower than its frames, or one that does not end) and crashes; and times restoring the
/// random sequence at draws from none to 2^62.
/// </summary>
public static class ReplayFuzzBench
{
    private const int Files = 2000;
    private const int PlayedFrames = 2000;

    [Benchmark("replay-fuzz")]
    public static void Run(BenchReport r)
    {
        foreach (long draws in new[] { 0L, 100_000L, 1_000_000_000L, 1L << 62 })
        {
            EngineRandom.Restore(new RandomState(7, draws));
            // The untimed call above runs first, so one-time start-up cost stays out of the
            // samples.
            var times = Enumerable.Range(0, 20).Select(_ => BenchReport.Time(() => EngineRandom.Restore(new RandomState(7, draws)))).ToList();
            r.Line($"restoring the random sequence at draw {draws}: {BenchReport.Median(times) * 1e6:0} us (middle of 20)");
        }

        string prefs = Prefs.UseTemporaryFile();
        string json = ScriptedRecording.ThreeShotsOfLevelOne().ToJson();
        // If the undamaged recording were refused, every refusal below would say nothing about the
        // mutations, so the run stops here.
        if (ReplayFile.Parse(json, out string? refused) == null) throw new InvalidOperationException("the recording itself is refused: " + refused);
        // One seeded generator, drawn from in file order before any parallel work, ties a reported
        // file index to the same sequence of draws on each run.
        var random = new Random(2027);
        var accepted = new List<(int index, ReplayFile file)>();
        var reasons = new Dictionary<string, int>();
        var parse = Stopwatch.StartNew();
        for (int i = 0; i < Files; i++)
        {
            var file = ReplayFile.Parse(ReplayMutator.Mutate(json, random), out string? problem);
            if (file != null) { accepted.Add((i, file)); continue; }
            // Numbers become N so that refusals differing only in their values share one count:
            // "frame 12 at -3.5" is tallied as "frame N at N".
            string key = Regex.Replace(problem ?? "?", @"-?\d[\d.E+-]*", "N");
            reasons[key] = reasons.GetValueOrDefault(key) + 1;
        }
        parse.Stop();

        var hangs = new ConcurrentBag<string>();
        var crashes = new ConcurrentBag<string>();
        double slowest = 0;
        var wall = Stopwatch.StartNew();
        var watched = new ConcurrentDictionary<int, Stopwatch>();
        using var watchdog = new Timer(_ =>
        {
            // A play stuck far beyond its frames is a hang, whether or not it ever ends.
            foreach (var (i, clock) in watched) if (clock.Elapsed > TimeSpan.FromSeconds(60)) hangs.Add($"file {i} still playing after {clock.Elapsed.TotalSeconds:0} s");
        }, null, 10_000, 10_000);
        // Half of one processor rounds down to 0, which ParallelOptions rejects, hence the minimum
        // of 1.
        Parallel.ForEach(accepted, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, item =>
        {
            Prefs.UseTemporaryFile();
            var clock = Stopwatch.StartNew();
            watched[item.index] = clock;
            try
            {
                bool ended = Play(item.file, out double seconds);
                double took = clock.Elapsed.TotalSeconds;
                // Ratio of wall time to frame time: 0.5 s for 10 s of frames gives 0.05. The floor
                // of 1 ms avoids dividing by zero, and the lock keeps workers from overwriting
                // each other's maximum.
                lock (hangs) slowest = Math.Max(slowest, took / Math.Max(seconds, 1e-3));
                if (!ended) hangs.Add($"file {item.index} did not end within its {item.file.FrameCount} frames");
                else if (took > seconds + 1.0) hangs.Add($"file {item.index} took {took:0.0} s to play {seconds:0.0} s of frames");
            }
            catch (Exception e)
            {
                crashes.Add($"file {item.index}: {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                watched.TryRemove(item.index, out _);
                try { File.Delete(Prefs.Path); } catch (IOException) { }
            }
        });
        try { File.Delete(prefs); } catch (IOException) { }

        r.Line($"{Files} mutated files: {Files - accepted.Count} refused in {parse.Elapsed.TotalMilliseconds:0} ms, {accepted.Count} accepted and played (up to {PlayedFrames} frames each) in {wall.Elapsed.TotalSeconds:0.0} s");
        foreach (var (reason, count) in reasons.OrderByDescending(p => p.Value).Take(8)) r.Line($"  refused {count,4}: {reason}");
        r.Line($"hangs: {hangs.Distinct().Count()}, crashes: {crashes.Count} (both must be 0); slowest play {slowest:0.000} of its frames' length");
        foreach (string line in hangs.Distinct().Concat(crashes).Take(10)) r.Line("  " + line);
    }

    /// <summary>
    /// Plays at most PlayedFrames frames and gives the time they cover. A file longer than that
    /// counts as ended because it was cut short; any other must reach an outcome, with a little
    /// extra stepping allowed.
    /// </summary>
    private static bool Play(ReplayFile file, out double seconds)
    {
        using var host = new HeadlessHost(1280, 720, seed: 999);
        Prefs.DeleteAll();
        Prefs.SetInt(ProgressKeys.Nivel, file.Level);
        GameScenes.RegisterAll();
        var playback = new ReplayPlayback(file);
        ReplayPlayback.Pending = playback;
        Input.Source = playback;
        host.LoadScene(GameScene.Name);
        int frames = Math.Min(file.FrameCount, PlayedFrames);
        seconds = 0;
        int left = frames;
        // Frame times are runs of equal length, and the last run is cut at the cap. With 1500
        // frames of 1/60 s then 800 of 1/30 s, 2000 frames take 1500 and 500, about 41.7 s.
        foreach (var (length, count) in file.FrameTimes)
        {
            int n = Math.Min(count, left);
            seconds += (double)length * n;
            if ((left -= n) == 0) break;
        }
        host.StepFrames(frames);
        return file.FrameCount > PlayedFrames || host.StepUntil(() => playback.Outcome != null, 10);
    }
}
