using System.Numerics;
using TopBins.Game.Scenes;
using TopBins.Game.Tests.Scenes;
using TopBins.Platform;

namespace TopBins.Game.Tests.Match;

/// <summary>Level 1's first turn shows a new player how to kick, until the first goal, and changes nothing of the turn.</summary>
public sealed class FirstKickHintTests
{
    private static FirstKickHint? Hint => GameObject.FindObjectOfType<FirstKickHint>();

    private static Vector2 OnScreen(Vector3 world)
    {
        Vector3 p = CameraManager.share!._cameraMainComponent.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void TheHandSwipesFromBelowTheBallTowardTheGoalUntilTheKickAndTheFirstGoalEndsItForGood()
    {
        using var game = new GameSceneFixture(nivel: 1);
        var hint = Hint!;
        Assert.NotNull(hint);
        Assert.Contains("swipe", GameObject.FindObjectsOfType<Text>().Single(t => t.Value == FirstKickHintPart.Text).Value);

        // A whole swipe and a bit: the fingertip starts below the ball and climbs toward the goal.
        Vector2 ball = OnScreen(game.Ball.Transform.Position), goal = OnScreen(Vector3.Zero);
        var tips = new List<Vector2>();
        for (int i = 0; i < (int)(hint.period / game.Host.FrameTime) + 10; i++)
        {
            game.Host.Step();
            Assert.True(hint.panel!.ActiveSelf);
            tips.Add(hint.Tip);
            // Nothing of it takes a press: a press on the hand is a swipe.
            Assert.False(UiSystem.Raycast(hint.Tip)?.GameObject.Transform.IsChildOf(hint.Transform) ?? false, "the hint took a press");
        }
        Assert.True(hint.From.Y < ball.Y - 40f, $"the press {hint.From} is not below the ball {ball}");
        Assert.True(hint.To.Y > ball.Y && Vector2.Distance(hint.To, goal) < Vector2.Distance(hint.From, goal) * 0.3f, $"the swipe ends at {hint.To}, not toward the goal {goal}");
        Assert.Equal(hint.From.Y, tips.Min(t => t.Y), 1);
        Assert.Equal(hint.To.Y, tips.Max(t => t.Y), 1);

        // A miss: the kick hides the hint, for the next turn too, and nothing is stored.
        game.Kick(new Vector3(9f, 0f, 0f), game.LiftFor(1f));
        Assert.False(hint.panel!.ActiveSelf);
        Assert.True(game.WaitForVerdict());
        Assert.False(game.Verdicts[^1].isGoal);
        game.Host.RunFor(2f);
        Assert.True(game.Shooter._isShooting);
        Assert.False(hint.panel.ActiveSelf);
        Assert.False(Prefs.HasKey(ProgressKeys.PrimerGol));

        // Played again without a goal, level 1 still shows it.
        game.Host.LoadScene(GameScene.Name);
        game.Host.StepFrames(3);
        Assert.True(Hint!.panel!.ActiveSelf);

        // The first goal is stored, and level 1 no longer shows how to kick.
        game.Host.StepFrames(2);
        game.Kick(new Vector3(-2.6f, 0f, 0f), game.LiftFor(2.0f));
        Assert.True(game.WaitForVerdict());
        Assert.True(game.Verdicts[^1].isGoal);
        Assert.Equal(1, Prefs.GetInt(ProgressKeys.PrimerGol, 0));
        game.Host.LoadScene(GameScene.Name);
        game.Host.StepFrames(3);
        Assert.Null(Hint);
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    public void OnlyLevelOneShowsItAndOnlyBeforeTheFirstGoal(int nivel, bool scored, bool shown)
    {
        using var game = new GameSceneFixture(nivel: nivel, store: () => { if (scored) Prefs.SetInt(ProgressKeys.PrimerGol, 1); });
        Assert.Equal(shown, Hint != null);
    }

    /// <summary>Level 1 played by the same swipes, from a fresh store (the hint shows) or one with a goal (it does not).</summary>
    private static string Record(bool scored)
    {
        using var game = new GameSceneFixture(nivel: 1, seed: 12, store: () => { if (scored) Prefs.SetInt(ProgressKeys.PrimerGol, 1); });
        Assert.Equal(!scored, Hint != null);
        // Past the top-corner goal that would end the level, in both runs alike.
        GoalDetermine.share!.maxPuntosNivel = 1e9f;
        game.Host.StepFrames(17);
        bool first = true;
        foreach (var (x, height) in new[] { (-2.6f, 2.0f), (0.4f, 0.6f), (2.5f, 1.9f) })
        {
            // Later turns from a spot whose swipes fit the screen, the same in both runs.
            if (!first) game.Shooter.reset(-3f, -21f);
            first = false;
            game.Host.StepFrames(2);
            game.Kick(new Vector3(x, 0f, 0f), game.LiftFor(height));
            Assert.True(game.WaitForVerdict(), $"no verdict for the shot at {x}");
            game.Host.RunFor(2f);
        }
        Assert.Contains(game.Verdicts, v => v.isGoal);
        return LevelRecorder.share!.File.ToJson();
    }

    [Fact]
    public void TheTurnsPlayTheSameWithTheHintAsWithout() => Assert.Equal(Record(scored: true), Record(scored: false));
}
