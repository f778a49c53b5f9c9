using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What <see cref="KeeperScenePart.Build"/> put in the scene.</summary>
public sealed record KeeperPart(GoalKeeper Keeper, GoalKeeperClone Twin, GoalKeeperLevel Levels, GoalKeeperHorizontalFly Fly, GoalKeeperObjects Objects);

/// <summary>
/// The predictive keeper in a game scene: the figure and its twin with the five components and
/// their scene values (curves shaped so the hands meet the ball, one controller per level).
/// </summary>
public static class KeeperScenePart
{
    /// <param name="ballPivot">The ball's pivot, whose aim the keeper faces.</param>
    /// <param name="startLevel">The goalkeeper level to play once the keeper has started (0 to 13).</param>
    public static KeeperPart Build(Transform ballPivot, int startLevel = 0)
    {
        var table = GoalKeeperLevel.SkillTable();
        var objects = GoalKeeperContent.Build(new Vector3(0f, 0f, -0.5f), table.Select(r => r._moveSpeed).ToArray());
        var root = objects.Figure.Root;

        var keeper = root.AddComponent<GoalKeeper>();
        keeper.freeHitWeight = GoalKeeperAnimations.FreeHitWeight();
        keeper.distanceWeight = GoalKeeperAnimations.DistanceWeight();
        keeper._matGK = objects.Figure.KitMaterial;
        // The lateness of a dive, in seconds, read as a share of this dive's length.
        keeper._predictFactor = 1f / GoalKeeperAnimations.DiveLength;

        var fly = root.AddComponent<GoalKeeperHorizontalFly>();
        fly._curve = GoalKeeperAnimations.FlightCurve();
        root.AddComponent<GoalKeeperRootMotion>();
        root.AddComponent<RotationGK>().ballRotation = ballPivot;

        var levels = root.AddComponent<GoalKeeperLevel>();
        levels._animator = objects.Animator;
        levels._animatorControllers = objects.Controllers;
        levels._animatorControllerClones = objects.TwinControllers;
        if (startLevel != 0) root.AddComponent<GoalKeeperStartLevel>().level = startLevel;

        var clone = objects.Twin.Root.AddComponent<GoalKeeperClone>();
        clone._pointLeft = objects.PointLeft;
        clone._pointRight = objects.PointRight;
        return new KeeperPart(keeper, clone, levels, fly, objects);
    }
}
