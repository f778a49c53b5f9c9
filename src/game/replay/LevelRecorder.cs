using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// Records the level as it is played: from the level's first frame every frame's length and the
/// input the level saw, and for each shot its turn (the ball's spot, the random sequence's place),
/// its kick and verdict frames and a hash of the ball's path; a replay file of it is kept for the
/// level after every verdict when the game has a replay folder. The recording ends with the frame
/// the results panel opens in, and the file is kept once more then: the level's points and stars
/// are what a playback of the whole file gives. It also keeps what the last shot
/// looked like (<see cref="PoseTimeline"/>) for the instant replay. It only watches: nothing it
/// does reaches the level's play.
/// </summary>
public class LevelRecorder : Component
{
    private static readonly EngineSlot<LevelRecorder?> s_share = new();
    public static LevelRecorder? share { get => s_share.Value; set => s_share.Value = value; }


    /// <summary>Seconds of the turn kept before the kick for the instant replay.</summary>
    public float leadIn = 0.6f;

    /// <summary>Seconds after the verdict the instant replay still shows.</summary>
    public float followThrough = 1.2f;

    /// <summary>Keep the last shot's poses for the instant replay (headless tools that show nothing turn it off: it is most of the recorder's cost).</summary>
    public bool recordPoses = true;

    /// <summary>Where the level's replay file goes; null keeps none.</summary>
    public string? folder;

    public Transform? ball;

    public ReplayFile File { get; private set; } = new();

    /// <summary>Every key the input knows, recorded with the pointer.</summary>
    internal static readonly Key[] Keys = Enum.GetValues<Key>();

    private static readonly uint KeyMask = Keys.Aggregate(0u, (mask, key) => mask | 1u << (int)key);

    /// <summary>The timeline of the last shot (being recorded, or finished).</summary>
    public PoseTimeline? LastShot { get; private set; }

    /// <summary>The last shot was a goal: the instant replay may show it.</summary>
    public bool LastShotWasGoal { get; private set; }

    /// <summary>
    /// The last goal's timeline for as long as the REPLAY button offers it: from its verdict
    /// through the next turn until the next kick (the new turn records a timeline of its own).
    /// </summary>
    public PoseTimeline? LastGoal { get; private set; }

    private int _firstFrame;
    private int _recorded;
    private PointerSample _lastSample;
    private bool _haveSample;
    private (int turnFrame, float x, float z, long draws)? _turn;
    private int _kickFrame = -1;
    private ulong _hash;
    private float _afterVerdict = -1f;
    private bool _saveDue;
    private bool _saveFailed;
    // The results panel is open: the run is over and so is its recording.
    private bool _ended;

    /// <summary>The recording reached the frame the results panel opened in, its last.</summary>
    public bool Ended => _ended;

    /// <summary>Takes the level's starting point; called as the scene is built, before anything of it draws a random number.</summary>
    public static ReplayFile Begin(int level, int keeperLevel, int publicidad) => new()
    {
        Level = level,
        KeeperLevel = keeperLevel,
        Publicidad = publicidad,
        ScreenWidth = Screen.Width,
        ScreenHeight = Screen.Height,
        Random = EngineRandom.State,
        Clock = Engine.Current?.Clock ?? default,
    };

    public void Setup(ReplayFile start)
    {
        File = start;
        _firstFrame = Time.FrameCount;
    }

    protected override void Awake()
    {
        share = this;
        Shoot.EventDidPrepareNewTurn += OnNewTurn;
        Shoot.EventShoot += OnKick;
        GoalDetermine.EventFinishShoot += OnVerdict;
    }

    protected override void OnDestroy()
    {
        Shoot.EventDidPrepareNewTurn -= OnNewTurn;
        Shoot.EventShoot -= OnKick;
        GoalDetermine.EventFinishShoot -= OnVerdict;
        LastShot?.Dispose();
        if (share == this) share = null;
    }

    private int FrameNow => Time.FrameCount - _firstFrame;

    private void OnNewTurn()
    {
        var shoot = Shoot.share;
        _turn = (FrameNow, shoot?.BallPositionX ?? 0f, shoot?.BallPositionZ ?? 0f, EngineRandom.State.Draws);
        _kickFrame = -1;
        _afterVerdict = -1f;
        LastShotWasGoal = false;
        // The turn's first pose is taken at the end of this frame, once everything has moved to it.
        // A goal's timeline stays replayable through this turn: its frames are not handed on.
        if (!ReferenceEquals(LastShot, LastGoal)) _retired = LastShot ?? _retired;
        else LastShot?.Dispose();
        _retired?.Dispose();
        LastShot = null;
        _timelineDue = true;
    }

    private bool _timelineDue;
    // The shot before's timeline, whose frames the next one reuses.
    private PoseTimeline? _retired;

    private void OnKick()
    {
        _kickFrame = FrameNow;
        _hash = 14695981039346656037UL;
        LastGoal = null;
        LastShot?.MarkKick();
    }

    private void OnVerdict(bool isGoal, Area area)
    {
        if (_turn is { } turn)
        {
            File.Shots.Add(new ShotRecord(turn.turnFrame, turn.x, turn.z, turn.draws, _kickFrame, FrameNow, isGoal, area, _kickFrame >= 0 ? _hash.ToString("x16") : ""));
        }
        _kickFrame = -1;
        _afterVerdict = 0f;
        LastShotWasGoal = isGoal;
        // The same timeline object: its follow-through is still captured into it until the next turn.
        LastGoal = isGoal && LastShot is { KickIndex: >= 0 } shot ? shot : null;
        _saveDue = true;
    }

    protected override void Update()
    {
        // Every frame the level runs, in order: its length and its input.
        int frame = FrameNow;
        if (_ended || frame <= _recorded) return;
        _recorded = frame;
        File.AddFrame(Time.DeltaTime);
        uint keys = Input.KeysHeld & KeyMask;
        var sample = new PointerSample(frame, Input.PointerHeld, Input.PointerDown, Input.PointerUp, Input.PointerPosition, keys);
        if (!_haveSample || !SameInput(sample, _lastSample))
        {
            File.Pointer.Add(sample);
            _lastSample = sample;
            _haveSample = true;
        }
        if (_kickFrame >= 0 && ball != null) HashBall(ball.Position);
    }

    private static bool SameInput(in PointerSample a, in PointerSample b) =>
        a.Held == b.Held && a.Pressed == b.Pressed && a.Released == b.Released && a.Position == b.Position && a.Keys == b.Keys;

    private void HashBall(Vector3 p)
    {
        foreach (float v in stackalloc[] { p.X, p.Y, p.Z })
        {
            uint bits = (uint)BitConverter.SingleToInt32Bits(v);
            for (int i = 0; i < 4; i++)
            {
                _hash ^= (bits >> (8 * i)) & 0xFF;
                _hash *= 1099511628211UL;
            }
        }
    }

    protected override void LateUpdate()
    {
        if (!recordPoses) _timelineDue = false;
        if (_timelineDue && ball != null && Engine.Current is { } engine)
        {
            _timelineDue = false;
            LastShot = new PoseTimeline(engine.Objects.Where(o => !o.IsDestroyed).Select(o => o.Transform), ball, _retired);
            _retired = null;
        }
        else if (LastShot != null && recordPoses && _afterVerdict < followThrough)
        {
            LastShot.Capture(Time.DeltaTime);
            LastShot.TrimLeadIn(leadIn);
            if (_afterVerdict >= 0f) _afterVerdict += Time.DeltaTime;
        }
        // The panel opens from a timed call after every Update: this frame is recorded, and is the last.
        if (!_ended && CanvasGameControl.instance is { mostrado: true })
        {
            _ended = true;
            _saveDue = true;
        }
        if (_saveDue)
        {
            _saveDue = false;
            Save();
        }
    }

    private void Save()
    {
        if (folder == null) return;
        string path = ReplayFile.PathFor(folder, File.Level);
        try
        {
            File.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Said once a level; each later shot tries again.
            if (!_saveFailed) Log.Error($"The level's replay could not be saved to {path} ({e.Message.TrimEnd('.')}); play goes on.");
            _saveFailed = true;
        }
    }
}
