namespace TopBins.Platform;

/// <summary>
/// Blends motions placed at thresholds along one float parameter: a value between two neighbours
/// mixes those two linearly; beyond the ends the end motion plays alone.
/// </summary>
public sealed class BlendTree1D : Motion
{
    private Motion[] _children = Array.Empty<Motion>();
    private float[] _thresholds = Array.Empty<float>();
    private float[] _weights = Array.Empty<float>();

    public BlendTree1D(string parameter, string name = "Blend Tree") : base(name) => Parameter = parameter;

    public string Parameter { get; }
    public int ChildCount => _children.Length;
    public override bool IsLooping => _children.Length > 0 && _children[0].IsLooping;

    /// <summary>Adds a motion at a threshold; children stay sorted by threshold.</summary>
    public BlendTree1D Add(Motion motion, float threshold)
    {
        int i = 0;
        while (i < _thresholds.Length && _thresholds[i] <= threshold) i++;
        var children = new List<Motion>(_children);
        var thresholds = new List<float>(_thresholds);
        children.Insert(i, motion);
        thresholds.Insert(i, threshold);
        _children = children.ToArray();
        _thresholds = thresholds.ToArray();
        _weights = new float[_children.Length];
        return this;
    }

    /// <summary>The weight of each child for a parameter value (into the given span, one per child).</summary>
    public void ComputeWeights(float value, Span<float> weights)
    {
        weights.Clear();
        int n = _children.Length;
        if (n == 0) return;
        if (value <= _thresholds[0]) { weights[0] = 1f; return; }
        if (value >= _thresholds[n - 1]) { weights[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            float a = _thresholds[i], b = _thresholds[i + 1];
            if (value > b) continue;
            float t = b > a ? (value - a) / (b - a) : 1f;
            weights[i] = 1f - t;
            weights[i + 1] = t;
            return;
        }
    }

    private float[] Weights(Animator animator)
    {
        ComputeWeights(animator.ReadBlendParameter(Parameter), _weights);
        return _weights;
    }

    internal override float GetLength(Animator animator)
    {
        var w = Weights(animator);
        float length = 0f;
        for (int i = 0; i < _children.Length; i++)
            if (w[i] > 0f) length += w[i] * _children[i].GetLength(animator);
        return length;
    }

    internal override void Accumulate(Animator animator, float u, float uPrev, float weight)
    {
        var w = Weights(animator);
        for (int i = 0; i < _children.Length; i++)
        {
            // A child may be a tree that reuses its own buffer; read ours before descending.
            float wi = w[i];
            if (wi > 0f) _children[i].Accumulate(animator, u, uPrev, weight * wi);
        }
    }

    internal override bool FireEvents(Animator animator, float uPrev, float u, bool includeStart)
    {
        // Only the heaviest child speaks, so an event shared by all children fires once.
        int best = BlendTree2D.Heaviest(Weights(animator), _children.Length);
        return best < 0 || _children[best].FireEvents(animator, uPrev, u, includeStart);
    }
}
