using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// After a goal, the REPLAY button (and the R key) shows the last shot again from the back camera
/// at half speed, then puts everything back as it stood. While it plays the engine is held
/// (<see cref="Engine.Hold"/>): the level's clock, physics and components stand still, and every
/// transform it moved gets its exact pose back, so the level goes on as if nothing had happened.
/// </summary>
public class InstantReplay : Component
{
    private static readonly EngineSlot<InstantReplay?> s_share = new();
    public static InstantReplay? share { get => s_share.Value; set => s_share.Value = value; }


    public float speed = 0.5f;
    public GameObject? button;
    public GameObject? label;
    public Transform? backCamera;
    public Camera? mainCamera;
    public TrailRenderer? trail;

    /// <summary>The replay's view stands where the back camera stood this turn, raised above the boards behind the goal.</summary>
    public float viewHeight = 3.4f;
    public float viewFieldOfView = 40f;

    /// <summary>Seconds of ribbon shown behind the ball.</summary>
    public float trailSeconds = 0.5f;

    /// <summary>
    /// Nothing is shown (a recorded level checked headless, its recorder keeping no poses): the
    /// button still comes after a goal and goes at the next kick as in play, so presses land where
    /// they landed, and a press of it or of R passes as a replay already watched. A shown replay
    /// holds the engine for frames that were never recorded and puts the level back exactly as it
    /// stood, the button up again, so the level goes on the same.
    /// </summary>
    public bool unseen;

    private PoseTimeline? _timeline;
    private (Transform t, TransformPose pose)[] _saved = Array.Empty<(Transform, TransformPose)>();
    private TrailPoint[] _savedTrail = Array.Empty<TrailPoint>();
    private float _savedFov;
    private readonly List<(Material m, Color color, Shader? shader)> _savedMaterials = new();
    private TransformPose[] _current = Array.Empty<TransformPose>();
    private int _applied;
    private float _time;
    private bool _restored;

    public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        share = this;
        Shoot.EventShoot += HideButton;
        Shoot.EventDidPrepareNewTurn += OnNewTurn;
        GoalDetermine.EventFinishShoot += OnVerdict;
    }

    protected override void OnDestroy()
    {
        Shoot.EventShoot -= HideButton;
        Shoot.EventDidPrepareNewTurn -= OnNewTurn;
        GoalDetermine.EventFinishShoot -= OnVerdict;
        if (IsPlaying && Engine.Current is { } engine) engine.Hold = null;
    }

    protected override void Start()
    {
        button?.SetActive(false);
        label?.SetActive(false);
    }

    private void HideButton() => button?.SetActive(false);

    // The button stays up through the next turn until the next kick.
    private void OnNewTurn() { }

    private void OnVerdict(bool isGoal, Area area)
    {
        // Without a recorder keeping poses there is nothing to show: no button that does nothing.
        if (isGoal && (unseen || LevelRecorder.share is { recordPoses: true })) button?.SetActive(true);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.R)) ReplayPulsado();
    }

    /// <summary>The REPLAY button: plays the last shot if it was a goal.</summary>
    public void ReplayPulsado()
    {
        if (unseen) return;
        var recorder = LevelRecorder.share;
        var engine = Engine.Current;
        // The goal stays replayable through the next turn, as long as its button shows.
        if (IsPlaying || engine == null || recorder?.LastGoal is not { KickIndex: >= 0 } timeline) return;
        if (button == null || !button.ActiveSelf) return;
        _timeline = timeline;
        _started = false;
        _restored = false;
        IsPlaying = true;
        button?.SetActive(false);
        // The replay takes over from the next frame, so what it puts back is the level as this frame leaves it.
        engine.Hold = Tick;
    }

    private bool _started;
    private int _backIndex = -1;

    private void Begin(Engine engine, PoseTimeline timeline)
    {
        _started = true;
        _saved = engine.Objects.Where(o => !o.IsDestroyed).Select(o => (o.Transform, o.Transform.CapturePose())).ToArray();
        _savedTrail = trail?.Points.ToArray() ?? Array.Empty<TrailPoint>();
        if (mainCamera != null) _savedFov = mainCamera.FieldOfView;
        SeeThrough();
        _current = timeline.Base.ToArray();
        _backIndex = backCamera == null ? -1 : timeline.Transforms.ToList().IndexOf(backCamera);
        for (int i = 0; i < _current.Length; i++)
            if (!timeline.Transforms[i].GameObject.IsDestroyed) timeline.Transforms[i].ShowPose(_current[i]);
        _applied = 0;
        _time = MathF.Max(0f, timeline.KickTime - 0.4f);
        label?.SetActive(true);
    }

    private void Tick(float dt)
    {
        if (!_started)
        {
            if (Engine.Current is { } engine) Begin(engine, _timeline!);
            Show();
            return;
        }
        if (!_restored)
        {
            _time += dt * speed;
            if (_time >= _timeline!.Duration || Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Space)) Restore();
            else Show();
        }
        // Play resumes once nothing is pressed, so no press begun during the replay reaches the level.
        if (_restored && !Input.PointerHeld && !Input.GetMouseButtonUp(0) && !AnyKeyHeld())
        {
            IsPlaying = false;
            if (Engine.Current is { } engine) engine.Hold = null;
        }
    }

    private static bool AnyKeyHeld()
    {
        foreach (Key key in LevelRecorder.Keys) if (Input.GetKey(key)) return true;
        return false;
    }

    // Shows the timeline at _time: every frame up to it, and the next one blended in.
    private void Show()
    {
        var timeline = _timeline!;
        var frames = timeline.Frames;
        float start = 0f;
        int index = 0;
        while (index < frames.Count && start + frames[index].Seconds <= _time) start += frames[index++].Seconds;
        for (; _applied < index; _applied++)
        {
            var f = frames[_applied];
            for (int k = 0; k < f.Count; k++)
            {
                _current[f.Changed[k]] = f.Poses[k];
                Put(f.Changed[k], f.Poses[k]);
            }
        }
        Vector3 ballAt = index > 0 ? frames[index - 1].Ball : timeline.BaseBall;
        if (index < frames.Count)
        {
            var next = frames[index];
            float a = next.Seconds > 0f ? Math.Clamp((_time - start) / next.Seconds, 0f, 1f) : 1f;
            for (int k = 0; k < next.Count; k++)
            {
                var from = _current[next.Changed[k]];
                var to = next.Poses[k];
                Put(next.Changed[k], new TransformPose(Vector3.Lerp(from.LocalPosition, to.LocalPosition, a),
                    Quaternion.Slerp(from.LocalRotation, to.LocalRotation, a), Vector3.Lerp(from.LocalScale, to.LocalScale, a), 0));
            }
            ballAt = Vector3.Lerp(ballAt, next.Ball, a);
        }
        ShowTrail(index, ballAt);
        // The view from behind the goal, as the back camera stood for this turn.
        if (mainCamera != null && backCamera != null)
        {
            int back = _backIndex;
            if (back >= 0)
            {
                Vector3 p = _current[back].LocalPosition;
                p = backCamera.Parent?.TransformPoint(p) ?? p;
                mainCamera.Transform.Position = new Vector3(p.X, viewHeight, p.Z);
                mainCamera.Transform.LookAt(Vector3.Lerp(timeline.BaseBall, ballAt, 0.5f) + new Vector3(0f, 0.4f, 0f));
                mainCamera.FieldOfView = viewFieldOfView;
            }
        }
    }

    private void Put(int index, in TransformPose pose)
    {
        var t = _timeline!.Transforms[index];
        if (!t.GameObject.IsDestroyed) t.ShowPose(pose);
    }

    private void ShowTrail(int index, Vector3 ballAt)
    {
        if (trail == null) return;
        var frames = _timeline!.Frames;
        var points = new List<TrailPoint>();
        float now = Platform.Time.SinceStart;
        float span = 0f;
        int first = index;
        while (first > 0 && span < trailSeconds) span += frames[--first].Seconds;
        int kick = Math.Max(0, _timeline.KickIndex);
        for (int i = Math.Max(first, kick); i < index; i++) points.Add(new TrailPoint(frames[i].Ball, now));
        if (index > kick) points.Add(new TrailPoint(ballAt, now));
        trail.SetPoints(points);
    }

    // From behind the goal the keeper, the net and the wall are drawn see-through, as the back camera shows them.
    private void SeeThrough()
    {
        _savedMaterials.Clear();
        var materials = new List<Material>();
        if (SwitchCamera.share is { } s)
            foreach (var m in new[] { s._matGK1, s._matGK2, s._matGK3, s._matNetGoal }) if (m != null) materials.Add(m);
        foreach (var m in materials.Distinct())
        {
            _savedMaterials.Add((m, m.Color, m.Shader));
            m.Color = m.Color.WithAlpha(0.4f);
            m.Shader = Shader.Find(ResourcePaths.TransparentDiffuseShader) ?? m.Shader;
        }
    }

    private void Restore()
    {
        _restored = true;
        foreach (var (t, pose) in _saved) if (!t.GameObject.IsDestroyed) t.RestorePose(pose);
        trail?.SetPoints(_savedTrail);
        if (mainCamera != null) mainCamera.FieldOfView = _savedFov;
        foreach (var (m, color, shader) in _savedMaterials)
        {
            m.Color = color;
            if (shader != null) m.Shader = shader;
        }
        _savedMaterials.Clear();
        label?.SetActive(false);
        button?.SetActive(true);
    }
}
