using TopBins.Game;

namespace TopBins.AdServer.Scores;

/// <summary>Checks one submitted run; called on a verification worker thread, one run at a time per thread.</summary>
public interface IRunVerifier
{
    RunCheck Verify(string replayJson, int claimedPoints, int claimedStars, TimeSpan timeLimit, CancellationToken cancel);
}

/// <summary>The game's own check: the run played again headless in a fresh engine on the calling thread.</summary>
public sealed class GameRunVerifier : IRunVerifier
{
    public RunCheck Verify(string replayJson, int claimedPoints, int claimedStars, TimeSpan timeLimit, CancellationToken cancel) =>
        ReplayVerifier.Verify(replayJson, claimedPoints, claimedStars, timeLimit, cancel);
}
