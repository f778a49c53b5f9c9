using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>
/// "GameSceneTraining": the level's pitch, goal, ball, kicker, predictive keeper, wall and cameras
/// with an endless ball budget and no level panels or level obstacles; the player places obstacles
/// by hand through the editor's panels, reloads to clear them, and leaves for the level menu. As a
/// duel (<see cref="DuelMode"/>) a second player keeps goal with the keys, and a board keeps the score.
/// </summary>
public static class TrainingScene
{
    public const string Name = SceneNames.GameSceneTraining;

    public static void Build()
    {
        // The goal decision still measures its points against the stored level.
        int nivel = LevelProgress.Nivel;
        ContentPart.Build();
        // The ad layer also when training is the first scene the app opens; later copies stay passive.
        AdPart.Build();
        PitchPart.Build();
        var goal = GoalPart.Build();
        var ball = BallPart.Build();
        bool duel = DuelMode.On;
        var keeperParts = GoalKeeperPart.Build(ball, duel ? GoalKeeperLevel.HumanLevel : KeeperChoice.Level);
        if (duel) keeperParts.Fly.GameObject.AddComponent<DuelKeeperControl>().fly = keeperParts.Fly;
        var keeper = keeperParts.Objects.Figure;
        WallPart.Build(goal);
        CameraPart.Build(keeper, goal);
        var ui = TrainingInterfacePart.Build();
        var run = LevelRunPart.Build(ball, goal, nivel, levelObstacles: false);
        run.Budget.numTirosText = ui.BallsText;
        run.Budget.showEndless = true;
        if (duel) DuelInterfacePart.Build(ui);
    }
}
