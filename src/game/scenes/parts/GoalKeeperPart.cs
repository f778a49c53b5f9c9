using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What <see cref="GoalKeeperPart.Build"/> made.</summary>
public sealed record GoalKeeperParts(
    GoalKeeper GoalKeeper,
    GoalKeeperClone Twin,
    GoalKeeperLevel Levels,
    GoalKeeperHorizontalFly Fly,
    TargetMarker Marker,
    GoalKeeperObjects Objects);

/// <summary>
/// The predictive keeper: the figure and its unseen twin with the keeper's components and their
/// scene values (curves shaped so the gloves meet the ball, one controller per level), and the
/// target marker on the ball budget's object that tells the keeper where the ball is going.
/// </summary>
public static class GoalKeeperPart
{
    /// <param name="startLevel">The goalkeeper level once the keeper has started, 0 to 13 (13: steered by a person).</param>
    public static GoalKeeperParts Build(BallParts ball, int startLevel = 0) => Build(ball.Pivot.Transform, ball.Target, startLevel);

    /// <param name="ballPivot">The ball's pivot, whose aim the keeper faces.</param>
    /// <param name="target">The ball budget's object, the keeper's target marker.</param>
    /// <param name="startLevel">The goalkeeper level once the keeper has started.</param>
    public static GoalKeeperParts Build(Transform ballPivot, GameObject target, int startLevel = 0)
    {
        // Made before the keeper, so in every step the marker moves before the keeper reads it.
        var marker = target.AddComponent<TargetMarker>();

        var table = GoalKeeperLevel.SkillTable();
        var objects = GoalKeeperContent.Build(new Vector3(0f, 0f, -0.5f), table.Select(r => r._moveSpeed).ToArray());
        var root = objects.Figure.Root;

        var keeper = root.AddComponent<GoalKeeper>();
        keeper.freeHitWeight = GoalKeeperAnimations.FreeHitWeight();
        keeper.distanceWeight = GoalKeeperAnimations.DistanceWeight();
        keeper._matGK = objects.Figure.KitMaterial;
        // A dive's lateness in seconds, read as a share of this dive's length.
        keeper._predictFactor = 1f / GoalKeeperAnimations.DiveLength;

        var fly = root.AddComponent<GoalKeeperHorizontalFly>();
        fly._curve = GoalKeeperAnimations.FlightCurve();
        root.AddComponent<GoalKeeperRootMotion>();
        root.AddComponent<RotationGK>().ballRotation = ballPivot;

        var levels = root.AddComponent<GoalKeeperLevel>();
        levels._animator = objects.Animator;
        levels._animatorControllers = objects.Controllers;
        levels._animatorControllerClones = objects.TwinControllers;
        int level = Math.Clamp(startLevel, 0, table.Length - 1);
        if (level != 0) root.AddComponent<GoalKeeperStartLevel>().level = level;

        var twin = objects.Twin.Root.AddComponent<GoalKeeperClone>();
        twin._pointLeft = objects.PointLeft;
        twin._pointRight = objects.PointRight;
        return new GoalKeeperParts(keeper, twin, levels, fly, marker, objects);
    }
}
