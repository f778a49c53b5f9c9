using System.Text.Json;
using TopBins.AdServer.Scores;
using TopBins.Game;

namespace TopBins.AdServer.Tests;

/// <summary>
/// A stand-in for the game's run check: a replay {"level": N} is accepted as claimed, one that also
/// holds "refuse": "why" is refused for that reason. While <see cref="Gate"/> is shut every check
/// waits on it (or on its time running out).
/// </summary>
public sealed class FakeVerifier : IRunVerifier
{
    private int _started;

    public ManualResetEventSlim Gate { get; } = new(true);

    public int Started => Volatile.Read(ref _started);

    public RunCheck Verify(string replayJson, int claimedPoints, int claimedStars, TimeSpan timeLimit, CancellationToken cancel)
    {
        Interlocked.Increment(ref _started);
        Gate.Wait(cancel);
        using var doc = JsonDocument.Parse(replayJson);
        var root = doc.RootElement;
        int level = root.TryGetProperty("level", out var l) && l.TryGetInt32(out int n) ? n : 0;
        if (root.TryGetProperty("refuse", out var why)) return new RunCheck(false, why.GetString()!, level, 0, 0, 0);
        return new RunCheck(true, "", level, claimedPoints, claimedStars, 1);
    }
}
