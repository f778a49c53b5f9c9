using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Keeps a keeper model turned against the ball's aim: yaw of <see cref="ballRotation"/> + 180°, upright.</summary>
public class RotationGK : Component
{
    public Transform? ballRotation;

    protected override void Update()
    {
        if (ballRotation == null) return;
        float yaw = Rotation.ToEuler(ballRotation.WorldRotation).Y;
        var facing = Rotation.Euler(0f, yaw + 180f, 0f);
        // Unchanged between turns: leave the transform (and the bodies on the keeper's bones) alone.
        if (Quaternion.Dot(facing, Transform.WorldRotation) < 0.9999999f) Transform.WorldRotation = facing;
    }
}
