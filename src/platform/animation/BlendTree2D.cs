using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// Blends motions placed at points of a plane of two float parameters. Weights fall off by gradient
/// bands (freeform cartesian): a child at the sampled point plays alone, and weights change smoothly
/// between neighbours for any layout of points.
/// </summary>
public sealed class BlendTree2D : BlendTree
{
    private Vector2[] _positions = Array.Empty<Vector2>();

    public BlendTree2D(string parameterX, string parameterY, string name = "Blend Tree") : base(name)
    {
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public string ParameterX { get; }
    public string ParameterY { get; }

    public BlendTree2D Add(Motion motion, Vector2 position)
    {
        int n = Children.Length;
        var children = Children;
        Array.Resize(ref children, n + 1);
        Children = children;
        Array.Resize(ref _positions, n + 1);
        Children[n] = motion;
        _positions[n] = position;
        Changed();
        return this;
    }

    public BlendTree2D Add(Motion motion, float x, float y) => Add(motion, new Vector2(x, y));

    /// <summary>The weight of each child for a point of the parameter plane (summing to 1).</summary>
    public void ComputeWeights(Vector2 p, Span<float> weights)
    {
        int n = Children.Length;
        weights.Clear();
        if (n == 0) return;
        if (n == 1) { weights[0] = 1f; return; }
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector2 pi = _positions[i];
            float w = 1f;
            for (int j = 0; j < n && w > 0f; j++)
            {
                if (j == i) continue;
                Vector2 edge = _positions[j] - pi;
                float lengthSquared = edge.LengthSquared();
                if (lengthSquared < 1e-12f) continue;
                float h = 1f - Vector2.Dot(p - pi, edge) / lengthSquared;
                if (h < w) w = h;
            }
            w = MathUtil.Clamp01(w);
            weights[i] = w;
            sum += w;
        }
        if (sum > 1e-6f)
        {
            for (int i = 0; i < n; i++) weights[i] /= sum;
            return;
        }
        // Outside every band: the nearest child plays.
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float d = Vector2.DistanceSquared(p, _positions[i]);
            if (d < best) { best = d; nearest = i; }
        }
        weights[nearest] = 1f;
    }

    private protected override int WeightCount => Children.Length;

    private protected override void ComputeWeights(Animator animator, float[] weights)
    {
        var p = new Vector2(animator.ReadBlendParameter(ParameterX), animator.ReadBlendParameter(ParameterY));
        ComputeWeights(p, weights);
    }
}
