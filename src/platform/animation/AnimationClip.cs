using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// A keyframe table: per bone (by name or path under the animated object) local rotations over time,
/// an optional offset of the root bone, and events. Between keys rotations are interpolated
/// spherically and offsets linearly; past the last key the last value holds.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<BoneCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float[] _rootTimes = Array.Empty<float>();
    private Vector3[] _rootValues = Array.Empty<Vector3>();

    public AnimationClip(string name, float length, bool loop = false) : base(name)
    {
        Length = length;
        Loop = loop;
    }

    /// <summary>Length in seconds.</summary>
    public float Length { get; set; }
    public bool Loop { get; set; }
    public override bool IsLooping => Loop;

    /// <summary>Bumped on every edit, so animators bind the bones again.</summary>
    internal int Version { get; private set; }

    public int CurveCount => _curves.Count;
    public string GetCurveBone(int index) => _curves[index].Bone;
    public IReadOnlyList<AnimationEvent> Events => _events;
    public bool HasRootOffset => _rootTimes.Length > 0;

    // ---- building ----

    /// <summary>Sets the bone's local rotation at a time (replacing a key at the same time).</summary>
    public AnimationClip SetRotationKey(string bone, float time, Quaternion rotation)
    {
        var curve = FindCurve(bone);
        if (curve == null)
        {
            curve = new BoneCurve(bone);
            _curves.Add(curve);
        }
        curve.Set(time, Quaternion.Normalize(rotation));
        Version++;
        return this;
    }

    /// <summary>Sets the bone's local rotation at a time as Euler degrees (z, then x, then y).</summary>
    public AnimationClip SetRotationKey(string bone, float time, Vector3 eulerDegrees) =>
        SetRotationKey(bone, time, Rotation.Euler(eulerDegrees));

    /// <summary>A whole row of the table: the bone's Euler degrees at each time.</summary>
    public AnimationClip SetRotationKeys(string bone, params (float time, Vector3 euler)[] keys)
    {
        foreach (var (time, euler) in keys) SetRotationKey(bone, time, euler);
        return this;
    }

    /// <summary>Offset of the root bone from its rest position at a time; also the source of root motion.</summary>
    public AnimationClip SetRootOffsetKey(float time, Vector3 offset)
    {
        int i = Array.BinarySearch(_rootTimes, time);
        if (i >= 0) _rootValues[i] = offset;
        else
        {
            i = ~i;
            _rootTimes = Insert(_rootTimes, i, time);
            _rootValues = Insert(_rootValues, i, offset);
        }
        Version++;
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        int i = 0;
        while (i < _events.Count && _events[i].Time <= animationEvent.Time) i++;
        _events.Insert(i, animationEvent);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    // ---- sampling ----

    /// <summary>The bone's rotation at a time in seconds, or null when the clip does not animate it.</summary>
    public Quaternion? SampleRotation(string bone, float time) => FindCurve(bone)?.Sample(time);

    /// <summary>The root offset at a time in seconds (zero without root keys).</summary>
    public Vector3 SampleRootOffset(float time)
    {
        var times = _rootTimes;
        int n = times.Length;
        if (n == 0) return Vector3.Zero;
        if (n == 1 || time <= times[0]) return _rootValues[0];
        if (time >= times[n - 1]) return _rootValues[n - 1];
        int lo = Lower(times, n, time);
        float span = times[lo + 1] - times[lo];
        float t = span <= 0f ? 1f : (time - times[lo]) / span;
        return Vector3.Lerp(_rootValues[lo], _rootValues[lo + 1], t);
    }

    internal Quaternion SampleCurve(int index, float time) => _curves[index].Sample(time);

    /// <summary>Seconds into the clip for a state's normalised time.</summary>
    private float LocalTime(float u)
    {
        if (Loop) return (u - MathF.Floor(u)) * Length;
        return MathUtil.Clamp01(u) * Length;
    }

    /// <summary>Root offset along unwrapped time: a looping clip adds its whole travel once per pass.</summary>
    private Vector3 RootAt(float u)
    {
        if (!Loop) return SampleRootOffset(MathUtil.Clamp01(u) * Length);
        float loops = MathF.Floor(u);
        Vector3 travel = SampleRootOffset(Length) - SampleRootOffset(0f);
        return travel * loops + SampleRootOffset((u - loops) * Length);
    }

    internal override float GetLength(Animator animator) => Length;

    internal override void Accumulate(Animator animator, float u, float uPrev, float weight)
    {
        if (weight <= 0f) return;
        int[] bones = animator.BindClip(this);
        float time = LocalTime(u);
        var skipped = animator.SkippedBones;
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i] < 0 || (skipped != null && skipped[bones[i]])) continue;
            animator.AddBoneRotation(bones[i], _curves[i].Sample(time), weight);
        }
        if (_rootTimes.Length > 0)
            animator.AddRoot(SampleRootOffset(time), RootAt(u) - RootAt(uPrev), weight);
        animator.AddWeight(weight);
    }

    internal override bool FireEvents(Animator animator, float uPrev, float u, bool includeStart)
    {
        if (_events.Count == 0 || Length <= 0f || u < uPrev) return true;
        for (int e = 0; e < _events.Count; e++)
        {
            var ev = _events[e];
            float f = MathUtil.Clamp01(ev.Time / Length);
            if (!Loop)
            {
                if (Passed(f, uPrev, u, includeStart) && !animator.DispatchEvent(ev, this)) return false;
                continue;
            }
            // Each pass of a loop fires the event once; a long frame may cover a few passes.
            float k = MathF.Ceiling(uPrev - f);
            if (k < 0f) k = 0f;
            for (int pass = 0; pass < 8 && k + f <= u; pass++, k++)
            {
                if (!Passed(k + f, uPrev, u, includeStart)) continue;
                if (!animator.DispatchEvent(ev, this)) return false;
            }
        }
        return true;
    }

    private static bool Passed(float at, float from, float to, bool includeStart) =>
        at <= to && (includeStart ? at >= from : at > from);

    private BoneCurve? FindCurve(string bone)
    {
        foreach (var c in _curves)
            if (c.Bone == bone) return c;
        return null;
    }

    private static int Lower(float[] times, int n, float time)
    {
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        return lo;
    }

    private static T[] Insert<T>(T[] array, int index, T value)
    {
        var result = new T[array.Length + 1];
        Array.Copy(array, 0, result, 0, index);
        result[index] = value;
        Array.Copy(array, index, result, index + 1, array.Length - index);
        return result;
    }

    private sealed class BoneCurve(string bone)
    {
        public readonly string Bone = bone;
        private float[] _times = Array.Empty<float>();
        private Quaternion[] _values = Array.Empty<Quaternion>();

        public void Set(float time, Quaternion value)
        {
            int i = Array.BinarySearch(_times, time);
            if (i >= 0) { _values[i] = value; return; }
            i = ~i;
            _times = Insert(_times, i, time);
            _values = Insert(_values, i, value);
        }

        public Quaternion Sample(float time)
        {
            var times = _times;
            int n = times.Length;
            if (n == 1 || time <= times[0]) return _values[0];
            if (time >= times[n - 1]) return _values[n - 1];
            int lo = Lower(times, n, time);
            float span = times[lo + 1] - times[lo];
            float t = span <= 0f ? 1f : (time - times[lo]) / span;
            return Quaternion.Slerp(_values[lo], _values[lo + 1], t);
        }
    }
}
