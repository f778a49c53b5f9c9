using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// Moves the keeper's target marker (the ball budget's transform) during a shot: in every physics
/// step it goes where the ball's present path, under gravity and with the forward speed the kick
/// holds, crosses the keeper's plane. Bending the ball moves it, and the keeper reads it again.
/// Between shots it rests where the new turn puts it.
/// </summary>
public class TargetMarker : Component
{
    /// <summary>Depth of the keeper's plane when there is no keeper to take it from.</summary>
    public float planeZ = -0.5f;

    private bool _inShot;
    private float _ballRadius = 0.11f;

    protected override void Start()
    {
        Shoot.EventShoot += ShotBegins;
        GoalDetermine.EventFinishShoot += ShotEnds;
        var ball = Shoot.share?.GetComponent<SphereCollider>();
        if (ball != null) _ballRadius = ball.Radius;
    }

    protected override void OnDestroy()
    {
        Shoot.EventShoot -= ShotBegins;
        GoalDetermine.EventFinishShoot -= ShotEnds;
    }

    private void ShotBegins() => _inShot = true;

    private void ShotEnds(bool isGoal, Area area) => _inShot = false;

    protected override void FixedUpdate()
    {
        if (!_inShot) return;
        var shoot = Shoot.share;
        if (shoot?._ball == null) return;
        float plane = GoalKeeper.share?._goalKeeperZ ?? planeZ;
        if (Predict(shoot, plane) is { } crossing) Transform.Position = crossing;
    }

    /// <summary>Where the ball's path crosses the plane z = <paramref name="plane"/>; none when it is past it or not heading for it.</summary>
    public Vector3? Predict(Shoot shoot, float plane)
    {
        Vector3 p = shoot._ball.Position;
        Vector3 v = shoot._ball.Velocity;
        var pivot = shoot.Transform.Parent;
        // While the kick holds the forward speed, the path is the held one.
        if (shoot.IsShoot && shoot._isShooting && pivot != null)
        {
            Vector3 local = pivot.InverseTransformDirection(v);
            local.Z = shoot._zVelocity;
            v = pivot.TransformDirection(local);
        }
        if (v.Z <= 1e-3f || p.Z >= plane) return null;
        float t = (plane - p.Z) / v.Z;
        float y = p.Y + v.Y * t + 0.5f * Physics.Gravity.Y * t * t;
        return new Vector3(p.X + v.X * t, MathF.Max(y, _ballRadius), plane);
    }
}
