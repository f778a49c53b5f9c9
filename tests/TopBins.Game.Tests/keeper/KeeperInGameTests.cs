using System.Numerics;
using TopBins.Game.Tests.Scenes;
using TopBins.Platform;

namespace TopBins.Game.Tests.Keeper;

/// <summary>The predictive keeper in the game scene, with the kick's own swipes.</summary>
public sealed class KeeperInGameTests
{
    [Fact]
    public void TheGameSceneCarriesThePredictiveKeeperAtLevelZeroAndNoTriggerVolumes()
    {
        using var game = new GameSceneFixture();
        var keeper = GoalKeeper.share!;
        Assert.NotNull(keeper);
        Assert.Null(game.Shooter.GKAnimation);
        Assert.Null(GameObject.Find(ObjectNames.GoalkeeperTriggers));
        Assert.Equal(0, GoalKeeperLevel.share!._level);
        Assert.Equal(0.3f, keeper._delayFactor);
        Assert.Same(BallTarget.share!.Transform, keeper._ballTarget);

        // Each new turn puts the keeper on the posts' bisector for the new spot (the posts stand
        // just outside the 7.32 m mouth).
        game.Shooter.reset(5f, -20f);
        Assert.InRange(keeper.Transform.Position.X, 0.27f, 0.29f);
        Assert.Equal(-0.5f, keeper.Transform.Position.Z, 3);

        // It faces the kick: turned against the ball pivot's aim.
        game.Host.StepFrames(1);
        Vector3 toBall = Vector3.Normalize(game.Ball.Transform.Position - keeper.Transform.Position with { Y = 0.16f });
        Assert.True(Vector3.Dot(keeper.Transform.Forward, toBall) > 0.99f, "the keeper looks at the ball");
    }

    [Theory]
    [InlineData(12, 12, true)]
    [InlineData(13, 13, false)]
    [InlineData(5, 5, true)]
    public void TheSettingStartsAnotherLevel(int setting, int level, bool computer)
    {
        using var game = new GameSceneFixture(settings: new GameSettings { KeeperLevel = setting });
        Assert.Equal(level, GoalKeeperLevel.share!._level);
        Assert.Equal(computer, GoalKeeperHorizontalFly.share!.IsAIControl);
        Assert.Equal(GoalKeeperLevel.share._levels[level]._flyDistance, GoalKeeperHorizontalFly.share._deltaDistance);
    }

    // The stored choice of the settings screen (null: never chosen), the app's setting, and the level played.
    public static TheoryData<int?, int?, int> KeeperChoices => new()
    {
        { null, null, 0 },
        { 0, null, 0 },
        { 1, null, 1 },
        { 2, null, 12 },
        // The app's setting wins, whichever way it goes.
        { 2, 0, 0 },
        { 0, 13, 13 },
    };

    [Theory]
    [MemberData(nameof(KeeperChoices))]
    public void TheLevelAndTheTrainingGroundPlayTheChosenKeeperUnlessTheAppSetsOne(int? stored, int? setting, int level)
    {
        void Store() { if (stored != null) Prefs.SetInt(ProgressKeys.Portero, stored.Value); }
        using var game = new GameSceneFixture(settings: new GameSettings { KeeperLevel = setting }, store: Store);
        Assert.Equal(level, GoalKeeperLevel.share!._level);
        Assert.Equal(GoalKeeperLevel.share._levels[level]._flyDistance, GoalKeeperHorizontalFly.share!._deltaDistance);
        // The replay file names the keeper that played, so it plays back against the same one.
        Assert.Equal(level, LevelRecorder.share!.File.KeeperLevel);

        game.Host.LoadScene(SceneNames.GameSceneTraining);
        game.Host.StepFrames(3);
        Assert.Equal(SceneNames.GameSceneTraining, SceneManager.ActiveSceneName);
        Assert.Equal(level, GoalKeeperLevel.share!._level);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void AStoredKeeperOutsideTheChoicesIsReportedOnceAndTheEasiestPlays(int stored)
    {
        using var game = new GameSceneFixture(store: () => Prefs.SetInt(ProgressKeys.Portero, stored));
        Assert.Equal(KeeperDifficulty.Choices[0].Level, GoalKeeperLevel.share!._level);
        game.Host.LoadScene(SceneNames.GameScene);
        game.Host.StepFrames(3);
        Assert.Equal(KeeperDifficulty.Choices[0].Level, GoalKeeperLevel.share!._level);
        var error = Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"\"portero\" {stored}", error.Text);
    }

    /// <summary>Shots from 20 m straight out, at a spot of the goal mouth and a height.</summary>
    private static (bool goal, bool dived, bool touched) Shoot(int level, float x, float height)
    {
        using var game = new GameSceneFixture(settings: new GameSettings { KeeperLevel = level });
        game.Shooter.reset(0f, -20f);
        game.Host.StepFrames(2);
        bool dived = false, touched = false;
        GoalKeeper.EventBallHitGK += () => touched = true;
        var twin = GoalKeeperClone.share!.Animator!;
        Assert.False(twin.Enabled); // nothing reads the twin between shots
        game.Kick(new Vector3(x, 0f, 0f), game.LiftFor(height));
        Assert.True(twin.Enabled);
        game.Host.StepUntil(() =>
        {
            var s = GoalKeeper.share!._animator!.GetCurrentAnimatorStateInfo(0);
            dived |= s.IsName(AnimatorStates.Save) || s.IsName(AnimatorStates.SaveCenter);
            return game.Verdicts.Count > 0;
        }, 600);
        Assert.False(twin.Enabled);
        return (game.Verdicts.Single().isGoal, dived, touched);
    }

    [Theory]
    [InlineData(-1.6f, 1.0f)]
    [InlineData(2.2f, 0.6f)]
    [InlineData(-2.6f, 1.6f)]
    public void TheTopLevelKeeperDivesToAShotWithinItsReachAndKeepsItOut(float x, float height)
    {
        var (goal, dived, touched) = Shoot(12, x, height);
        Assert.True(dived);
        Assert.True(touched, "the keeper got to the ball");
        Assert.False(goal);
    }

    [Fact]
    public void ABallBentAfterTheDiveStartsMovesTheMarkerAndBeatsTheTopLevelKeeper()
    {
        using var game = new GameSceneFixture(settings: new GameSettings { KeeperLevel = 12 });
        game.Shooter.reset(0f, -20f);
        game.Host.StepFrames(2);
        var keeper = GoalKeeper.share!;
        Vector2 target = game.ScreenOf(new Vector3(-1.2f, 0f, 0f));
        float swipe = game.LiftFor(1.2f) / game.Shooter.factorUp;
        // The kick, then, once the keeper has gone, a new touch that sweeps right and bends the ball.
        game.Host.Script.Press(target - new Vector2(0f, swipe)).DragTo(target, 1).Hold(200);
        game.Host.StepUntil(() => keeper._isJumped && !keeper._isShootEnd, 120);
        Assert.Equal(0f, keeper._direction); // it went to its right, the shot's side
        float before = keeper._ballTarget!.Position.X;
        game.Host.Script.Clear();
        game.Host.Script.Press(target).DragTo(target + new Vector2(700f, 0f), 4).Hold(2).Release();
        game.Host.StepFrames(8);
        Assert.True(keeper._ballTarget.Position.X > before + 1f, "the marker follows the bend");
        Assert.True(game.WaitForVerdict());
        Assert.True(game.Verdicts.Single().isGoal);
    }

    [Theory]
    [InlineData(-1.6f, 1.0f)]
    [InlineData(2.2f, 0.6f)]
    public void TheFirstLevelKeeperDivesTooLateForTheSameShots(float x, float height)
    {
        var (goal, dived, _) = Shoot(0, x, height);
        Assert.True(dived);
        Assert.True(goal);
    }
}
