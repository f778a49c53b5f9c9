using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Keeps a keeper model turned against the ball's aim: yaw of <see cref="ballRotation"/> + 180°, upright.</summary>
public class RotationGK : Component
{
    public Transform? ballRotation;

    // The aim and the keeper's turn last seen: the aim changes between turns only.
    private Quaternion _aim;
    private Quaternion _turn;
    private bool _seen;

    protected override void Update()
    {
        if (ballRotation == null) return;
        Quaternion aim = ballRotation.WorldRotation;
        if (_seen && aim == _aim && Transform.WorldRotation == _turn) return;
        float yaw = Rotation.ToEuler(aim).Y;
        var facing = Rotation.Euler(0f, yaw + 180f, 0f);
        // Unchanged between turns: leave the transform (and the bodies on the keeper's bones) alone.
        if (Quaternion.Dot(facing, Transform.WorldRotation) < 0.9999999f) Transform.WorldRotation = facing;
        _aim = aim;
        _turn = Transform.WorldRotation;
        _seen = true;
    }
}
