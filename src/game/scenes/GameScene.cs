using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>
/// "GameScene": one level. The pitch and the goal at the origin, the ball under its pivot with the
/// kicker beside it, the predictive goalkeeper with its twin, the wall's pool of defenders, the cameras, the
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
        // The level is read once, here, and handed to every part that plays it.
        int nivel = LevelProgress.Nivel;
        // So is the keeper: a replay plays against the keeper it was recorded with.
        int keeperLevel = ReplayPlayback.Pending?.File.KeeperLevel ?? KeeperChoice.Level;
        var recording = ReplayPart.Begin(nivel, keeperLevel);
        ContentPart.Build();
        // The ad layer also when a level is the first scene the app opens; later copies stay passive.
        AdPart.Build();
        PitchPart.Build();
        var goal = GoalPart.Build();
        var ball = BallPart.Build();
        var keeper = GoalKeeperPart.Build(ball, keeperLevel).Objects.Figure;
        WallPart.Build(goal);
        var cameras = CameraPart.Build(keeper, goal);
        var ui = InterfacePart.Build(nivel);
        LevelRunPart.Build(ball, goal, nivel, ui);
        FirstKickHintPart.Build(nivel, ball);
        var replay = ReplayPart.Build(recording, ball, cameras, ui);
        ScoresPart.Build(nivel, ui, replay);
    }
}
