using System.Text;
using TopBins.Bench.Game;
using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Bench.Replay;

/// <summary>
/// What sending a level's play costs the game: on its own thread, the replay document and the
/// body of POST /scores built as the results panel opens, for a scripted level and for a minute of
/// live play (every frame's own length kept); off it, a play kept in a queue that holds the newest
/// play of all fifty levels, each a minute of live play, and the queue read at start.
/// </summary>
public static class ScoresBench
{
    [Benchmark("scores-client")]
    public static void Run(BenchReport r)
    {
        string prefs = Prefs.UseTemporaryFile();
        string folder = Directory.CreateTempSubdirectory("topbins-scores-bench-").FullName;
        try
        {
            var scripted = ScriptedRecording.ThreeShotsOfLevelOne();
            var live = AsLivePlay(scripted, seconds: 60f);
            foreach (var (what, file) in new[] { ("scripted level 1, 3 shots", scripted), ("a minute of live play", live) })
            {
                string json = file.ToJson();
                var play = new ScoreSubmission("0123456789abcdef", "Player ab12", file.Level, 1450, 2, json, 1);
                for (int i = 0; i < 20; i++) play.ToBody();
                var build = Enumerable.Range(0, 50).Select(_ => BenchReport.Time(() => file.ToJson())).ToList();
                var body = Enumerable.Range(0, 50).Select(_ => BenchReport.Time(() => play.ToBody())).ToList();
                long before = GC.GetAllocatedBytesForCurrentThread();
                play.ToBody();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                r.Line($"{what}: replay {Encoding.UTF8.GetByteCount(json) / 1024.0:0.0} kB built in {BenchReport.Median(build) * 1e3:0.00} ms, body in {BenchReport.Median(body) * 1e3:0.00} ms ({allocated / 1024.0:0} kB allocated), medians of 50");
            }

            var queue = new ScoreQueue(Path.Combine(folder, ScoreQueue.FileName));
            string liveJson = live.ToJson();
            for (int level = 1; level <= LevelRules.LevelCount; level++) queue.Put(new ScoreSubmission("0123456789abcdef", "Player ab12", level, level, 1, liveJson, level));
            long size = new FileInfo(queue.Path).Length;
            var put = Enumerable.Range(0, 20).Select(i => BenchReport.Time(() => queue.Put(new ScoreSubmission("0123456789abcdef", "Player ab12", 1 + i, 9, 1, liveJson, 100 + i)))).ToList();
            var read = Enumerable.Range(0, 20).Select(_ => BenchReport.Time(() => queue.Read(out string? _))).ToList();
            r.Line($"queue of 50 such plays ({size / 1024.0 / 1024.0:0.0} MB): a play kept in {BenchReport.Median(put) * 1e3:0} ms (read, replace, written whole), read at start in {BenchReport.Median(read) * 1e3:0} ms, medians of 20, on a worker");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            try { File.Delete(prefs); } catch (IOException) { }
        }
    }

    // The same run with every frame of its own measured length and a pointer that moves each frame, for a minute.
    private static ReplayFile AsLivePlay(ReplayFile file, float seconds)
    {
        var live = new ReplayFile { Level = file.Level, KeeperLevel = file.KeeperLevel, Random = file.Random, Clock = file.Clock };
        var random = new Random(5);
        int frames = (int)(seconds * 60f);
        for (int i = 1; i <= frames; i++)
        {
            live.AddFrame(1f / 60f + (float)(random.NextDouble() - 0.5) * 0.002f);
            if (i % 2 == 0) live.Pointer.Add(new PointerSample(i, true, false, false, new System.Numerics.Vector2(600 + i % 80, 200 + i % 300), 0));
        }
        live.Shots.AddRange(file.Shots);
        return live;
    }
}
