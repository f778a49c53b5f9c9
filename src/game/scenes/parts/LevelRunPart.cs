using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What <see cref="LevelRunPart.Build"/> made.</summary>
public sealed record LevelRunParts(ShootAI Shooter, GoalDetermine Decision, BallTarget Budget, GameObject Controller);

/// <summary>
/// The level's run: the kick on the ball (it plays the kicker's states; the predictive keeper
/// times its own dives), the goal decision over the goal's markers and areas, the ball budget, and
/// the controller that sets up each turn and builds the level's obstacles; those that depend on the
/// level are handed the one the scene read. The interface shows what they count; a scene without the
/// level's panels (training) passes none, and one whose obstacles are placed by hand asks for no
/// level obstacles.
/// </summary>
public static class LevelRunPart
{
    public static LevelRunParts Build(BallParts ball, GoalObjects goal, int nivel, InterfaceParts? ui = null, bool levelObstacles = true)
    {
        var shooter = ball.Ball.Ball.AddComponent<ShootAI>();
        shooter.willBeShootByUser = true;
        shooter._ball = ball.Body;
        shooter._ballShadow = ball.Ball.Shadow.Transform;
        shooter._effect = ball.Ball.Trail;
        shooter._ballControlLimit = 3f;
        shooter._enableTouch = true;
        shooter.emptyLookAt = ball.LookAt;
        shooter._ballTarget = ball.Target.Transform;
        shooter.animLanzador = ball.KickerAnimator;

        var decision = new GameObject(ObjectNames.GoalDetermine).AddComponent<GoalDetermine>();
        decision.nivel_actual = nivel;
        decision._pointLeft = goal.Markers.Left;
        decision._pointRight = goal.Markers.Right;
        decision._pointUp = goal.Markers.Up;
        decision._pointDown = goal.Markers.Down;
        decision._pointBack = goal.Markers.Back;
        decision._areaTop = goal.Areas.Top;
        decision._areaLeft = goal.Areas.Left;
        decision._areaRight = goal.Areas.Right;
        decision._areaCornerLeft = goal.Areas.CornerLeft;
        decision._areaCornerRight = goal.Areas.CornerRight;
        decision._effectTop = goal.Highlights.Top;
        decision._effectLeft = goal.Highlights.Left;
        decision._effectRight = goal.Highlights.Right;
        decision._effectCornerLeft = goal.Highlights.CornerLeft;
        decision._effectCornerRight = goal.Highlights.CornerRight;
        decision._poleLeft = goal.PoleLeft.Transform;
        decision._poleRight = goal.PoleRight.Transform;
        decision.sliderPuntos = ui?.PointsBar;
        decision.PointsTextUI = ui?.PointsText;
        decision.PointsTextAnimated = ui?.PointsAnimated;
        decision.textAnimator = ui?.PointsAnimator;

        var budget = ball.Target.AddComponent<BallTarget>();
        budget._ball = ball.Ball.Ball.Transform;
        budget.nivel_actual = nivel;
        budget.numTirosText = ui?.BallsText;
        budget.imagenBloqueo = ui?.BlockingImage;

        var controller = new GameObject(ObjectNames.GameController);
        controller.AddComponent<AutoResetAfterShootFinish>();
        controller.AddComponent<DemoShoot>();
        if (levelObstacles) controller.AddComponent<ObstaculosScript>().nivel_actual = nivel;
        return new LevelRunParts(shooter, decision, budget, controller);
    }
}
