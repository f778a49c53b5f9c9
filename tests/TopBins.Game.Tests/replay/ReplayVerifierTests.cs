/*
 * Plays level 1 once in a headless host, keeps the JSON the game saved, and gives it to
 * ReplayVerifier.Verify with true claims, false claims and altered files. The recording is made on
 * first use and shared, so tests work on copies: Edit parses the text, applies one change and
 * writes new text. Verify answers with a RunCheck, compared as a whole where a run is accepted and
 * by its reason where it is refused. The remaining tests look at what surrounds a check: eight
 * threads must get the answers one thread gets, and a game already running on the calling thread
 * must find its state unchanged.
 */
using System.Numerics;
using TopBins.Platform;
using static TopBins.Game.Tests.Replay.LevelReplayTests;

namespace TopBins.Game.Tests.Replay;

/// <summary>
/// The scores server's check of a submitted run: a level the game recorded and saved, played again
/// headless apart from the caller, is accepted with its own points and stars; a claim or a file
/// changed anywhere is refused with the one check that failed; checks at once on several threads
/// agree; nothing reaches the player's folder.
/// </summary>
public sealed class ReplayVerifierTests
{
    /// <summary>
    /// Long enough that the clock should not decide a result; only the time limit case passes a
    /// shorter one.
    /// </summary>
    private static readonly TimeSpan Ample = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Level 1 played to its results panel, as the game saved it: a goal watched again twice (the R
    /// key, then the button in the next turn), a miss, then goals and misses until the balls run out.
    /// </summary>
    private sealed record Recorded(string Json, int Points, int Stars, int Shots, int LastVerdictFrame);

    /// <summary>
    /// Lazy runs the recording once, even when several threads ask for it, and every test then
    /// reads the same immutable result.
    /// </summary>
    private static readonly Lazy<Recorded> Level = new(RecordWholeLevel);

    /// <summary>
    /// Allows 5 frames for the replay to start and 1000 for it to end. Waiting for the start first
    /// matters, since "not playing" is already true before the press takes effect.
    /// </summary>
    private static void WatchTheReplay(HeadlessHost host, Action press)
    {
        press();
        Assert.True(host.StepUntil(() => InstantReplay.share!.IsPlaying, 5), "the replay did not start");
        Assert.True(host.StepUntil(() => !InstantReplay.share!.IsPlaying, 1000));
    }

    private static Recorded RecordWholeLevel()
    {
        string folder = Path.Combine(Application.DataFolder, "replays");
        using var host = OpenLevel(seed: 21, replayFolder: folder);
        // The frame time is uneven on purpose in what follows: it swaps between 1/61 and 1/57 s
        // with each later shot, so the file holds several runs of frame times.
        host.FrameTime = 1f / 61f;
        Shot(host, 2.0f, 0.9f);
        // The two viewings that follow need a goal to show, so a miss here stops the recording
        // with a clear message.
        Assert.True(LevelRecorder.share!.File.Shots[0].IsGoal, "the first shot should score");
        host.RunFor(0.5f);
        WatchTheReplay(host, () => host.Script.TapKey(Key.R));
        WaitForTurn(host);
        WatchTheReplay(host, () => host.Script.Click(InstantReplay.share!.button!.GetComponent<UiRect>()!.ScreenRect.Center));
        // These four follow the first shot, for at most five in all. Targets at x = 6 are meant to
        // miss and the bent ones to score.
        var aims = new (float X, float Height, float Bend)[] { (6f, 1.0f, 0f), (-1.5f, 1.0f, -60f), (6f, 1.0f, 0f), (-2.5f, 1.6f, 40f) };
        foreach (var (x, height, bend) in aims)
        {
            // The level may be over before the aims run out; no shot is taken once the results
            // panel is shown.
            if (CanvasGameControl.instance!.mostrado) break;
            host.FrameTime = host.FrameTime == 1f / 61f ? 1f / 57f : 1f / 61f;
            Shot(host, x, height, bend);
            WaitForTurn(host);
        }
        Assert.True(host.StepUntil(() => CanvasGameControl.instance!.mostrado, 600), "the results panel did not open");
        var recorder = LevelRecorder.share!;
        // The count is taken as the panel opens; 30 more frames must not add to it, which shows
        // that recording stopped there.
        int frames = recorder.File.FrameCount;
        host.StepFrames(30);
        Assert.True(recorder.Ended);
        Assert.Equal(frames, recorder.File.FrameCount);
        var shots = recorder.File.Shots;
        Assert.Contains(shots, s => s.IsGoal);
        Assert.Contains(shots, s => !s.IsGoal);
        // The file kept is the whole recording, to the frame the panel opened in.
        string json = File.ReadAllText(ReplayFile.PathFor(folder, 1));
        Assert.Equal(recorder.File.ToJson(), json);
        // The last verdict's frame is kept so that a later case can cut the file between that
        // verdict and the results panel.
        return new Recorded(json, GoalDetermine.share!.points, CanvasGameControl.instance!.getNumStars(), shots.Count, shots[^1].VerdictFrame);
    }

    [Fact]
    public void AGenuineLevelIsAcceptedWithItsPointsAndStars()
    {
        var level = Level.Value;
        // With 1 or 2 stars, the case that claims one star more still claims a number from 2 to 3.
        Assert.True(level.Points > 0 && level.Stars is > 0 and < 3, $"the run should score some stars, not all: {level.Points} points, {level.Stars} stars");
        var check = ReplayVerifier.Verify(level.Json, level.Points, level.Stars, Ample);
        // Comparing the whole RunCheck also pins the empty reason, the level number 1 and the
        // number of shots.
        Assert.Equal(new RunCheck(true, "", 1, level.Points, level.Stars, level.Shots), check);
    }

    [Fact]
    public void InstantReplaysLeftUnseenCheckAsTheShownOnes()
    {
        var level = Level.Value;
        // The second file has a wrong hash for shot 2, so the two ways of checking must agree on a
        // refusal as well as on an acceptance.
        foreach (var json in new[] { level.Json, Edit(level.Json, f => f.Shots[1] = f.Shots[1] with { PathHash = "00000000000000ff" }) })
        {
            var shown = ReplayVerifier.Verify(json, level.Points, level.Stars, Ample, default, null, showReplays: true);
            Assert.Equal(shown, ReplayVerifier.Verify(json, level.Points, level.Stars, Ample));
        }
    }

    /// <summary>
    /// The text given must itself parse. The change is made on the parsed object and written out
    /// again, so the caller's JSON stays as it was.
    /// </summary>
    private static string Edit(string json, Action<ReplayFile> change)
    {
        var file = ReplayFile.Parse(json, out string? problem)!;
        Assert.Null(problem);
        change(file);
        return file.ToJson();
    }

    /// <summary>The recording cut after its last verdict, as the game saved it before it kept the frames up to the results panel.</summary>
    private static void CutAt(ReplayFile file, int frames)
    {
        // Rebuilds the runs up to the cut. With runs of 50 and 30 frames and a cut at 60, the
        // first is kept whole and the second shortened to 10. A separate list is needed because
        // the original is being walked.
        var runs = new List<(float, int)>();
        int left = frames;
        foreach (var (seconds, count) in file.FrameTimes)
        {
            if (left == 0) break;
            runs.Add((seconds, Math.Min(count, left)));
            left -= Math.Min(count, left);
        }
        file.FrameTimes.Clear();
        file.FrameTimes.AddRange(runs);
        // Samples after the cut go too, so that no pointer input lies beyond the file's last
        // frame.
        file.Pointer.RemoveAll(p => p.Frame > frames);
    }

    /// <summary>
    /// Each name must have a case in the switch below; one without throws ArgumentException.
    /// </summary>
    public static TheoryData<string> Refusals => new()
    {
        "points raised", "stars raised", "a frame's input changed", "a shot's hash changed", "a shot left out",
        "cut at its last verdict", "another build", "junk", "not a replay", "too many frames", "the time limit", "cancelled",
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AChangedClaimOrFileIsRefusedWithItsOwnReason(string change)
    {
        var level = Level.Value;
        string json = level.Json;
        int points = level.Points, stars = level.Stars;
        var limit = Ample;
        using var cancel = new CancellationTokenSource();
        string expected;
        switch (change)
        {
            case "points raised":
                points += 50;
                // Built after the claim was raised, so the message holds the raised number beside
                // the true one.
                expected = $"the points claimed ({points}) are not the run's ({level.Points})";
                break;
            case "stars raised":
                stars += 1;
                expected = $"the stars claimed ({stars}) are not the run's ({level.Stars})";
                break;
            case "a frame's input changed":
                // The pointer as the first kick leaves, moved sideways.
                json = Edit(json, f =>
                {
                    // Samples are in frame order, so the last one at or before the kick's frame is
                    // the pointer position in force when the ball leaves. Moving it 25 pixels
                    // changes the kick itself.
                    int i = f.Pointer.FindLastIndex(p => p.Frame <= f.Shots[0].KickFrame);
                    f.Pointer[i] = f.Pointer[i] with { Position = f.Pointer[i].Position + new Vector2(25f, 0f) };
                });
                expected = "shot 1";
                break;
            case "a shot's hash changed":
                // Picks the second constant if the shot already has the first, so the hash is
                // certain to change. Index 2 is shot 3 in the message.
                json = Edit(json, f => f.Shots[2] = f.Shots[2] with { PathHash = f.Shots[2].PathHash == "0123456789abcdef" ? "fedcba9876543210" : "0123456789abcdef" });
                expected = "shot 3's ball took another path";
                break;
            case "a shot left out":
                json = Edit(json, f => f.Shots.RemoveAt(f.Shots.Count - 1));
                expected = $"the run played {level.Shots} shots and {level.Shots - 1} were recorded";
                break;
            case "cut at its last verdict":
                // Every shot and verdict stays in the file; only the frames leading to the results
                // panel are missing.
                json = Edit(json, f => CutAt(f, level.LastVerdictFrame));
                expected = "the run ends before the level's results panel opens";
                break;
            case "another build":
                json = json.Replace($"\"build\":\"{ReplayFile.CurrentBuild}\"", "\"build\":\"9.8.7.6\"");
                expected = $"it was recorded by build 9.8.7.6 and this is build {ReplayFile.CurrentBuild}, which may not play it the same";
                break;
            case "junk":
                json = "{\"format\": \"topbins-replay\", \"version\": 1,\n \u0000";
                expected = "it is damaged (";
                break;
            case "not a replay":
                json = "[1, 2, 3]";
                expected = "it is not a Top Bins replay";
                break;
            case "too many frames":
                // Frame times are stored as runs, so one added entry takes the count over the
                // limit by as many frames as were recorded, without a large file.
                json = Edit(json, f => f.FrameTimes.Add((1f / 60f, ReplayVerifier.MaxFrames)));
                expected = $"it has {ReplayFile.Parse(json, out _)!.FrameCount} frames, more than the {ReplayVerifier.MaxFrames} a level may take";
                break;
            case "the time limit":
                limit = TimeSpan.FromMilliseconds(1);
                expected = "the run was not played out within the 0.001 s limit";
                break;
            case "cancelled":
                // The token is set before Verify is called, so the check meets the cancellation
                // however fast it runs.
                cancel.Cancel();
                expected = "the check was cancelled before the run was played out";
                break;
            default: throw new ArgumentException(change);
        }
        var check = ReplayVerifier.Verify(json, points, stars, limit, cancel.Token);
        Assert.False(check.Accepted, change);
        // Only the beginning is compared, because some expected texts stop early: the damage
        // reason goes on after its bracket, and the changed input is pinned to shot 1 alone.
        Assert.StartsWith(expected, check.Reason);
        // Holds for the junk case too, whose own text contains a line break.
        Assert.DoesNotContain('\n', check.Reason);
        Assert.DoesNotContain("refused", check.Reason);
    }

    [Fact]
    public void ChecksAtOnceOnEightThreadsAgree()
    {
        var level = Level.Value;
        string moved = Edit(level.Json, f => f.Shots[1] = f.Shots[1] with { PathHash = "00000000000000ff" });
        // The answers of a single thread serve as the yardstick, one for an accepted file and one
        // for a refused file.
        var alone = (ReplayVerifier.Verify(level.Json, level.Points, level.Stars, Ample), ReplayVerifier.Verify(moved, level.Points, level.Stars, Ample));
        // All eight threads wait here for one another, so their checks overlap instead of running
        // one after the other.
        using var start = new Barrier(8);
        var checks = new (RunCheck, RunCheck)[8];
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread writes only to its own slot, and the array is read after all have been
            // joined, so it needs no lock.
            checks[i] = (ReplayVerifier.Verify(level.Json, level.Points, level.Stars, Ample), ReplayVerifier.Verify(moved, level.Points, level.Stars, Ample));
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.True(alone.Item1.Accepted, alone.Item1.Reason);
        Assert.Equal("shot 2's ball took another path", alone.Item2.Reason);
        Assert.All(checks, c => Assert.Equal(alone, c));
    }

    /// <summary>Every file under the folder with its time of writing and a hash of its bytes.</summary>
    private static string[] FolderState(string folder) => Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
        .Select(f => File.Exists(f) ? $"{f} {File.GetLastWriteTimeUtc(f):O} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))[..16]}" : f).ToArray();

    [Fact]
    public void ACheckLeavesThePlayersDataAndGameAsTheyWere()
    {
        var level = Level.Value;
        // The player's game is running on this thread, in the middle of level 7, with a replay of level 1 kept.
        using var host = new HeadlessHost(800, 600, seed: 3);
        string replays = Path.Combine(Application.DataFolder, "replays");
        GameSettings.Current = new GameSettings { ReplayFolder = replays };
        Prefs.DeleteAll();
        LevelProgress.SetNivel(7);
        ProgressStore.SetInt(ProgressKeys.MonedasTotales, 345);
        Directory.CreateDirectory(replays);
        File.WriteAllText(ReplayFile.PathFor(replays, 1), level.Json);
        // The snapshot holds path, write time and content hash, so a file added, removed or
        // rewritten with the same bytes would show.
        var before = FolderState(Application.DataFolder);
        string prefsPath = Prefs.Path;
        var random = EngineRandom.State;
        Log.Info("the player's line");

        // Both outcomes are tried, since a refused run must leave as little behind as an accepted
        // one.
        foreach (string json in new[] { level.Json, Edit(level.Json, f => f.Shots[0] = f.Shots[0] with { PathHash = "00000000000000ff" }) })
            ReplayVerifier.Verify(json, level.Points, level.Stars, Ample);

        Assert.Equal(before, FolderState(Application.DataFolder));
        // The run is played in an engine of its own; the calling thread must still see its own
        // engine, and that engine must not have been disposed.
        Assert.Same(host.Engine, Engine.Current);
        Assert.False(host.Engine.IsDisposed);
        Assert.Equal((prefsPath, 7, 345), (Prefs.Path, LevelProgress.Nivel, ProgressStore.GetInt(ProgressKeys.MonedasTotales, 0)));
        // A single random number drawn from the player's sequence during the check would change
        // this state.
        Assert.Equal(random, EngineRandom.State);
        Assert.Equal((800, 600), (Screen.Width, Screen.Height));
        Assert.Same(host.Script, Input.Source);
        Assert.Equal(replays, GameSettings.Current.ReplayFolder);
        // The checks' own lines stay with their runs.
        Assert.Contains("the player's line", Log.Sink.Texts);
        Assert.DoesNotContain(Log.Sink.Texts, t => t.StartsWith("Replay of level", StringComparison.Ordinal));
        // The player's game must still be able to run on after the checks.
        host.StepFrames(3);
    }
}
