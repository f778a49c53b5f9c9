using System.Numerics;

namespace TopBins.Platform;

/// <summary>Runs a vector from A to B and hands each step's value on.</summary>
internal sealed class VectorTween(GameObject? owner, Vector3 from, Vector3 to, float duration, Action<Vector3> onValue)
    : Tween(owner, duration)
{
    protected override void Begin() { }

    protected override void Apply(float progress) => onValue(progress >= 1f ? to : Vector3.Lerp(from, to, progress));
}
