/*
 * Turns a transform, in local or world space, from the rotation Begin captures once, so repeated
 * runs share that start.
 */
using System.Numerics;

namespace TopBins.Platform;

/// <summary>Turns a transform toward a target rotation by spherical interpolation.</summary>
internal sealed class RotateTween(Transform target, Quaternion to, bool local, float duration)
    : Tween(target.GameObject, duration)
{
    private Quaternion _from;

    protected override void Begin()
    {
        _from = local ? target.LocalRotation : target.WorldRotation;
    }

    protected override void Apply(float progress)
    {
        // Progress above 1 holds at the target; below that, normalizing keeps rounding from
        // denting the unit length.
        var q = progress >= 1f ? to : Quaternion.Normalize(Quaternion.Slerp(_from, to, progress));
        if (local) target.LocalRotation = q;
        else target.WorldRotation = q;
    }
}
