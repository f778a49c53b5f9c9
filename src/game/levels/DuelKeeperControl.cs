using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The duel's keeper under a person's control: the right arrow or D steps it to the right of the
/// screen, the left arrow or A to the left, for as long as the key is held; it still dives by
/// itself. It keeps between the posts. Made after the keeper, so its frame hook follows the keeper's
/// own, which stops a person's side-step whenever no finger is down.
/// </summary>
public class DuelKeeperControl : Component
{
    public GoalKeeperHorizontalFly? fly;
    /// <summary>How far from the middle of the goal the keeper may step, in metres (the posts stand at 3.66).</summary>
    public float reach = 3.2f;

    protected override void Update()
    {
        var animator = fly?._animator;
        if (fly == null || animator == null || fly.IsAIControl || !animator.Enabled) return;
        if (!GoalKeeper.IsStanding(animator.GetCurrentAnimatorStateInfo(0))) return;
        bool right = Input.GetKey(Key.Right) || Input.GetKey(Key.D);
        bool left = Input.GetKey(Key.Left) || Input.GetKey(Key.A);
        float x = fly.Transform.Position.X;
        // The camera faces +z, so the right of the screen is +x: the keeper's own left.
        if (right && !left && x < reach) fly.MoveGKToLeft();
        else if (left && !right && x > -reach) fly.MoveGKToRight();
        else animator.SetInteger(GoalKeeperHorizontalFly.MoveId, 0);
    }
}
