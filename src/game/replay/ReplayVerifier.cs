using System.Diagnostics;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>What checking a submitted run found: accepted or the one check that failed, and what the run made.</summary>
public sealed record RunCheck(bool Accepted, string Reason, int Level, int Points, int Stars, int Shots);

/// <summary>
/// Plays a recorded level again, headless, in an engine of its own on the calling thread, and checks
/// that it makes what it claims.
/// </summary>
public static class ReplayVerifier
{
    /// <summary>
    /// The most frames a level's recording may hold: 25 minutes at 60 frames a second (10 at 144),
    /// where a level of 5 to 15 shots takes two or three; a longer file is refused unplayed.
    /// </summary>
    public const int MaxFrames = 90_000;

    /// <summary>
    /// The most frames the level's instant replays may hold it for, on top of its own: the replays
    /// are played at <see cref="HeldFrameTime"/> a frame, some 25 frames each.
    /// </summary>
    public const int MaxHeldFrames = 20_000;

    /// <summary>
    /// The length of a frame an instant replay holds the level in: those frames were never
    /// recorded and move nothing of the level, so they are played as few and as long as the engine takes.
    /// </summary>
    public const float HeldFrameTime = 1f / 3f;

    /// <summary>Frames between looks at the clock and the cancellation.</summary>
    private const int ClockEvery = 32;

    /// <summary>
    /// Plays a replay document headless in a fresh engine of its own on the calling thread (any thread,
    /// many at once), nothing written to disk, and checks it: parses (ReplayFile.Parse), bounds frames,
    /// plays every frame, every shot's verdict and ball-path hash as recorded, and the run's points and
    /// stars equal to the claimed ones. Reason is one line without the "refused: " prefix ("" when accepted).
    /// </summary>
    public static RunCheck Verify(string replayJson, int claimedPoints, int claimedStars, TimeSpan timeLimit, CancellationToken cancel = default) =>
        Verify(replayJson, claimedPoints, claimedStars, timeLimit, cancel, null, showReplays: false);

    /// <summary>Where a verification's wall clock went, in stopwatch ticks (the benchmark reads it).</summary>
    internal sealed class Phases
    {
        public long Parse, Build, Frames, End;
    }

    /// <param name="showReplays">Play the level's instant replays as the game shows them, holding frames (the tests compare the two ways).</param>
    internal static RunCheck Verify(string replayJson, int claimedPoints, int claimedStars, TimeSpan timeLimit, CancellationToken cancel, Phases? phases, bool showReplays)
    {
        var watch = Stopwatch.StartNew();
        var file = ReplayFile.Parse(replayJson ?? "", out string? problem);
        if (file == null) return new RunCheck(false, OneLine(problem ?? "it is not a replay"), 0, 0, 0, 0);
        int frames = file.FrameCount;
        if (frames > MaxFrames) return new RunCheck(false, $"it has {frames} frames, more than the {MaxFrames} a level may take", file.Level, 0, 0, 0);
        // The player's folder as this thread sees it: the run reads it like a game would, and writes nothing there.
        string dataFolder = Application.DataFolder;
        if (phases != null) phases.Parse += watch.ElapsedTicks;
        var check = Engine.Apart(() => Play(file, dataFolder, claimedPoints, claimedStars, watch, timeLimit, cancel, phases, showReplays));
        if (phases != null) phases.End += watch.ElapsedTicks;
        return check;
    }

    private static RunCheck Play(ReplayFile file, string dataFolder, int claimedPoints, int claimedStars, Stopwatch watch, TimeSpan timeLimit, CancellationToken cancel, Phases? phases, bool showReplays)
    {
        // Settings the engine takes as it is made: nothing of the calling thread's run reaches this one.
        Application.DataFolder = dataFolder;
        Prefs.UseMemory();
        using var host = new HeadlessHost(file.ScreenWidth, file.ScreenHeight, seed: 0);
        LevelProgress.SetNivel(file.Level);
        LevelProgress.SetNivelTotal(file.Level);
        ProgressStore.SetInt(ProgressKeys.Publicidad, file.Publicidad);
        // Nothing of the machine that checks: one language wherever it runs, and no installation to
        // register (whose device data would make an id file in the player's folder).
        GameTexts.Choose(GameLanguage.English);
        ProgressStore.SetInt(ProgressKeys.Registrada, 1);
        InAnaliticaController.inicializada = true;
        GameScenes.RegisterAll();
        var playback = new ReplayPlayback(file);
        ReplayPlayback.Pending = playback;
        Input.Source = playback;
        host.LoadScene(SceneNames.GameScene);
        // What only the picture needs: the instant replay's poses, and so its showing.
        if (!showReplays)
        {
            LevelRecorder.share!.recordPoses = false;
            InstantReplay.share!.unseen = true;
        }
        if (phases != null) phases.Build += watch.ElapsedTicks;

        var engine = host.Engine;
        long limitTicks = timeLimit <= TimeSpan.Zero ? 0 : (long)Math.Min(long.MaxValue / 2, timeLimit.TotalSeconds * Stopwatch.Frequency);
        int held = 0;
        for (int step = 1; ; step++)
        {
            float? dt = playback.NextFrameTime();
            if (playback.Outcome != null) break;
            if (dt == null && ++held > MaxHeldFrames)
                return Refused($"its instant replays hold the level for more than {MaxHeldFrames} frames", file, 0, 0);
            if (step % ClockEvery == 1)
            {
                if (cancel.IsCancellationRequested) return Refused("the check was cancelled before the run was played out", file, 0, 0);
                if (watch.ElapsedTicks > limitTicks) return Refused(TimeLimitReason(timeLimit), file, 0, 0);
            }
            Input.BeginFrame();
            engine.Step(dt ?? HeldFrameTime);
        }

        if (phases != null) phases.Frames += watch.ElapsedTicks;
        var recorder = playback.Recorder;
        var played = recorder?.File.Shots ?? [];
        int points = GoalDetermine.share?.points ?? 0;
        var panel = CanvasGameControl.instance;
        int stars = panel?.getNumStars() ?? 0;
        var run = new RunCheck(false, "", file.Level, points, stars, played.Count);
        if (playback.Difference is { } difference) return run with { Reason = difference };
        if (played.Count != file.Shots.Count) return run with { Reason = $"the run played {played.Count} shots and {file.Shots.Count} were recorded" };
        if (panel is not { mostrado: true }) return run with { Reason = "the run ends before the level's results panel opens" };
        if (claimedPoints != points) return run with { Reason = $"the points claimed ({claimedPoints}) are not the run's ({points})" };
        if (claimedStars != stars) return run with { Reason = $"the stars claimed ({claimedStars}) are not the run's ({stars})" };
        return run with { Accepted = true };
    }

    private static RunCheck Refused(string reason, ReplayFile file, int points, int stars) => new(false, reason, file.Level, points, stars, 0);

    private static string TimeLimitReason(TimeSpan limit) =>
        $"the run was not played out within the {limit.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s limit";

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
