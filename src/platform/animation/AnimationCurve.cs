namespace TopBins.Platform;

/// <summary>
/// A float curve of keys joined by cubic Hermite segments (the tuning curves: IK weights over a dive,
/// flight progress over a clip). Outside the keys the curve holds its end values.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => _keys;
    public int Length => _keys.Length;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Adds a key with slopes that follow its neighbours (flat at the ends); returns its index.</summary>
    public int AddKey(float time, float value)
    {
        var keys = new List<Keyframe>(_keys) { new(time, value) };
        keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        _keys = keys.ToArray();
        SmoothTangents();
        return Array.FindIndex(_keys, k => k.Time == time);
    }

    private void SmoothTangents()
    {
        for (int i = 1; i < _keys.Length - 1; i++)
        {
            var prev = _keys[i - 1];
            var next = _keys[i + 1];
            float dt = next.Time - prev.Time;
            float slope = dt <= 0f ? 0f : (next.Value - prev.Value) / dt;
            _keys[i] = _keys[i] with { InTangent = slope, OutTangent = slope };
        }
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float t = (time - a.Time) / span;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
