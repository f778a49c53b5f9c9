using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// What a shot looked like, frame by frame: every transform of the scene as it was drawn (a first
/// full pose, then only what changed each frame) and the ball's place, for the instant replay.
/// The frames before the kick are kept to a short lead-in.
/// </summary>
public sealed class PoseTimeline : IDisposable
{
    public sealed class Frame
    {
        public float Seconds;
        public Vector3 Ball;
        /// <summary>How many of the entries below belong to this frame (the arrays are reused).</summary>
        public int Count;
        public int[] Changed = Array.Empty<int>();
        public TransformPose[] Poses = Array.Empty<TransformPose>();
    }

    // Frames folded out of the lead-in, kept for reuse: recording allocates nothing once it runs.
    private readonly Stack<Frame> _spare = new();

    private Transform[] _transforms;
    private readonly TransformPose[] _base;
    private readonly TransformPose[] _last;
    private readonly List<Frame> _frames = new();
    private readonly Transform _ball;
    // Which transforms were set since the last frame: the rest of the scene is not looked at.
    private readonly PoseJournal _journal;

    /// <param name="previous">
    /// The last shot's timeline, done with: its frames, and its arrays when the scene holds as many
    /// transforms, are reused, so a session of shots allocates next to nothing. It is emptied.
    /// </param>
    public PoseTimeline(IEnumerable<Transform> transforms, Transform ball, PoseTimeline? previous = null)
    {
        if (previous != null && previous._transforms.Length > 0 && previous._transforms.Length == transforms.Count())
        {
            // A scene of as many transforms (most often the very same): the arrays are refilled.
            _transforms = previous._transforms;
            _base = previous._base;
            _last = previous._last;
            bool same = SameTransforms(_transforms, transforms);
            if (!same)
            {
                previous._journal.Dispose();
                int n = 0;
                foreach (var t in transforms) _transforms[n++] = t;
            }
            for (int i = 0; i < _transforms.Length; i++) _base[i] = _last[i] = _transforms[i].CapturePose();
            _journal = previous._journal;
            if (same) _journal.Watch();
            else _journal.Watch(_transforms);
        }
        else
        {
            previous?.Dispose();
            _transforms = transforms.ToArray();
            _base = _transforms.Select(t => t.CapturePose()).ToArray();
            _last = (TransformPose[])_base.Clone();
            _journal = new PoseJournal(_transforms);
        }
        if (previous != null)
        {
            foreach (var frame in previous._frames) _spare.Push(frame);
            foreach (var frame in previous._spare) _spare.Push(frame);
            previous._frames.Clear();
            previous._spare.Clear();
            previous._transforms = [];
        }
        _ball = ball;
        BaseBall = ball.Position;
    }

    private static bool SameTransforms(Transform[] before, IEnumerable<Transform> now)
    {
        int i = 0;
        foreach (var t in now)
            if (i >= before.Length || before[i++] != t) return false;
        return i == before.Length;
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
        var frame = _spare.Count > 0 ? _spare.Pop() : new Frame();
        frame.Count = 0;
        foreach (int i in _journal.Changed)
        {
            var t = _transforms[i];
            if (t.GameObject.IsDestroyed) continue;
            var pose = t.CapturePose();
            var last = _last[i];
            // Set to what it was (or back again within the frame): nothing to keep.
            if (pose.LocalPosition == last.LocalPosition && pose.LocalRotation == last.LocalRotation && pose.LocalScale == last.LocalScale) continue;
            _last[i] = pose;
            if (frame.Count == frame.Changed.Length)
            {
                int size = Math.Max(16, frame.Count * 2);
                Array.Resize(ref frame.Changed, size);
                Array.Resize(ref frame.Poses, size);
            }
            frame.Changed[frame.Count] = i;
            frame.Poses[frame.Count++] = pose;
        }
        _journal.Clear();
        frame.Seconds = seconds;
        frame.Ball = _ball.GameObject.IsDestroyed ? BaseBall : _ball.Position;
        _frames.Add(frame);
        Duration += seconds;
    }

    /// <summary>Stops noting changes; the frames recorded stay.</summary>
    public void Dispose() => _journal.Dispose();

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
            for (int k = 0; k < frame.Count; k++) _base[frame.Changed[k]] = frame.Poses[k];
            BaseBall = frame.Ball;
            _spare.Push(frame);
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
