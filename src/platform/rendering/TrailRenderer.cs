using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// A ribbon behind a moving object: positions recorded while the frames run, each kept for
/// <see cref="Time"/> seconds, drawn from the start width and colour at the object to the end ones.
/// A time of 0 hides the trail and forgets it.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<TrailPoint> _points = new();
    private float _time = 5f;

    /// <summary>Seconds a point stays; 0 (or less) hides the trail and clears it.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = value;
            if (value <= 0f) Clear();
        }
    }

    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; }

    /// <summary>Colour at the object's end of the trail.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Colour at the tail; fades out by default.</summary>
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>A new point is recorded once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While false no new points are recorded; the old ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Recorded points, oldest first.</summary>
    public IReadOnlyList<TrailPoint> Points => _points;

    /// <summary>Whether the drawing code has anything to draw.</summary>
    public bool IsShown => _time > 0f && IsVisible && _points.Count > 0;

    /// <summary>The point the ribbon runs to: the object itself.</summary>
    public Vector3 Head => Transform.Position;

    public void Clear() => _points.Clear();

    /// <summary>Replaces the recorded points (an instant replay shows its own and puts these back after).</summary>
    public void SetPoints(IEnumerable<TrailPoint> points)
    {
        _points.Clear();
        _points.AddRange(points);
    }

    protected internal override void LateUpdate()
    {
        if (_time <= 0f) { _points.Clear(); return; }
        float now = Platform.Time.SinceStart;
        int expired = 0;
        while (expired < _points.Count && now - _points[expired].Time > _time) expired++;
        if (expired > 0) _points.RemoveRange(0, expired);
        if (!Emitting) return;
        Vector3 here = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, here) >= MinVertexDistance)
            _points.Add(new TrailPoint(here, now));
    }

    /// <summary>Width at a point of the ribbon, 0 at the object and 1 at the oldest end.</summary>
    public float WidthAt(float fromHead) => MathUtil.Lerp(StartWidth, EndWidth, fromHead);

    public Color ColorAt(float fromHead) => Color.Lerp(Color, EndColor, fromHead);

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Head, default);
            foreach (var p in _points) b.Encapsulate(p.Position);
            float grow = MathF.Max(StartWidth, EndWidth);
            b.Extents += new Vector3(grow * 0.5f);
            return b;
        }
    }
}
