/*
 * Plays levels on a headless host and checks the ball budget, the end of a level, the turn cycle,
 * restart, pause and stored progress. The constructor registers a builder for both game scenes;
 * Play then stores a level, loads a scene and starts recording verdicts and new turns. Tests drive
 * shots through Miss, a queued swipe or a ball placed in the goal, and step the host until the
 * timed effects have happened. Stored preferences carry over between scene loads, so they are
 * wiped before each test, and a level must be stored before its scene loads.
 */
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Tests.Match;

public sealed class LevelRunTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private PitchFixture _f = null!;
    private List<(bool IsGoal, Area Area, float At)> _verdicts = null!;
    private int _newTurns;

    /// <summary>
    /// The builder runs again on every load and reassigns _f, so after a restart the tests see the
    /// new pitch. A fixture object kept in a local from before the restart would belong to the
    /// replaced scene.
    /// </summary>
    public LevelRunTests()
    {
        foreach (string scene in new[] { SceneNames.GameScene, SceneNames.GameSceneTraining })
            SceneManager.Register(scene, () => _f = PitchFixture.Create(PitchParts.Frame | PitchParts.Level));
        Prefs.DeleteAll();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The level is written first because the fixture reads it once while the scene is built; null
    /// writes nothing, which tests an empty store. The handlers are attached after two frames, so
    /// turns prepared during loading are not counted. They hang on static events, which is why Miss
    /// can still see verdicts after a restart.
    /// </summary>
    private void Play(int? nivel, string scene = SceneNames.GameScene)
    {
        if (nivel is int n) Prefs.SetInt(ProgressKeys.Nivel, n);
        _host.LoadScene(scene);
        _host.StepFrames(2);
        _verdicts = PitchFixture.RecordVerdicts();
        Shoot.EventDidPrepareNewTurn += () => _newTurns++;
    }

    private BallTarget Budget => _f.Budget!;

    /// <summary>A shot that ends as a miss: the decision opened on a resting ball.</summary>
    private void Miss()
    {
        // Comparing with the earlier count lets this be called repeatedly in one level. It returns
        // at the verdict, so callers still have to wait for the next turn themselves.
        int before = _verdicts.Count;
        _f.OpenOnRestingBall();
        Assert.True(_host.StepUntil(() => _verdicts.Count > before, 90));
    }

    /// <summary>
    /// The game scene's rows fit 5 + level / 5 in whole numbers: 4 gives 5, 5 gives 6, 49 gives 5 +
    /// 9 = 14. The pairs 4/5 and 49/50 sit on either side of a step.
    /// </summary>
    [Theory]
    [InlineData(null, SceneNames.GameScene, 5)]
    [InlineData(4, SceneNames.GameScene, 5)]
    [InlineData(5, SceneNames.GameScene, 6)]
    [InlineData(49, SceneNames.GameScene, 14)]
    [InlineData(50, SceneNames.GameScene, 15)]
    [InlineData(1, SceneNames.GameSceneTraining, 1_000_000)]
    public void TheBudgetComesFromTheLevelAndEachVerdictSpendsOneBall(int? nivel, string scene, int balls)
    {
        Play(nivel, scene);
        Assert.Equal(balls, Budget.numTiros);
        Assert.Equal(balls.ToString(System.Globalization.CultureInfo.InvariantCulture), Budget.numTirosText!.Value);

        Miss();

        Assert.Equal(balls - 1, Budget.numTiros);
        Assert.Equal((balls - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Budget.numTirosText!.Value);
    }

    [Fact]
    public void TheLevelEndsOnTheVerdictOfTheLastBallNotOnItsKick()
    {
        Play(1);
        for (int i = 0; i < 4; i++)
        {
            Miss();
            // The next turn comes 1.5 seconds after a verdict, so 1.6 seconds gets past it before
            // the next shot.
            _host.RunFor(1.6f);
        }
        Assert.Equal(1, Budget.numTiros);

        _f.QueueKick(_host, Vector3.Zero, 250f);
        Assert.True(_host.StepUntil(() => _f.Shoot.IsShoot, 5));
        // The last ball is in flight here with no verdict yet, so the level must still be open.
        _host.StepFrames(5);
        Assert.False(_f.Bloqueo!.ActiveSelf);
        Assert.True(_f.Shoot.GameIsEnabled);

        Assert.True(_host.StepUntil(() => _verdicts.Count == 5, 400));
        float end = Time.SinceStart;
        Assert.Equal(0, Budget.numTiros);
        Assert.True(_f.Bloqueo.ActiveSelf);
        Assert.False(_f.Shoot.GameIsEnabled);

        // The results open a second after the end.
        Assert.True(_host.StepUntil(() => _f.Canvas!.PanelFinJuego.ActiveSelf, 90));
        Assert.InRange(Time.SinceStart - end, 1f, 1.02f);

        // The turn cycle still resets the ball, but no shot can be taken any more.
        int turns = _newTurns;
        // About 1 second has gone since the verdict, so 0.6 more passes the 1.5 second mark of the
        // turn cycle.
        _host.RunFor(0.6f);
        Assert.Equal(turns + 1, _newTurns);
        _f.QueueKick(_host, Vector3.Zero, 250f);
        _host.StepFrames(10);
        Assert.False(_f.Shoot.IsShoot);
    }

    [Theory]
    [InlineData(SceneNames.GameScene, true)]
    [InlineData(SceneNames.GameSceneTraining, false)] // training plays on past the maximum
    public void ReachingTheMaximumEndsTheLevelWithBallsLeft(string scene, bool ends)
    {
        Play(1, scene);
        int balls = Budget.numTiros;
        // One corner goal is 100 points; the first level's maximum is 50.
        _f.OpenWithBallAt(_host, new Vector3(-3.3f, 1.7f, 1f));
        _host.StepFrames(1);

        Assert.Equal((true, Area.CornerLeft), (_verdicts.Single().IsGoal, _verdicts.Single().Area));
        // The score is scaled so that the level's maximum is 10: 100 points of 50 gives 20, which
        // is not capped.
        Assert.Equal(20f, _f.Canvas!.puntos_actuales);
        Assert.Equal(ends, _f.Bloqueo!.ActiveSelf);
        Assert.Equal(!ends, _f.Shoot.GameIsEnabled);
        Assert.Equal(balls - 1, Budget.numTiros);

        _host.RunFor(3f);
        Assert.Equal(ends, _f.Canvas.PanelFinJuego.ActiveSelf);
        Assert.Equal((balls - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Budget.numTirosText!.Value);
        if (!ends) return;
        Assert.Equal(3, PitchFixture.LitStars(_f.Canvas));
        Assert.Equal(150, Prefs.GetInt(ProgressKeys.MonedasTotales, 0));
        Assert.Equal(2, Prefs.GetInt(ProgressKeys.Nivel, 0));
    }

    [Fact]
    public void TheNextTurnFollowsOneAndAHalfSecondsAfterTheVerdict()
    {
        Play(3);
        Vector3 before = _f.Ball.Transform.Position;
        Miss();

        // 1.45 and then 0.1 seconds bracket the 1.5 second delay from both sides.
        _host.RunFor(1.45f);
        Assert.Equal(0, _newTurns);
        _host.RunFor(0.1f);
        Assert.Equal(1, _newTurns);

        Vector3 ball = _f.Ball.Transform.Position;
        Assert.NotEqual(before, ball);
        Assert.Equal((_f.Shoot.BallPositionX, _f.Shoot.BallPositionZ), (ball.X, ball.Z));
        Assert.False(_f.Goal._goalCheck);
        // The cameras are framed for the new spot: 10 m behind the ball.
        Vector3 camera = _f.MainCamera.Transform.Position;
        Assert.Equal(10f, new Vector2(camera.X - ball.X, camera.Z - ball.Z).Length(), 3);

        _host.RunFor(3f);
        Assert.Equal(1, _newTurns);
    }

    [Fact]
    public void ANewTurnStartedDuringTheWaitCancelsThePendingOne()
    {
        Play(3);
        Miss();
        _host.RunFor(0.5f);
        var position = (_f.Shoot.BallPositionX, _f.Shoot.BallPositionZ);

        _f.Demo!.OnClick_NewTurnSamePosition();
        // No frame is stepped in between, so the new turn has to be announced within the call
        // itself.
        Assert.Equal(1, _newTurns);
        Assert.Equal(position, (_f.Shoot.BallPositionX, _f.Shoot.BallPositionZ));

        // The cancelled turn had 1 second left to run; 3 seconds would show it if it were still
        // pending.
        _host.RunFor(3f);
        Assert.Equal(1, _newTurns);
        Assert.Equal(0, RunAfter.PendingCount(_f.TurnCycle!.GameObject));
        Assert.Null(GameObject.FindIncludingInactive(ObjectNames.RunAfter));
    }

    [Theory]
    [InlineData(int.MinValue, 1)]
    [InlineData(-30, 1)]
    [InlineData(0, 1)]
    [InlineData(51, 50)]
    [InlineData(100_000_000, 50)]
    [InlineData(int.MaxValue, 50)]
    public void AStoredLevelOutsideTheTableIsPlayedAsTheNearestLevel(int stored, int played)
    {
        Prefs.SetInt(ProgressKeys.NivelTotal, stored);
        // Only 60 below the largest int, so the payment for three stars would overflow unless the
        // sum is capped.
        Prefs.SetInt(ProgressKeys.MonedasTotales, int.MaxValue - 60);
        // Cleared before loading, so the single matching entry below proves this load reports the
        // bad level once.
        Log.Clear();
        Play(stored);

        Assert.Equal(LevelRules.BolasEnNivel(played), Budget.numTiros);
        Assert.Equal((played, played), (_f.Canvas!.nivel_actual, _f.Goal.nivel_actual));
        Assert.Equal(LevelRules.MaxPuntos(played), _f.Goal.maxPuntosNivel);
        Assert.Single(Log.Entries, e => e.Text.Contains($"\"{ProgressKeys.Nivel}\"") && e.Text.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        // Three stars: the level ends, and what is stored is a level there is, and a balance held at the top.
        _f.Canvas.setPointsActual(10f);
        _host.RunFor(3.5f);
        Assert.True(_f.Canvas.PanelFinJuego.ActiveSelf);
        // Level 1 leads to 2, while 50 stays at 50 because there is no level after it.
        int next = Math.Min(played + 1, LevelRules.LevelCount);
        Assert.Equal((next, next), (Prefs.GetInt(ProgressKeys.Nivel, 0), LevelProgress.NivelTotal));
        Assert.Equal(int.MaxValue, Prefs.GetInt(ProgressKeys.MonedasTotales, 0));
        Assert.Equal(LevelRules.LevelCount, ProgressStore.GetIntArray(ProgressKeys.EstrellasArray).Length);
        Assert.True(new FileInfo(Prefs.Path).Length < 4096, "the stored file grew");
    }

    [Fact]
    public void ARestartMidLevelGivesAFullBudgetThatTheLevelLeftBehindNoLongerSpends()
    {
        Play(1);
        for (int i = 0; i < 3; i++)
        {
            Miss();
            _host.RunFor(1.6f);
        }
        Assert.Equal(2, Budget.numTiros);

        _f.Script!.restart();
        _host.StepFrames(2);
        Assert.Equal(5, Budget.numTiros);
        // Two misses are exactly what the old budget had left, so if it still listened it would
        // end the level here.
        for (int i = 0; i < 2; i++)
        {
            Miss();
            _host.RunFor(1.6f);
        }

        // Two balls spent of five: the level goes on, whatever the replaced scene's budget had left.
        Assert.Equal(3, Budget.numTiros);
        Assert.False(_f.Bloqueo!.ActiveSelf);
        Assert.True(_f.Shoot.GameIsEnabled);
        _host.RunFor(2f);
        Assert.False(_f.Canvas!.PanelFinJuego.ActiveSelf);
    }

    [Fact]
    public void RestartFromTheResultsReplaysTheLevelJustPlayed()
    {
        Play(3);
        // 7.5 of 10 is enough to pass, so the stored level moves on to 4 and the restart has to
        // bring it back to 3.
        _f.Canvas!.setPointsActual(7.5f);
        _f.Canvas.GameOver_Canvas();
        Assert.Equal(4, Prefs.GetInt(ProgressKeys.Nivel, 0));

        _f.Script!.restart();
        _host.StepFrames(2);

        Assert.Equal(3, Prefs.GetInt(ProgressKeys.Nivel, 0));
        Assert.Equal(3, _f.Canvas!.nivel_actual);
        Assert.Equal(3, _f.Goal.nivel_actual);
        Assert.Equal(70f, _f.Goal.maxPuntosNivel);
    }

    [Fact]
    public void PauseCoversTheScreenButTheBallInFlightGoesOn()
    {
        Play(2);
        // The turn is set up before the kick because the swipe's screen points are computed from
        // the current camera.
        _f.NewTurnAt(0f, -20f);
        _f.QueueKick(_host, new Vector3(1f, 0f, 0f), 250f);
        Assert.True(_host.StepUntil(() => _f.Shoot.IsShoot, 5));

        _f.Script!.PausaPulsado();
        Assert.True(_f.Script.panelPausa!.ActiveSelf);
        Assert.True(_host.StepUntil(() => _verdicts.Count == 1, 120));
        Assert.True(_verdicts[0].IsGoal);

        _f.Script.PausaPulsado();
        Assert.False(_f.Script.panelPausa.ActiveSelf);
    }

    [Fact]
    public void ANewTurnDuringAShotClosesItsDecisionWithoutAVerdict()
    {
        Play(2);
        _f.OpenOnRestingBall();
        // Half a second is short of the roughly one second a resting ball needs for a miss, so the
        // decision is still open when the new turn starts.
        _host.RunFor(0.5f);

        _f.Demo!.OnClick_NewTurnRandomPosition();
        _host.RunFor(3f);

        Assert.Empty(_verdicts);
        Assert.Equal(5, Budget.numTiros);
    }
}
