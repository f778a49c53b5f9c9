using TopBins.Game.Scenes;
using TopBins.Platform;
using TopBins.Replay;

namespace TopBins.Game.Tests.Replay;

/// <summary>
/// Damaged and made-up replay files, as a player or an attacker could hand the game: each is
/// refused in one line or plays to its end within its frames (a file of huge random draws once
/// spun for minutes before its level started).
/// </summary>
public sealed class ReplayFuzzTests
{
    private const int Files = 120;
    // Frames played of an accepted file; beyond them a file only plays more of the same frames.
    private const int PlayedFrames = 2000;

    /// <summary>Plays an accepted file as the app does; true when its playback came to its end.</summary>
    internal static bool PlaysToItsEnd(ReplayFile file)
    {
        using var host = new HeadlessHost(1280, 720, seed: 999);
        Prefs.DeleteAll();
        Prefs.SetInt(ProgressKeys.Nivel, file.Level);
        GameScenes.RegisterAll();
        var playback = new ReplayPlayback(file);
        ReplayPlayback.Pending = playback;
        Input.Source = playback;
        host.LoadScene(SceneNames.GameScene);
        int frames = Math.Min(file.FrameCount, PlayedFrames);
        host.StepFrames(frames);
        return file.FrameCount > PlayedFrames || host.StepUntil(() => playback.Outcome != null, 10);
    }

    [Fact]
    public async Task EveryMutatedFileIsRefusedOrPlaysWithinItsFrames()
    {
        string json = LevelReplayTests.RecordLevel().ToJson();
        var random = new Random(27);
        int accepted = 0;
        var failures = new List<string>();
        for (int i = 0; i < Files; i++)
        {
            string mutated = ReplayMutator.Mutate(json, random);
            var file = ReplayFile.Parse(mutated, out string? problem);
            if (file == null)
            {
                Assert.False(string.IsNullOrEmpty(problem));
                continue;
            }
            accepted++;
            // A frame that never ends would hold the test: each play gets a thread and a generous minute.
            var play = Task.Run(() => PlaysToItsEnd(file));
            if (await Task.WhenAny(play, Task.Delay(TimeSpan.FromMinutes(1))) != play) failures.Add($"file {i} hangs (random {file.Random}, clock {file.Clock})");
            else if (!await play) failures.Add($"file {i} did not come to its end in {file.FrameCount} frames");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.InRange(accepted, 1, Files - 1);
    }
}
