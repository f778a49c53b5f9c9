using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// Plays a recorded level in place of the player: the host takes each frame's length and input
/// from the file, from the level's first frame to its last recorded one, then the player's own
/// input again. The level being built picks up the file's random state and clock
/// (<see cref="Pending"/>). When the frames run out, the shots played are checked against the
/// recorded ones and the outcome logged in one line.
/// </summary>
public sealed class ReplayPlayback : IRecordedInputSource, IFrameTimeSource
{
    /// <summary>The playback the next level built starts from; the level takes it (once).</summary>
    public static ReplayPlayback? Pending { get => s_pending.Value; set => s_pending.Value = value; }

    private static readonly EngineSlot<ReplayPlayback?> s_pending = new();

    private readonly IInputSource? _after;
    private int _frame;
    private int _runIndex;
    private int _runUsed;
    private int _sampleIndex = -1;
    private bool _held;
    private InputSnapshot _last;

    public ReplayPlayback(ReplayFile file, IInputSource? after = null)
    {
        File = file;
        _after = after;
        FrameCount = file.FrameCount;
    }

    public ReplayFile File { get; }
    public int FrameCount { get; }

    /// <summary>Frames handed out so far.</summary>
    public int FramesPlayed => _frame;

    public bool Finished => _frame >= FrameCount;

    /// <summary>Its frames still play (ads on screen take none of their input); false once the player's input is handed on.</summary>
    public bool PlaysRecording => !(Finished && Outcome != null && _frame > 0 && _after != null);

    /// <summary>What the check at the end found; null until then.</summary>
    public string? Outcome { get; private set; }

    /// <summary>The recorder of the level being played, whose shots are checked at the end.</summary>
    public LevelRecorder? Recorder { get; set; }

    /// <summary>Puts the engine where the recorded level began; the level's builder calls it first.</summary>
    public void ApplyStart()
    {
        EngineRandom.Restore(File.Random);
        if (Engine.Current is { } engine) engine.Clock = File.Clock;
    }

    public float? NextFrameTime()
    {
        // An instant replay inside the recorded level holds the engine: those frames were never recorded.
        _held = Engine.Current?.Hold != null;
        if (_held || Finished)
        {
            if (!_held && Outcome == null) Check();
            return null;
        }
        _frame++;
        var run = File.FrameTimes[_runIndex];
        float seconds = run.Seconds;
        if (++_runUsed >= run.Frames)
        {
            _runIndex++;
            _runUsed = 0;
        }
        while (_sampleIndex + 1 < File.Pointer.Count && File.Pointer[_sampleIndex + 1].Frame <= _frame) _sampleIndex++;
        return seconds;
    }

    public InputSnapshot Read()
    {
        if (_held) return new InputSnapshot { PointerPosition = _last.PointerPosition };
        if (Finished && Outcome != null && _frame > 0 && _after != null) return _after.Read();
        if (_sampleIndex < 0) return _last = default;
        var sample = File.Pointer[_sampleIndex];
        var snapshot = sample.ToSnapshot();
        // Edges belong to the frame they were recorded in only.
        if (sample.Frame != _frame)
        {
            snapshot.PointerPressed = false;
            snapshot.PointerReleased = false;
        }
        return _last = snapshot;
    }

    /// <summary>Where the shots played first differ from the recorded ones ("shot 2's ball took another path"); null when they do not, or until the check.</summary>
    public string? Difference { get; private set; }

    private void Check()
    {
        var played = Recorder?.File.Shots ?? new List<ShotRecord>();
        var recorded = File.Shots;
        string? difference = Difference = Compare(recorded, played);
        Outcome = difference == null
            ? $"Replay of level {File.Level}: {recorded.Count} shot{(recorded.Count == 1 ? "" : "s")} played, every verdict and ball path as recorded."
            : $"Replay of level {File.Level} differs from its recording: {difference}.";
        if (difference == null) Log.Info(Outcome);
        else Log.Error(Outcome);
    }

    /// <summary>The first recorded shot that was not played the same (its verdict, then its ball's path); null when every one was. Shots played beyond the recorded ones are not looked at.</summary>
    public static string? Compare(IReadOnlyList<ShotRecord> recorded, IReadOnlyList<ShotRecord> played)
    {
        for (int i = 0; i < recorded.Count; i++)
        {
            if (i >= played.Count) return $"shot {i + 1} was not played";
            var r = recorded[i];
            var p = played[i];
            if (r.IsGoal != p.IsGoal || r.Area != p.Area) return $"shot {i + 1} was recorded {Verdict(r)} and played {Verdict(p)}";
            if (r.PathHash != p.PathHash) return $"shot {i + 1}'s ball took another path";
        }
        return null;
    }

    private static string Verdict(ShotRecord s) => s.IsGoal ? "a goal in " + s.Area : "a miss";
}
