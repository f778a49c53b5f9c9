/*
 * Aims its object at the target in LateUpdate, after the frame's moves; CameraManager sets the
 * target on a kick and clears it on reset, and with none the rotation is left alone.
 */
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Turns its object toward a target after every frame's updates, smoothly or at once.</summary>
public class SmoothLookAt : Component
{
    public Transform? target;
    public float damping = 6f;
    public bool smooth = true;

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        Vector3 direction = target.Position - Transform.Position;
        // Two objects at the same spot give no direction to turn to.
        if (direction.LengthSquared() < 1e-12f) return;
        if (smooth)
        {
            Quaternion wanted = Rotation.LookRotation(direction);
            // Covers a share of the remaining turn: damping 6 at 60 frames a second gives 0.1 a
            // frame.
            Transform.WorldRotation = Rotation.Slerp(Transform.WorldRotation, wanted, Time.DeltaTime * damping);
        }
        else
        {
            Transform.WorldRotation = Rotation.FromToRotation(-Vector3.UnitZ, direction);
        }
    }
}
