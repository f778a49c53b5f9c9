using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// A path through given points, straight from point to point or a smooth curve (Catmull-Rom) that
/// passes through every one of them. Progress along it is shared out by the length of each stretch,
/// so a tween along it keeps an even pace.
/// </summary>
public sealed class TweenPath
{
    private readonly Vector3[] _points;
    private readonly float[] _starts;

    public TweenPath(IReadOnlyList<Vector3> points, PathMode mode = PathMode.Curved)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException("A path needs at least two points.", nameof(points));
        _points = points.ToArray();
        Mode = mode;

        // Where each stretch starts, as a share of the whole length (even shares when all points coincide).
        int stretches = _points.Length - 1;
        _starts = new float[stretches + 1];
        float total = 0f;
        for (int i = 0; i < stretches; i++) total += Vector3.Distance(_points[i], _points[i + 1]);
        float sum = 0f;
        for (int i = 0; i < stretches; i++)
        {
            _starts[i] = total > 0f ? sum / total : (float)i / stretches;
            sum += Vector3.Distance(_points[i], _points[i + 1]);
        }
        _starts[stretches] = 1f;
        Length = total;
    }

    public PathMode Mode { get; }

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Length of the straight stretches between the points.</summary>
    public float Length { get; }

    /// <summary>The point at progress t: 0 is the first point, 1 the last. Outside 0..1 the ends stretch on.</summary>
    public Vector3 Evaluate(float t)
    {
        // The ends exactly, whatever the rounding of the curve would give.
        if (t == 0f) return _points[0];
        if (t == 1f) return _points[^1];
        int last = _points.Length - 2;
        int i = 0;
        while (i < last && t >= _starts[i + 1]) i++;
        float span = _starts[i + 1] - _starts[i];
        float s = span > 0f ? (t - _starts[i]) / span : 0f;

        Vector3 p1 = _points[i], p2 = _points[i + 1];
        if (Mode == PathMode.Straight) return p1 + (p2 - p1) * s;

        // The ends get a mirrored neighbour so the curve starts and ends heading at the next point.
        Vector3 p0 = i > 0 ? _points[i - 1] : 2f * p1 - p2;
        Vector3 p3 = i + 2 < _points.Length ? _points[i + 2] : 2f * p2 - p1;
        float s2 = s * s, s3 = s2 * s;
        return 0.5f * (2f * p1 + (p2 - p0) * s + (2f * p0 - 5f * p1 + 4f * p2 - p3) * s2 + (3f * p1 - p0 - 3f * p2 + p3) * s3);
    }
}
