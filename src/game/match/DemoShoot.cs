/*
 * Starts a turn in a fixed order. Reset has the shooter place the ball, closes the goal decision,
 * sets the wall from the ball's new position and resets the cameras last. IsWallKick keeps the
 * wall choice between turns and also applies it at once when a Wall exists.
 */
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Sets up the next turn: the ball, the goal decision, the wall and the cameras.</summary>
public class DemoShoot : Component
{
    private static readonly EngineSlot<DemoShoot?> s_share = new();
    public static DemoShoot? share { get => s_share.Value; set => s_share.Value = value; }


    private bool _isWallKick;

    protected override void Awake() => share = this;

    public bool IsWallKick
    {
        get => _isWallKick;
        set
        {
            _isWallKick = value;
            if (Wall.share == null) return;
            Wall.share.IsWall = value;
            if (value && Shoot.share != null) Wall.share.setWall(Shoot.share._ball.Transform.Position);
        }
    }

    public void Reset(bool shouldRandomNewPos)
    {
        var shooter = ShootAI.shareAI ?? Shoot.share;
        if (shooter != null)
        {
            // Handing back the stored X and Z repeats the last spot.
            if (shouldRandomNewPos) shooter.reset();
            else shooter.reset(shooter.BallPositionX, shooter.BallPositionZ);
        }
        if (GoalDetermine.share != null) GoalDetermine.share._goalCheck = false;
        if (Wall.share != null)
        {
            Wall.share.IsWall = _isWallKick;
            // Must follow the shooter's reset, or the wall would be set for the previous ball
            // position.
            if (_isWallKick && shooter != null) Wall.share.setWall(shooter._ball.Transform.Position);
        }
        CameraManager.share?.reset();
    }

    public void OnClick_NewTurnRandomPosition() => Reset(true);

    public void OnClick_NewTurnSamePosition() => Reset(false);
}
