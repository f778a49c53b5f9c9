using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// Plays a controller's state machine on layer 0 over a rig of bones. The animation module advances
/// and samples every enabled animator once a frame, after Update and the timed sequences and before
/// LateUpdate: time moves by the frame time times the speed, clip events fire, transitions run, the
/// pose is written to the bones, root motion is handed out, then the IK pass bends the limbs.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private Rig? _rig;
    private AnimationSystem? _system;

    // Playback: the state playing, and the one faded into during a cross-fade.
    private AnimatorController? _bound;
    private int _boundVersion = -1;
    private float[] _values = Array.Empty<float>();
    // Changes whenever what the blend trees read changes (a parameter value, the bound controller);
    // unique across animators, so a shared tree can keep its weights for the stamp it saw last.
    private static long s_nextStamp;
    private long _parameterStamp = Interlocked.Increment(ref s_nextStamp);
    private Playback _current = Playback.None;
    private Playback _next = Playback.None;
    private bool _inTransition;
    private float _fadeDuration;
    private float _fadeElapsed;
    private int _serial;

    // The pose being blended this frame.
    private Vector4[] _rotationSum = Array.Empty<Vector4>();
    private float[] _rotationWeight = Array.Empty<float>();
    private float _totalWeight;
    private Vector3 _rootOffsetSum;
    private Vector3 _rootDeltaSum;

    private static readonly string[] GoalNames = Enum.GetNames<AvatarIKGoal>();
    private readonly IKGoal[] _ik = new IKGoal[4];
    private IAnimatorIKHandler[] _ikHandlers = Array.Empty<IAnimatorIKHandler>();
    private IAnimatorMoveHandler[] _moveHandlers = Array.Empty<IAnimatorMoveHandler>();
    private int _handlerComponentCount = -1;
    private readonly Dictionary<string, EventReceiver[]> _receivers = new();
    private HashSet<(string, string)>? _reported;

    private struct Playback
    {
        public int State;
        public float Time;
        public float Previous;
        public bool FirstPass;

        public static Playback None => new() { State = -1 };

        public static Playback At(int state, float normalizedTime) =>
            new() { State = state, Time = normalizedTime, Previous = normalizedTime, FirstPass = true };
    }

    private struct IKGoal
    {
        public Vector3 Position;
        public float PositionWeight;
        public Quaternion Rotation;
        public float RotationWeight;
    }

    // ---- set-up ----

    /// <summary>The state machine; swapping it enters the new one's default state, keeping parameter values of the same name and type.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            EnsureBound();
        }
    }

    /// <summary>The bones driven; made from the object's transform (bones found by name) when not set.</summary>
    public Rig Rig
    {
        get => _rig ??= new Rig(Transform);
        set => _rig = value;
    }

    /// <summary>Multiplies the frame time for every state (0 freezes, negative plays backwards without events).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Moves the object by the clips' root offset; otherwise the offset moves the root bone.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>
    /// Keeps the clips' root offset on the root bone even while a root-motion handler is present:
    /// the body moves within the pose (a dive leaves the ground) and the handler moves the object.
    /// </summary>
    public bool RootOffsetInPose { get; set; }

    /// <summary>
    /// The figure is only looked at: no code reads its bones. Where nothing draws the scene (a
    /// headless run), bones with nothing but renderers at and below them are left as they are;
    /// a bone above a collider, a script or any other component is posed as ever, and time,
    /// events, transitions, root motion and IK run as ever.
    /// </summary>
    public bool PoseIsForShow { get; set; }

    /// <summary>The clips' root motion of the last frame, in world units.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>Whether the animator is advanced and sampled: enabled, with a controller that has states.</summary>
    public bool IsPlaying => IsActiveAndEnabled && _bound != null && _current.State >= 0;

    protected internal override void Awake()
    {
        _system = GameObject.Engine.GetOrAddModule<AnimationSystem>();
        EnsureBound();
    }

    protected internal override void OnEnable()
    {
        _system ??= GameObject.Engine.GetOrAddModule<AnimationSystem>();
        _system.Register(this);
    }

    protected internal override void OnDisable() => _system?.Unregister(this);

    protected internal override void OnDestroy() => _system?.Unregister(this);

    // ---- states ----

    /// <summary>
    /// Plays a state now, from the given normalised time (the default restarts it). A state the
    /// controller does not have is ignored and logged once; a layer other than 0 is ignored.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        int state = FindState(stateName, layer);
        if (state < 0) { ReportUnknownState(stateName, layer); return; }
        _current = Playback.At(state, StartTime(normalizedTime));
        _inTransition = false;
        _next = Playback.None;
        _serial++;
    }

    /// <summary>Fades from what plays into a state over the given seconds (0 plays it at once).</summary>
    public void CrossFade(string stateName, float durationSeconds, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        int state = FindState(stateName, layer);
        if (state < 0) { ReportUnknownState(stateName, layer); return; }
        if (durationSeconds <= 0f) { Play(stateName, layer, normalizedTime); return; }
        BeginTransition(state, durationSeconds, StartTime(normalizedTime));
    }

    public bool HasState(string stateName) => HasState(0, stateName);

    public bool HasState(int layer, string stateName) => FindState(stateName, layer) >= 0;

    /// <summary>The state playing (during a cross-fade, the one faded out of).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureBound();
        return layer == 0 ? Info(_current) : default;
    }

    /// <summary>The state faded into during a cross-fade; empty otherwise.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        EnsureBound();
        return layer == 0 && _inTransition ? Info(_next) : default;
    }

    public bool IsInTransition(int layer) => layer == 0 && _inTransition;

    /// <summary>The rig's bone of that name or path, or null.</summary>
    public Transform? GetBoneTransform(string nameOrPath) => Rig[nameOrPath];

    // ---- parameters ----

    private static readonly Dictionary<string, int> s_hashes = new();
    private static readonly List<string> s_hashNames = new() { "" };

    /// <summary>
    /// A parameter's id, the same for every animator and controller: the calls that take it skip
    /// looking the name up, for code that sets parameters every step.
    /// </summary>
    public static int StringToHash(string name)
    {
        lock (s_hashes)
        {
            if (s_hashes.TryGetValue(name, out int id)) return id;
            id = s_hashNames.Count;
            s_hashNames.Add(name);
            s_hashes[name] = id;
            return id;
        }
    }

    internal static string? NameOfHash(int id)
    {
        lock (s_hashes) return id > 0 && id < s_hashNames.Count ? s_hashNames[id] : null;
    }

    public void SetFloat(int id, float value)
    {
        int i = Parameter(id, AnimatorControllerParameterType.Float);
        if (i >= 0) Write(i, value);
    }

    public float GetFloat(int id)
    {
        int i = Parameter(id, AnimatorControllerParameterType.Float);
        return i >= 0 ? _values[i] : 0f;
    }

    public void SetInteger(int id, int value)
    {
        int i = Parameter(id, AnimatorControllerParameterType.Int);
        if (i >= 0) Write(i, value);
    }

    public int GetInteger(int id)
    {
        int i = Parameter(id, AnimatorControllerParameterType.Int);
        return i >= 0 ? (int)_values[i] : 0;
    }

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, AnimatorControllerParameterType.Float);
        if (i >= 0) Write(i, value);
    }

    public float GetFloat(string name)
    {
        int i = Parameter(name, AnimatorControllerParameterType.Float);
        return i >= 0 ? _values[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Parameter(name, AnimatorControllerParameterType.Int);
        if (i >= 0) Write(i, value);
    }

    public int GetInteger(string name)
    {
        int i = Parameter(name, AnimatorControllerParameterType.Int);
        return i >= 0 ? (int)_values[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimatorControllerParameterType.Bool);
        if (i >= 0) Write(i, value ? 1f : 0f);
    }

    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimatorControllerParameterType.Bool);
        return i >= 0 && _values[i] != 0f;
    }

    /// <summary>Sets a trigger; the first transition that tests it consumes it.</summary>
    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) Write(i, 1f);
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) Write(i, 0f);
    }

    private void Write(int index, float value)
    {
        // NaN never equals itself, so writing one always counts as a change.
        if (_values[index] == value) return;
        _values[index] = value;
        _parameterStamp = Interlocked.Increment(ref s_nextStamp);
    }

    /// <summary>Stays the same while neither the parameter values nor the bound controller change.</summary>
    internal long ParameterStamp => _parameterStamp;

    // What the blend trees this animator plays worked out for it; trees are shared content, so their
    // results live here. An animator plays a handful of trees: a short list beats a dictionary.
    private BlendTree[] _keptTrees = Array.Empty<BlendTree>();
    private BlendTree.Kept[] _kept = Array.Empty<BlendTree.Kept>();

    internal BlendTree.Kept KeptFor(BlendTree tree)
    {
        var trees = _keptTrees;
        for (int i = 0; i < trees.Length; i++)
            if (ReferenceEquals(trees[i], tree)) return _kept[i];
        int n = trees.Length;
        Array.Resize(ref _keptTrees, n + 1);
        Array.Resize(ref _kept, n + 1);
        _keptTrees[n] = tree;
        return _kept[n] = new BlendTree.Kept();
    }

    // ---- IK goals (they hold for the frame's IK pass, then their weights fall back to 0) ----

    public void SetIKPosition(AvatarIKGoal goal, Vector3 worldPosition) => _ik[(int)goal].Position = worldPosition;
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _ik[(int)goal].PositionWeight = MathUtil.Clamp01(weight);
    public void SetIKRotation(AvatarIKGoal goal, Quaternion worldRotation) => _ik[(int)goal].Rotation = worldRotation;
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _ik[(int)goal].RotationWeight = MathUtil.Clamp01(weight);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _ik[(int)goal].Position;
    public float GetIKPositionWeight(AvatarIKGoal goal) => _ik[(int)goal].PositionWeight;

    /// <summary>For a root-motion handler that wants the animator's own move after all.</summary>
    public void ApplyBuiltinRootMotion()
    {
        if (DeltaPosition != Vector3.Zero) Transform.Position += DeltaPosition;
    }

    // ---- the frame ----

    /// <summary>One frame of playback; called by the animation module.</summary>
    internal void Tick(float deltaTime)
    {
        EnsureBound();
        DeltaPosition = Vector3.Zero;
        if (_bound == null || _current.State < 0) return;
        RefreshHandlers();

        float step = deltaTime * Speed;
        Advance(ref _current, step);
        if (_inTransition)
        {
            Advance(ref _next, step);
            _fadeElapsed += MathF.Abs(step);
        }

        // A handler that played another state has the last word for this frame.
        bool handlerPlayed = !FireEvents();
        if (!IsActiveAndEnabled || _bound == null || _current.State < 0) return;

        if (!handlerPlayed)
        {
            if (_inTransition && _fadeElapsed >= _fadeDuration)
            {
                _current = _next;
                _next = Playback.None;
                _inTransition = false;
            }
            if (!_inTransition) EvaluateTransitions();
        }

        bool extractRoot = (ApplyRootMotion || HasMoveHandler()) && !RootOffsetInPose;
        SkippedBones = PoseIsForShow && !GameObject.Engine.ShowsScene ? UnseenBones() : null;
        SamplePose(extractRoot);
        MoveRoot();
        RunIK();
    }

    private void Advance(ref Playback playback, float step)
    {
        var state = _bound!.States[playback.State];
        float length = state.Motion?.GetLength(this) ?? 0f;
        if (length <= 1e-5f) length = 1f;
        playback.Previous = playback.Time;
        playback.Time += step * state.Speed / length;
    }

    /// <summary>Fires the passed events of both playing states; false when a handler changed what plays.</summary>
    private bool FireEvents()
    {
        int serial = _serial;
        FireEvents(ref _current);
        if (serial != _serial) return false;
        if (_inTransition)
        {
            FireEvents(ref _next);
            if (serial != _serial) return false;
        }
        _current.FirstPass = false;
        _next.FirstPass = false;
        return true;
    }

    private bool FireEvents(ref Playback playback)
    {
        var motion = _bound!.States[playback.State].Motion;
        return motion == null || motion.FireEvents(this, playback.Previous, playback.Time, playback.FirstPass);
    }

    private void EvaluateTransitions()
    {
        var controller = _bound!;
        var any = controller.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.ToIndex >= 0 && t.ToIndex != _current.State && Passes(t)) { Take(t); return; }
        }
        var own = controller.States[_current.State].TransitionList;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.ToIndex >= 0 && Passes(t)) { Take(t); return; }
        }
    }

    private bool Passes(AnimatorTransition t)
    {
        if (t.HasExitTime && _current.Time < t.ExitTime) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (c.ParameterIndex < 0) return false;
            float v = _values[c.ParameterIndex];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = conditions[i].ParameterIndex;
            if (_bound!.Parameters[p].Type == AnimatorControllerParameterType.Trigger) Write(p, 0f);
        }
        if (t.Duration <= 0f)
        {
            _current = Playback.At(t.ToIndex, t.Offset);
            _serial++;
        }
        else BeginTransition(t.ToIndex, t.Duration, t.Offset);
    }

    private void BeginTransition(int state, float duration, float startTime)
    {
        // A new fade during a fade starts from whichever side weighs more now.
        if (_inTransition && _fadeElapsed > 0.5f * _fadeDuration) _current = _next;
        _next = Playback.At(state, startTime);
        _inTransition = true;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _serial++;
    }

    private void SamplePose(bool extractRoot)
    {
        var rig = Rig;
        EnsurePoseBuffers(rig.BoneCount);
        Array.Clear(_rotationSum, 0, _rotationSum.Length);
        Array.Clear(_rotationWeight, 0, _rotationWeight.Length);
        _totalWeight = 0f;
        _rootOffsetSum = Vector3.Zero;
        _rootDeltaSum = Vector3.Zero;

        float fade = _inTransition ? MathUtil.Clamp01(_fadeElapsed / _fadeDuration) : 0f;
        Accumulate(_current, 1f - fade);
        if (_inTransition) Accumulate(_next, fade);

        // A state without a motion holds the rest pose.
        float total = _totalWeight > 0f ? _totalWeight : 1f;
        int count = rig.BoneCount;
        var rest = rig.RestRotations;
        var skipped = SkippedBones;
        // The bones set, in order: their subtrees are touched once all are set (Transform.TouchBatched).
        if (_setBones.Length < count + 1) _setBones = new Transform[count + 1];
        var set = _setBones;
        int setCount = 0;
        for (int i = 0; i < count; i++)
        {
            if (skipped != null && skipped[i]) continue;
            Quaternion r = rest[i];
            Vector4 sum = _rotationSum[i] + new Vector4(r.X, r.Y, r.Z, r.W) * (total - _rotationWeight[i]);
            float lengthSquared = sum.LengthSquared();
            if (lengthSquared < 1e-12f) continue;
            sum /= MathF.Sqrt(lengthSquared);
            var q = new Quaternion(sum.X, sum.Y, sum.Z, sum.W);
            var bone = rig.GetBone(i);
            if (bone.LocalRotation == q) continue;
            bone.SetLocalRotationBatched(q);
            set[setCount++] = bone;
        }

        int root = rig.RootBoneIndex;
        if (root >= 0 && (skipped == null || !skipped[root]))
        {
            Vector3 position = rig.GetRestPosition(root) + (extractRoot ? Vector3.Zero : _rootOffsetSum / total);
            var bone = rig.GetBone(root);
            if (bone.LocalPosition != position)
            {
                bone.SetLocalPositionBatched(position);
                set[setCount++] = bone;
            }
        }
        if (setCount > 0)
        {
            long batch = GameObject.Engine.NextTouchBatch();
            for (int i = 0; i < setCount; i++) set[i].TouchBatched(batch);
            Array.Clear(set, 0, setCount);
        }
        _rootDeltaSum /= total;
    }

    private Transform[] _setBones = Array.Empty<Transform>();

    /// <summary>The rig's bones not posed this frame (see <see cref="PoseIsForShow"/>), or null when all are.</summary>
    internal bool[]? SkippedBones { get; private set; }

    private bool[] _unseen = Array.Empty<bool>();
    private int _unseenStructure = -1;
    private int _unseenBoneCount = -1;

    // Worked out again whenever a component came or a transform joined below the rig's root.
    private bool[] UnseenBones()
    {
        var rig = Rig;
        int structure = rig.Root.StructureStamp;
        if (structure == _unseenStructure && rig.BoneCount == _unseenBoneCount) return _unseen;
        _unseenStructure = structure;
        _unseenBoneCount = rig.BoneCount;
        if (_unseen.Length < rig.BoneCount) _unseen = new bool[rig.BoneCount];
        // Bones outside the root's tree (none in practice) are posed.
        Array.Clear(_unseen);
        OnlyShown(rig.Root, rig, _unseen);
        return _unseen;
    }

    // Whether the subtree holds nothing but renderers, noting the answer for each bone on the way: one walk.
    private static bool OnlyShown(Transform t, Rig rig, bool[] unseen)
    {
        bool only = true;
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count && only; i++)
            if (components[i] is not Renderer) only = false;
        for (int i = 0; i < t.ChildCount; i++)
            if (!OnlyShown(t.GetChild(i), rig, unseen)) only = false;
        int bone = rig.IndexOfBone(t);
        if (bone >= 0) unseen[bone] = only;
        return only;
    }

    private void Accumulate(in Playback playback, float weight)
    {
        if (weight <= 0f) return;
        _bound!.States[playback.State].Motion?.Accumulate(this, playback.Time, playback.Previous, weight);
    }

    private void MoveRoot()
    {
        if (_rootDeltaSum != Vector3.Zero)
            DeltaPosition = Transform.TransformPoint(_rootDeltaSum) - Transform.Position;
        if (HasMoveHandler())
        {
            foreach (var handler in _moveHandlers)
            {
                var c = (Component)handler;
                if (!c.IsActiveAndEnabled) continue;
                try { handler.OnAnimatorMove(); }
                catch (Exception e) { Engine.ReportHookFailure(c, "OnAnimatorMove", e); }
            }
        }
        else if (ApplyRootMotion) ApplyBuiltinRootMotion();
    }

    private void RunIK()
    {
        if (_bound is { IKPass: true })
        {
            foreach (var handler in _ikHandlers)
            {
                var c = (Component)handler;
                if (!c.IsActiveAndEnabled) continue;
                try { handler.OnAnimatorIK(0); }
                catch (Exception e) { Engine.ReportHookFailure(c, "OnAnimatorIK", e); }
            }
            var rig = Rig;
            for (int g = 0; g < _ik.Length; g++)
            {
                ref var goal = ref _ik[g];
                if (goal.PositionWeight <= 0f && goal.RotationWeight <= 0f) continue;
                var which = (AvatarIKGoal)g;
                if (!rig.TryGetLimb(which, out var upper, out var middle, out var end, out var hint))
                {
                    if (FirstReport("limb", GoalNames[g])) Log.Error($"Animator on '{Name}' has no limb for {which}; its IK goal is ignored.");
                    continue;
                }
                TwoBoneIK.Solve(upper, middle, end, goal.Position, goal.PositionWeight, Transform.TransformDirection(hint));
                TwoBoneIK.SolveRotation(end, goal.Rotation, goal.RotationWeight);
            }
        }
        for (int g = 0; g < _ik.Length; g++)
        {
            _ik[g].PositionWeight = 0f;
            _ik[g].RotationWeight = 0f;
        }
    }

    // ---- what the motions call while sampling ----

    internal int[] BindClip(AnimationClip clip)
    {
        var bones = Rig.Bind(clip);
        EnsurePoseBuffers(Rig.BoneCount);
        return bones;
    }

    internal void AddBoneRotation(int bone, Quaternion q, float weight)
    {
        // Keep every sample on the rest pose's side of the double cover before summing.
        Quaternion rest = Rig.RestRotations[bone];
        if (Quaternion.Dot(q, rest) < 0f) q = Quaternion.Negate(q);
        _rotationSum[bone] += new Vector4(q.X, q.Y, q.Z, q.W) * weight;
        _rotationWeight[bone] += weight;
    }

    internal void AddRoot(Vector3 offset, Vector3 delta, float weight)
    {
        _rootOffsetSum += offset * weight;
        _rootDeltaSum += delta * weight;
    }

    internal void AddWeight(float weight) => _totalWeight += weight;

    internal float ReadBlendParameter(string name)
    {
        if (_bound == null) return 0f;
        int i = _bound.ParameterIndexOf(name);
        if (i >= 0) return _values[i];
        if (FirstReport("parameter", name)) Log.Error($"Animator on '{Name}': blend parameter '{name}' does not exist.");
        return 0f;
    }

    /// <summary>Calls the event's method on the object's components; false when a handler changed what plays.</summary>
    internal bool DispatchEvent(AnimationEvent ev, AnimationClip clip)
    {
        int serial = _serial;
        RefreshHandlers();
        if (!_receivers.TryGetValue(ev.FunctionName, out var receivers))
        {
            receivers = EventReceiver.Find(GameObject, ev.FunctionName);
            _receivers[ev.FunctionName] = receivers;
        }
        if (receivers.Length == 0)
        {
            if (FirstReport("event", ev.FunctionName))
                Log.Error($"Animation event '{ev.FunctionName}' of clip '{clip.Name}' on '{Name}' has no receiver.");
            return true;
        }
        foreach (var receiver in receivers)
        {
            if (receiver.Target.IsDestroyed) continue;
            try { receiver.Invoke(ev); }
            catch (Exception e) { Engine.ReportHookFailure(receiver.Target, ev.FunctionName, e); }
        }
        return serial == _serial;
    }

    // ---- binding ----

    private void EnsureBound()
    {
        var controller = _controller;
        if (controller == _bound && (controller == null || controller.Version == _boundVersion)) return;
        controller?.Compile();

        bool sameController = controller != null && controller == _bound;
        string? keepState = sameController && _current.State >= 0 ? _bound!.States[_current.State].Name : null;
        var oldController = _bound;
        var oldValues = _values;

        _bound = controller;
        _boundVersion = controller?.Version ?? -1;
        _parameterStamp = Interlocked.Increment(ref s_nextStamp);
        _serial++;
        _inTransition = false;
        _next = Playback.None;
        if (controller == null)
        {
            _values = Array.Empty<float>();
            _current = Playback.None;
            return;
        }

        var parameters = controller.Parameters;
        _values = new float[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            _values[i] = p.DefaultValue;
            if (oldController == null) continue;
            int old = oldController.ParameterIndexOf(p.Name);
            if (old >= 0 && old < oldValues.Length && oldController.Parameters[old].Type == p.Type) _values[i] = oldValues[old];
        }

        int keep = keepState == null ? -1 : controller.StateIndexOf(keepState);
        if (keep >= 0) _current.State = keep;
        else
        {
            int start = controller.DefaultStateIndex;
            _current = start >= 0 ? Playback.At(start, 0f) : Playback.None;
        }
    }

    private int FindState(string stateName, int layer)
    {
        if (layer != 0 && layer != -1) return -1;
        EnsureBound();
        return _bound == null ? -1 : _bound.StateIndexOf(stateName);
    }

    private void ReportUnknownState(string stateName, int layer)
    {
        // Only a name the bound controller lacks is a fault; other layers are ignored by design.
        if (_bound == null || (layer != 0 && layer != -1)) return;
        if (FirstReport("state", stateName)) Log.Error($"Animator on '{Name}': state '{stateName}' does not exist.");
    }

    private static float StartTime(float normalizedTime) =>
        float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime) ? 0f : normalizedTime;

    private int Parameter(int id, AnimatorControllerParameterType type)
    {
        EnsureBound();
        if (_bound == null) return -1;
        int i = _bound.ParameterIndexOf(id);
        if (i >= 0 && _bound.Parameters[i].Type == type) return i;
        return Parameter(NameOfHash(id) ?? $"#{id}", type);
    }

    private int Parameter(string name, AnimatorControllerParameterType type)
    {
        EnsureBound();
        if (_bound == null) return -1;
        int i = _bound.ParameterIndexOf(name);
        if (i < 0)
        {
            if (FirstReport("parameter", name)) Log.Error($"Animator on '{Name}': parameter '{name}' does not exist.");
            return -1;
        }
        var actual = _bound.Parameters[i].Type;
        bool fits = actual == type
            || (type == AnimatorControllerParameterType.Trigger && actual == AnimatorControllerParameterType.Bool)
            || (type == AnimatorControllerParameterType.Bool && actual == AnimatorControllerParameterType.Trigger);
        if (fits) return i;
        if (FirstReport("parameter type", name)) Log.Error($"Animator on '{Name}': parameter '{name}' is a {actual}, not a {type}.");
        return -1;
    }

    private AnimatorStateInfo Info(in Playback playback)
    {
        if (_bound == null || playback.State < 0) return default;
        var state = _bound.States[playback.State];
        float length = state.Motion?.GetLength(this) ?? 0f;
        return new AnimatorStateInfo(state.Name, length, playback.Time, state.Speed, state.Motion?.IsLooping ?? false);
    }

    private void EnsurePoseBuffers(int count)
    {
        if (_rotationSum.Length >= count) return;
        int size = Math.Max(count, 16);
        Array.Resize(ref _rotationSum, size);
        Array.Resize(ref _rotationWeight, size);
    }

    private void RefreshHandlers()
    {
        int count = GameObject.Components.Count;
        if (count == _handlerComponentCount) return;
        _handlerComponentCount = count;
        _ikHandlers = GameObject.GetComponents<IAnimatorIKHandler>();
        _moveHandlers = GameObject.GetComponents<IAnimatorMoveHandler>();
        _receivers.Clear();
    }

    private bool HasMoveHandler()
    {
        foreach (var handler in _moveHandlers)
            if (((Component)handler).IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>True the first time a fault is seen, so a fault repeated every frame logs one line.</summary>
    private bool FirstReport(string kind, string key)
    {
        _reported ??= new HashSet<(string, string)>();
        return _reported.Add((kind, key));
    }
}
