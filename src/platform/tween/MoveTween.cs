/*
 * Slides a transform, in local or world space, from a start fixed once in Begin, so repeated runs
 * reuse it.
 */
using System.Numerics;

namespace TopBins.Platform;

/// <summary>Moves a transform in a straight line.</summary>
internal sealed class MoveTween(Transform target, Vector3? from, Vector3 to, bool local, float duration)
    : Tween(target.GameObject, duration)
{
    private Vector3 _from;

    protected override void Begin()
    {
        _from = from ?? (local ? target.LocalPosition : target.Position);
    }

    protected override void Apply(float progress)
    {
        // Lerp does not clamp, so overshooting easings carry the transform past either end.
        var p = progress == 1f ? to : Vector3.Lerp(_from, to, progress);
        if (local) target.LocalPosition = p;
        else target.Position = p;
    }
}
