using TopBins.Tests;

namespace TopBins.Game.Tests.Scores;

/// <summary>A writer of the scores queue killed (SIGKILL) mid-burst leaves a whole queue that holds every play it reported.</summary>
public sealed class ScoreQueueKillTests
{
    [Fact]
    public void EveryPlayAWriterReportedSurvivesItsKill()
    {
        string folder = Directory.CreateTempSubdirectory("topbins-queue-").FullName;
        try
        {
            var queue = new ScoreQueue(Path.Combine(folder, ScoreQueue.FileName));
            var random = new Random(3);
            var reported = new List<int>();
            for (int round = 0; round < 4; round++)
            {
                int before = reported.Count;
                KillMidBurst(queue.Path, first: round * 10_000, killAfter: 30 + random.Next(40), spin: random.Next(4000), reported);
                Assert.True(reported.Count - before >= 30, $"round {round}: the writer reported too few writes");

                var plays = queue.Read(out string? problem);
                Assert.Null(problem);
                Assert.Equal(plays.Count, plays.Select(p => p.Level).Distinct().Count());
                // Each level holds its last reported play, or one written just before the kill landed.
                foreach (int last in reported.GroupBy(i => 1 + i % 50).Select(g => g.Max()))
                {
                    var play = Assert.Single(plays, p => p.Level == 1 + last % 50);
                    Assert.True(play.Points >= last && play.Made == play.Points, $"level {play.Level} holds play {play.Points}, but {last} was reported");
                }
            }
            // A start tidies what the killed writers left beside the file.
            queue.RemoveStaleTemporaryFiles();
            Assert.Equal([ScoreQueue.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void KillMidBurst(string path, int first, int killAfter, int spin, List<int> reported)
        => KilledWriter.RunAndKill("TopBins.Replay.dll", ["queue", path, first.ToString()], killAfter, spin, reported);
}
