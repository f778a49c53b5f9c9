namespace TopBins.Platform;

/// <summary>
/// A motion made of weighted child motions; the subclasses say how the blend parameters weigh
/// the children, and the mixing of lengths, poses and events is shared here.
/// </summary>
public abstract class BlendTree : Motion
{
    protected Motion[] Children = Array.Empty<Motion>();
    // A tree is content, shared by the animators of every engine (on any thread): what it works out
    // for one animator is kept in that animator (<see cref="Kept"/>), never in the tree.
    private int _version;

    protected BlendTree(string name) : base(name) { }

    public int ChildCount => Children.Length;
    public override bool IsLooping => Children.Length > 0 && Children[0].IsLooping;

    /// <summary>How many weights the tree works out (its buffer's length).</summary>
    private protected abstract int WeightCount { get; }

    /// <summary>The children's weights for the animator's parameters now, into the given buffer.</summary>
    private protected abstract void ComputeWeights(Animator animator, float[] weights);

    /// <summary>
    /// The weights and length depend on the animator's parameters alone: both are kept, in the
    /// animator, for the parameter stamp they were computed for (a state's length is read many
    /// times a frame).
    /// </summary>
    internal sealed class Kept
    {
        public int Version = -1;
        public long WeightStamp = -1;
        public long LengthStamp = -1;
        public float Length;
        public float[] Weights = Array.Empty<float>();
    }

    private Kept KeptFor(Animator animator)
    {
        var kept = animator.KeptFor(this);
        if (kept.Version != _version)
        {
            kept.Version = _version;
            kept.WeightStamp = kept.LengthStamp = -1;
            if (kept.Weights.Length != WeightCount) kept.Weights = new float[WeightCount];
        }
        return kept;
    }

    private float[] Weights(Animator animator) => Weights(animator, KeptFor(animator));

    private float[] Weights(Animator animator, Kept kept)
    {
        long stamp = animator.ParameterStamp;
        if (stamp != kept.WeightStamp)
        {
            ComputeWeights(animator, kept.Weights);
            kept.WeightStamp = stamp;
        }
        return kept.Weights;
    }

    /// <summary>Forgets every animator's kept weights and length (the children or their places changed).</summary>
    private protected void Changed() => Interlocked.Increment(ref _version);

    internal override float GetLength(Animator animator)
    {
        var kept = KeptFor(animator);
        long stamp = animator.ParameterStamp;
        if (stamp == kept.LengthStamp) return kept.Length;
        var w = Weights(animator, kept);
        float length = 0f;
        for (int i = 0; i < Children.Length; i++)
            if (w[i] > 0f) length += w[i] * Children[i].GetLength(animator);
        kept.Length = length;
        kept.LengthStamp = stamp;
        return length;
    }

    internal override void Accumulate(Animator animator, float u, float uPrev, float weight)
    {
        var w = Weights(animator);
        for (int i = 0; i < Children.Length; i++)
        {
            // A child may be a tree that reuses its own buffer; read ours before descending.
            float wi = w[i];
            if (wi > 0f) Children[i].Accumulate(animator, u, uPrev, weight * wi);
        }
    }

    internal override bool FireEvents(Animator animator, float uPrev, float u, bool includeStart)
    {
        // Only the heaviest child speaks, so an event shared by all children fires once.
        int best = Heaviest(Weights(animator), Children.Length);
        return best < 0 || Children[best].FireEvents(animator, uPrev, u, includeStart);
    }

    internal static int Heaviest(float[] weights, int count)
    {
        int best = -1;
        float most = 0f;
        for (int i = 0; i < count; i++)
            if (weights[i] > most) { most = weights[i]; best = i; }
        return best;
    }
}
