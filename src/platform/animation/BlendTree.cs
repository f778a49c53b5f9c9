namespace TopBins.Platform;

/// <summary>
/// A motion made of weighted child motions; the subclasses say how the blend parameters weigh
/// the children, and the mixing of lengths, poses and events is shared here.
/// </summary>
public abstract class BlendTree : Motion
{
    protected Motion[] Children = Array.Empty<Motion>();
    protected float[] WeightBuffer = Array.Empty<float>();
    // The weights and length depend on the animator's parameters alone: both are kept for the
    // parameter stamp they were computed for (a state's length is read many times a frame).
    private long _weightStamp = -1;
    private long _lengthStamp = -1;
    private float _length;

    protected BlendTree(string name) : base(name) { }

    public int ChildCount => Children.Length;
    public override bool IsLooping => Children.Length > 0 && Children[0].IsLooping;

    /// <summary>The children's weights for the animator's parameters now, in the tree's own buffer.</summary>
    private protected abstract void ComputeWeights(Animator animator);

    private float[] Weights(Animator animator)
    {
        long stamp = animator.ParameterStamp;
        if (stamp != _weightStamp)
        {
            ComputeWeights(animator);
            _weightStamp = stamp;
        }
        return WeightBuffer;
    }

    /// <summary>Forgets the kept weights and length (the children or their places changed).</summary>
    private protected void Changed()
    {
        _weightStamp = -1;
        _lengthStamp = -1;
    }

    internal override float GetLength(Animator animator)
    {
        long stamp = animator.ParameterStamp;
        if (stamp == _lengthStamp) return _length;
        var w = Weights(animator);
        float length = 0f;
        for (int i = 0; i < Children.Length; i++)
            if (w[i] > 0f) length += w[i] * Children[i].GetLength(animator);
        _length = length;
        _lengthStamp = stamp;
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
