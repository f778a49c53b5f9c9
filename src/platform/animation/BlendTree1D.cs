namespace TopBins.Platform;

/// <summary>
/// Blends motions placed at thresholds along one float parameter: a value between two neighbours
/// mixes those two linearly; beyond the ends the end motion plays alone.
/// </summary>
public sealed class BlendTree1D : BlendTree
{
    private float[] _thresholds = Array.Empty<float>();

    public BlendTree1D(string parameter, string name = "Blend Tree") : base(name) => Parameter = parameter;

    public string Parameter { get; }

    /// <summary>Adds a motion at a threshold; children stay sorted by threshold.</summary>
    public BlendTree1D Add(Motion motion, float threshold)
    {
        int i = 0;
        while (i < _thresholds.Length && _thresholds[i] <= threshold) i++;
        var children = new List<Motion>(Children);
        var thresholds = new List<float>(_thresholds);
        children.Insert(i, motion);
        thresholds.Insert(i, threshold);
        Children = children.ToArray();
        _thresholds = thresholds.ToArray();
        Changed();
        return this;
    }

    /// <summary>The weight of each child for a parameter value (into the given span, one per child).</summary>
    public void ComputeWeights(float value, Span<float> weights)
    {
        weights.Clear();
        int n = Children.Length;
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

    private protected override int WeightCount => Children.Length;

    private protected override void ComputeWeights(Animator animator, float[] weights) =>
        ComputeWeights(animator.ReadBlendParameter(Parameter), weights);
}
