using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// A running change of a transform or a value from A to B over a duration, after an optional delay,
/// bent by an easing curve. Made by the static factories below, set up by chaining (SetDelay, SetEase,
/// OnUpdate, OnComplete...), and advanced by the <see cref="TweenSystem"/> every frame. A tween
/// belongs to an object (the moved transform's, or the one given): when that object is destroyed the
/// tween dies with it and never runs again.
/// </summary>
public abstract class Tween
{
    // Ten frames of 0.1 s are one second: compare times with a little slack, as the scheduler does.
    private const double Slack = 1e-6;

    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private double _elapsed;
    private bool _started;

    protected Tween(GameObject? owner, float duration)
    {
        Owner = owner;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>The object the tween belongs to; null for a free tween that lives until killed or done.</summary>
    public GameObject? Owner { get; }

    /// <summary>An optional tag to kill tweens by (see <see cref="KillAll"/>).</summary>
    public object? Id { get; private set; }

    /// <summary>Seconds of one run from A to B.</summary>
    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.Linear;

    /// <summary>Runs from A to B; -1 repeats until killed.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>The delay is over and the tween has taken its starting value.</summary>
    public bool IsStarted => _started;

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Neither complete nor killed: it will still move.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Eased progress of the current run, as last applied (0 at A, 1 at B).</summary>
    public float Progress { get; private set; }

    // ---- making tweens ----

    /// <summary>Moves the transform's world position from where it is when the delay ends to the given point.</summary>
    public static Tween Move(Transform target, Vector3 to, float duration) =>
        Register(new MoveTween(Require(target), null, to, local: false, duration));

    /// <summary>Moves the transform's world position from A to B.</summary>
    public static Tween Move(Transform target, Vector3 from, Vector3 to, float duration) =>
        Register(new MoveTween(Require(target), from, to, local: false, duration));

    /// <summary>Moves the transform's local position from where it is to the given point.</summary>
    public static Tween MoveLocal(Transform target, Vector3 to, float duration) =>
        Register(new MoveTween(Require(target), null, to, local: true, duration));

    /// <summary>Moves the transform's world position along a path through the points, from the first to the last.</summary>
    public static Tween MovePath(Transform target, IReadOnlyList<Vector3> points, float duration, PathMode mode = PathMode.Curved) =>
        Register(new PathTween(Require(target), new TweenPath(points, mode), local: false, duration));

    /// <summary>Moves the transform's local position along a path through the points.</summary>
    public static Tween MovePathLocal(Transform target, IReadOnlyList<Vector3> points, float duration, PathMode mode = PathMode.Curved) =>
        Register(new PathTween(Require(target), new TweenPath(points, mode), local: true, duration));

    /// <summary>Turns the transform's world rotation from where it is toward the target rotation, the short way round.</summary>
    public static Tween Rotate(Transform target, Quaternion to, float duration) =>
        Register(new RotateTween(Require(target), to, local: false, duration));

    /// <summary>Turns the transform toward the rotation given as Euler angles in degrees.</summary>
    public static Tween Rotate(Transform target, Vector3 eulerDegrees, float duration) =>
        Rotate(target, Rotation.Euler(eulerDegrees), duration);

    /// <summary>Turns the transform's local rotation toward the target rotation.</summary>
    public static Tween RotateLocal(Transform target, Quaternion to, float duration) =>
        Register(new RotateTween(Require(target), to, local: true, duration));

    /// <summary>Runs a number from A to B, handing every step's value to the callback; dies with the owner when given.</summary>
    public static Tween Value(GameObject? owner, float from, float to, float duration, Action<float> onValue) =>
        Register(new FloatTween(owner, from, to, duration, onValue ?? throw new ArgumentNullException(nameof(onValue))));

    /// <summary>Runs a vector from A to B, handing every step's value to the callback.</summary>
    public static Tween Value(GameObject? owner, Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        Register(new VectorTween(owner, from, to, duration, onValue ?? throw new ArgumentNullException(nameof(onValue))));

    // ---- killing by target ----

    /// <summary>
    /// Kills every running tween of the target: a GameObject, a Transform or a Component (their object),
    /// or an id given with <see cref="SetId"/>. With complete, each jumps to its end and completes first.
    /// Answers how many were killed.
    /// </summary>
    public static int KillAll(object target, bool complete = false) =>
        Engine.Current?.GetModule<TweenSystem>()?.KillAll(target, complete) ?? 0;

    /// <summary>Whether the target (object, transform, component or id) has a running tween.</summary>
    public static bool IsTweening(object target) => Engine.Current?.GetModule<TweenSystem>()?.IsTweening(target) ?? false;

    // ---- setting up ----

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Sets the easing by name (see <see cref="Easing.TryParse"/>); an unknown name is logged and eases linearly.</summary>
    public Tween SetEase(string name) => SetEase(Easing.Parse(name));

    /// <summary>How many runs (-1 for ever) and how each new run goes.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : Math.Max(-1, loops);
        LoopType = type;
        return this;
    }

    public Tween SetId(object id)
    {
        Id = id;
        return this;
    }

    /// <summary>Runs once when the delay is over, before the first step.</summary>
    public Tween OnStart(Action callback)
    {
        _onStart += callback;
        return this;
    }

    /// <summary>Runs after every step, the last one included.</summary>
    public Tween OnUpdate(Action callback)
    {
        _onUpdate += callback;
        return this;
    }

    /// <summary>Runs once when the last run reaches its end (not when killed, unless killed with complete).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with complete it jumps to its end and its completion runs.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && OwnerAlive)
        {
            if (!_started)
            {
                _started = true;
                Begin();
                _onStart?.Invoke();
            }
            Finish();
            return;
        }
        IsKilled = true;
    }

    // ---- stepping, by the tween system ----

    internal bool OwnerAlive => Owner == null || !Owner.IsDestroyed;

    internal void Step(float deltaTime)
    {
        if (!IsActive) return;
        if (!OwnerAlive) { IsKilled = true; return; }
        _elapsed += deltaTime;
        if (_elapsed + Slack < Delay) return;

        if (!_started)
        {
            _started = true;
            Begin();
            _onStart?.Invoke();
            if (!IsActive) return;
        }

        double local = Math.Max(0.0, _elapsed - Delay);
        if (Duration <= 0f) { Finish(); return; }
        long run = (long)Math.Floor((local + Slack) / Duration);
        if (Loops > 0 && run >= Loops) { Finish(); return; }
        float t = (float)Math.Clamp((local - run * (double)Duration) / Duration, 0.0, 1.0);
        if (LoopType == LoopType.PingPong && run % 2 == 1) t = 1f - t;
        ApplyProgress(t);
        _onUpdate?.Invoke();
    }

    private void Finish()
    {
        // A back-and-forth tween with an even number of runs ends where it began.
        float end = LoopType == LoopType.PingPong && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;
        ApplyProgress(end);
        IsComplete = true;
        _onUpdate?.Invoke();
        _onComplete?.Invoke();
    }

    private void ApplyProgress(float t)
    {
        Progress = Easing.Evaluate(Ease, t);
        Apply(Progress);
    }

    internal void MarkKilled() => IsKilled = true;

    internal bool BelongsTo(object target)
    {
        if (Id != null && Id.Equals(target)) return true;
        return target switch
        {
            GameObject obj => Owner == obj,
            Transform transform => Owner == transform.GameObject,
            Component component => Owner == component.GameObject,
            _ => false,
        };
    }

    /// <summary>Takes the starting value, when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Applies the eased progress (0 at A, 1 at B; back and elastic easings go beyond).</summary>
    protected abstract void Apply(float progress);

    private static Transform Require(Transform target) => target ?? throw new ArgumentNullException(nameof(target));

    private static Tween Register(Tween tween)
    {
        Engine.RequireCurrent().GetOrAddModule<TweenSystem>().Add(tween);
        return tween;
    }
}
