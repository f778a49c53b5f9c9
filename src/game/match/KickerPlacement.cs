/*
 * Places the kicker from the ball's position and its parent's rotation, once in Start and again on
 * each EventDidPrepareNewTurn, which Shoot raises after both are set.
 */
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Keeps the kicker beside the ball at every new turn, a step behind it and facing the goal.</summary>
public class KickerPlacement : Component
{
    public Transform? ball;
    public Transform? ballParent;
    public float behind = 0.7f;
    public float aside = -1.0f;

    protected override void Start()
    {
        Shoot.EventDidPrepareNewTurn += Place;
        Place();
    }

    protected override void OnDestroy() => Shoot.EventDidPrepareNewTurn -= Place;

    public void Place()
    {
        if (ball == null || ballParent == null) return;
        Quaternion facing = ballParent.WorldRotation;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, facing);
        Vector3 right = Vector3.Transform(Vector3.UnitX, facing);
        // With no rotation and the ball at Z = -20, the defaults give X one unit lower and Z =
        // -20.7; height is then forced to 0.
        Vector3 spot = ball.Position - forward * behind + right * aside;
        Transform.Position = new Vector3(spot.X, 0f, spot.Z);
        Transform.WorldRotation = facing;
    }
}
