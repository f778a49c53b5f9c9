using TopBins.Game;
using TopBins.Platform;

namespace TopBins.AdServer.Scores;

/// <summary>Checks one submitted run; called on a verification worker thread, one run at a time per thread.</summary>
public interface IRunVerifier
{
    RunCheck Verify(string replayJson, int claimedPoints, int claimedStars, TimeSpan timeLimit, CancellationToken cancel);
}

/// <summary>
/// The game's own check: the run played again headless in a fresh engine on the calling thread.
/// The game reads its data folder as it would on a player's machine (and writes nothing there);
/// here that is a folder that does not exist, as on a new install, so nothing of whoever runs the
/// server (their own game's files) takes part, and a server that is killed leaves nothing behind.
/// </summary>
public sealed class GameRunVerifier : IRunVerifier, IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "topbins-verify-" + Guid.NewGuid().ToString("N"));

    public RunCheck Verify(string replayJson, int claimedPoints, int claimedStars, TimeSpan timeLimit, CancellationToken cancel)
    {
        Application.DataFolder = _folder;
        return ReplayVerifier.Verify(replayJson, claimedPoints, claimedStars, timeLimit, cancel);
    }

    public void Dispose()
    {
        try
        {
            // Should a later build of the game write there after all.
            if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder; the system clears it in time.
        }
    }
}
