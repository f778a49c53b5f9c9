using System.Diagnostics;
using TopBins.Replay;

namespace TopBins.Game.Tests.Match;

/// <summary>
/// The same seed and the same scripted player give the same level: every shot's ball path, verdict
/// and points, and the stored progress, in fresh engines of one process and in separate processes.
/// </summary>
public sealed class ReproducibleRunTests
{
    // Levels whose shots strike the wall, enter two of the keeper's dive volumes at once and find
    // the posts: the places where an order left to chance shows.
    private static readonly (int Nivel, int Seed, int Player)[] Levels = [(20, 6, 6), (50, 9, 23), (35, 8, 9)];

    private static List<string> PlayAll() =>
        Levels.SelectMany(l => LevelReplay.Lines(l.Nivel, l.Seed, l.Player)).ToList();

    [Fact]
    public void AWholeLevelPlaysTheSameInTwoFreshEngines()
    {
        foreach (var (nivel, seed, player) in Levels)
        {
            var first = LevelReplay.Play(nivel, seed, player);
            // The second engine's bodies get other ids from the physics library.
            Jitter2.World.RequestId(977);
            var second = LevelReplay.Play(nivel, seed, player);

            Assert.Equal(first.Lines(), second.Lines());
            // A real level, played through to its results.
            Assert.True(first.Shots.Count >= 5, string.Join("\n", first.Lines()));
            Assert.Contains(first.Shots, s => s.IsGoal);
            Assert.Contains(first.Shots, s => !s.IsGoal);
            Assert.Equal(first.Shots.Count, first.Shots.Select(s => s.PathHash).Distinct().Count());
            Assert.Contains("\"nivelTotal\"", first.Store);
        }
    }

    [Fact]
    public void AWholeLevelPlaysTheSameInTwoProcesses()
    {
        var here = PlayAll();
        var one = RunChild();
        var two = RunChild();
        Assert.Equal(here, one);
        Assert.Equal(here, two);
    }

    private static List<string> RunChild()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TopBins.Replay.dll"));
        foreach (var (nivel, seed, player) in Levels) start.ArgumentList.Add($"{nivel}:{seed}:{player}");
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line) lines.Add(line);
        if (!process.WaitForExit(TimeSpan.FromMinutes(2))) process.Kill();
        Assert.True(process.ExitCode == 0, errors.Result);
        return lines;
    }
}
