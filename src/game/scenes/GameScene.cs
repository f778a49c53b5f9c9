using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>
/// "GameScene": one level. The pitch and the goal at the origin, the ball under its pivot with the
/// kicker beside it, the trigger-volume goalkeeper, the wall's pool of defenders, the cameras, the
/// level's interface and its run (the kick, the goal decision, the ball budget, the obstacles).
/// </summary>
public static class GameScene
{
    public const string Name = SceneNames.GameScene;

    /// <summary>The ball's pivot, by the name the game looks for.</summary>
    public const string BallParentName = ObjectNames.BallParent;

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        ContentPart.Build();
        PitchPart.Build();
        var goal = GoalPart.Build();
        var ball = BallPart.Build();
        var keeper = KeeperPart.Build();
        WallPart.Build(goal);
        CameraPart.Build(keeper, goal);
        var ui = InterfacePart.Build();
        LevelRunPart.Build(ball, keeper, goal, ui);
    }
}
