using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// What a shot looked like, frame by frame: every transform of the scene as it was drawn (a first
/// full pose, then only what changed each frame) and the ball's place, for the instant replay.
/// The frames before the kick are kept to a short lead-in.
/// </summary>
public sealed class PoseTimeline
{
    public sealed class Frame
    {
        public float Seconds;
        public Vector3 Ball;
        public int[] Changed = Array.Empty<int>();
        public TransformPose[] Poses = Array.Empty<TransformPose>();
    }

    private readonly Transform[] _transforms;
    private readonly TransformPose[] _base;
    private readonly TransformPose[] _last;
    private readonly List<Frame> _frames = new();
    private readonly Transform _ball;

    public PoseTimeline(IEnumerable<Transform> transforms, Transform ball)
    {
        _transforms = transforms.ToArray();
        _base = _transforms.Select(t => t.CapturePose()).ToArray();
        _last = (TransformPose[])_base.Clone();
        _ball = ball;
        BaseBall = ball.Position;
    }

    public IReadOnlyList<Transform> Transforms => _transforms;
    public IReadOnlyList<TransformPose> Base => _base;
    public IReadOnlyList<Frame> Frames => _frames;
    public Vector3 BaseBall { get; private set; }

    /// <summary>Frames recorded since the kick (-1 before it).</summary>
    public int KickIndex { get; private set; } = -1;

    public float Duration { get; private set; }

    public void MarkKick() => KickIndex = _frames.Count;

    /// <summary>Adds the frame just drawn: what moved since the last one.</summary>
    public void Capture(float seconds)
    {
        var changed = new List<int>();
        var poses = new List<TransformPose>();
        for (int i = 0; i < _transforms.Length; i++)
        {
            var t = _transforms[i];
            if (t.GameObject.IsDestroyed) continue;
            var pose = t.CapturePose();
            var last = _last[i];
            if (pose.LocalPosition == last.LocalPosition && pose.LocalRotation == last.LocalRotation && pose.LocalScale == last.LocalScale) continue;
            _last[i] = pose;
            changed.Add(i);
            poses.Add(pose);
        }
        _frames.Add(new Frame { Seconds = seconds, Ball = _ball.GameObject.IsDestroyed ? BaseBall : _ball.Position, Changed = changed.ToArray(), Poses = poses.ToArray() });
        Duration += seconds;
    }

    /// <summary>Before the kick, folds frames older than the lead-in into the first pose.</summary>
    public void TrimLeadIn(float seconds)
    {
        if (KickIndex >= 0) return;
        float kept = Duration;
        int drop = 0;
        while (drop < _frames.Count && kept - _frames[drop].Seconds > seconds)
        {
            kept -= _frames[drop].Seconds;
            drop++;
        }
        for (int f = 0; f < drop; f++)
        {
            var frame = _frames[f];
            for (int k = 0; k < frame.Changed.Length; k++) _base[frame.Changed[k]] = frame.Poses[k];
            BaseBall = frame.Ball;
        }
        if (drop > 0) _frames.RemoveRange(0, drop);
        Duration = kept;
    }

    /// <summary>Seconds from the start of the timeline to the kick.</summary>
    public float KickTime
    {
        get
        {
            float t = 0f;
            for (int i = 0; i < Math.Max(0, KickIndex) && i < _frames.Count; i++) t += _frames[i].Seconds;
            return t;
        }
    }
}
