using System.Diagnostics;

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
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TopBins.Replay.dll"));
        foreach (string a in new[] { "queue", path, first.ToString() }) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        try
        {
            var deadline = Stopwatch.StartNew();
            int seen = 0;
            while (seen < killAfter && deadline.Elapsed < TimeSpan.FromSeconds(60))
            {
                string? line = child.StandardOutput.ReadLine();
                if (line == null) break;
                reported.Add(int.Parse(line));
                seen++;
            }
            // Land the kill somewhere inside the next writes rather than right after a report.
            Thread.SpinWait(spin * 100);
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }
        while (child.StandardOutput.ReadLine() is { } rest)
            if (int.TryParse(rest, out int i)) reported.Add(i);
    }
}
