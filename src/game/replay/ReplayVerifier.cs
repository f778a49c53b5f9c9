namespace TopBins.Game;

/// <summary>What checking a submitted run found: accepted or the one check that failed, and what the run made.</summary>
public sealed record RunCheck(bool Accepted, string Reason, int Level, int Points, int Stars, int Shots);

/// <summary>
/// Plays a recorded level again, headless, in an engine of its own on the calling thread, and checks
/// that it makes what it claims.
/// </summary>
public static class ReplayVerifier
{
    public static RunCheck Verify(string replayJson, int claimedPoints, int claimedStars, TimeSpan timeLimit, CancellationToken cancel = default)
    {
        var file = ReplayFile.Parse(replayJson, out string? problem);
        if (file == null) return new RunCheck(false, problem ?? "it is not a replay", 0, 0, 0, 0);
        return new RunCheck(false, "runs cannot be checked yet", file.Level, 0, 0, file.Shots.Count);
    }
}
