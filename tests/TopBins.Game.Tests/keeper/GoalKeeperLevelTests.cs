/*
 * Checks how a keeper level is applied and how the keeper then moves sideways, in a headless host
 * with a fresh KeeperFixture per test. Setting a level hands its row to root motion, its
 * controllers to the keeper and his twin, and its flight distance to the horizontal fly. A shot
 * then plans a flight from the marker's position and the twin's reach, the dive follows that plan,
 * and a slide carries on after it. Several tests write this state directly and step frames, so the
 * order of setting the marker, evaluating the target and shooting matters.
 */
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Tests.Keeper;

public sealed class GoalKeeperLevelTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// fixture starts on it.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly KeeperFixture _f;

    public GoalKeeperLevelTests() => _f = KeeperFixture.Start(_host);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StartUpHandsTheKeeperToTheComputerAtLevelZero()
    {
        Assert.True(_f.Fly.IsAIControl);
        Assert.Equal(0, _f.Levels._level);
        Assert.Equal(0.3f, _f.Keeper._delayFactor);
        Assert.Equal(0.5f, _f.Fly._deltaDistance);
        Assert.Same(_f.Levels._animatorControllers[0], _f.Animator.Controller);
        Assert.Same(_f.Levels._animatorControllerClones[0], _f.TwinAnimator.Controller);
        Assert.Same(_f.Levels._levels[0], _f.RootMotion._levelGK);
        // This is the highest index, not the number of rows: the table runs from 0 to 13, and 13
        // is the level used under human control.
        Assert.Equal(13, _f.Levels.getMaxLevel());
    }

    [Theory]
    [InlineData(0, 1.2f, 0.5f, 0.2f)]
    [InlineData(6, 3.0f, 1.5f, 2.0f)]
    [InlineData(12, 4.0f, 2.1f, 3.0f)]
    [InlineData(13, 3.0f, 1.1f, 2.6f)]
    public void ALevelBringsItsRowControllersAndFlight(int level, float responsive, float fly, float move)
    {
        var changes = new List<(LevelGK row, int level)>();
        var flights = new List<float>();
        // The fixture has already applied level 0, so subscribing here records only the change
        // made below.
        GoalKeeperLevel.EventChangeLevel += (row, l) => changes.Add((row, l));
        GoalKeeperHorizontalFly.EventChangeFlyDistance += flights.Add;

        _f.Levels.setLevel(level);

        var (row, raised) = Assert.Single(changes);
        Assert.Equal(level, raised);
        Assert.Equal((responsive, fly, move), (row._responsive, row._flyDistance, row._moveSpeed));
        Assert.Equal(fly, _f.Fly._deltaDistance);
        // The event carries a quarter of the flight distance: 2.1 m at level 12 is announced as
        // 0.525.
        Assert.Equal(fly * 0.25f, Assert.Single(flights), 5);
        Assert.Same(_f.Levels._animatorControllers[level], _f.Animator.Controller);
        Assert.Same(_f.Levels._animatorControllerClones[level], _f.TwinAnimator.Controller);
        Assert.Same(row, _f.RootMotion._levelGK);
    }

    [Fact]
    public void TheHumanLevelNeverOverwritesTheComputerLevelToGoBackTo()
    {
        _f.Levels.setLevel(5);
        _f.Levels.setGKControlByHuman();
        // The repeat is the point: if it saved the current level again, 13 would replace 5 as the
        // level to go back to.
        _f.Levels.setGKControlByHuman();
        Assert.Equal(13, _f.Levels._level);
        _f.Levels.setGKPreviousLevel();
        Assert.Equal(5, _f.Levels._level);

        // The control switch goes the same way and says so.
        var switches = new List<bool>();
        GoalKeeperHorizontalFly.EventChangeIsAIControl += switches.Add;
        _f.Fly.IsAIControl = false;
        Assert.Equal(13, _f.Levels._level);
        _f.Fly.IsAIControl = true;
        Assert.Equal(5, _f.Levels._level);
        Assert.Equal(new[] { false, true }, switches);
    }

    [Theory]
    [InlineData(14)]
    [InlineData(-1)]
    public void ALevelOutsideTheTableChangesNothingAndSaysWhy(int level)
    {
        // Level 4 differs from the start-up level, so a fall back to level 0 would show up in the
        // checks below.
        _f.Levels.setLevel(4);
        var controller = _f.Animator.Controller;
        Log.Clear();
        Assert.Null(_f.Levels.getLevelGK(level));
        _f.Levels.setLevel(level);
        // Two lines, one from getLevelGK and one from setLevel. The number in the message is the
        // row count, 14.
        Assert.Equal(2, Log.Count("Level " + level + " excceed tha max level : 14"));
        Assert.Equal(4, _f.Levels._level);
        Assert.Equal(1f, _f.Keeper._delayFactor);
        Assert.Same(controller, _f.Animator.Controller);
    }

    /// <summary>Flight plans for a dive that reaches 1 m by itself and a level that adds 0.5 m.</summary>
    [Theory]
    [InlineData(0.6f, -0.4f, 0)]
    [InlineData(-0.6f, -0.4f, 0)]
    [InlineData(1.2f, 0.2f, -1)]
    [InlineData(-1.2f, 0.2f, 1)]
    [InlineData(3f, 0.5f, -1)]
    [InlineData(1.14f, 0.14f, 0)]
    [InlineData(0f, -1f, 0)]
    public void TheFlightPlanMakesUpWhatTheDiveLacks(float dx, float deltaX, int move)
    {
        // The keeper's left is +X. Both reach points go 1 m from the twin, and the frame stepped
        // below lets it measure them again.
        _f.Clone._pointLeft!.Position = _f.Clone.Transform.Position + new Vector3(1f, 0f, 0f);
        _f.Clone._pointRight!.Position = _f.Clone.Transform.Position - new Vector3(1f, 0f, 0f);
        _host.StepFrames(1);
        Assert.Equal(1f, _f.Clone.nearDistanceLeft, 4);
        Assert.Equal(1f, _f.Clone.nearDistanceRight, 4);
        Vector3 keeper = _f.Keeper.Transform.Position;
        _f.Marker.Position = keeper + new Vector3(dx, 1f, 0f);
        // The target has to be evaluated after the marker moves and before the plan is calculated.
        _f.Keeper.evaluateTarget();

        _f.Fly.calculateFlyingDistance();

        float sign = dx >= 0f ? 1f : -1f;
        Assert.Equal(sign, _f.Fly._sign);
        // The plan is the target's distance minus the 1 m reach, capped at the level's 0.5 m: 1.2
        // gives 0.2, while 3 would give 2 and is cut to 0.5. A target within reach gives a
        // negative value, which pulls the end point back: 0.6 gives -0.4.
        Assert.Equal(deltaX, _f.Fly.deltaX, 4);
        Assert.Equal(keeper.X, _f.Fly.beginX);
        Assert.Equal(keeper.X + deltaX * sign, _f.Fly.endX, 4);
        Assert.Equal(2f * deltaX, _f.Fly._postSaveMoveSpeed, 4);
        // A small shortfall brings no side step: 0.14 m leaves "move" at 0, 0.2 m sets it. Its
        // sign is opposite to the X direction, so -1 goes toward +X.
        Assert.Equal(move, _f.Animator.GetInteger("move"));
    }

    [Fact]
    public void TheDiveCarriesTheKeeperAlongThePlanThenSlidesOnForASecond()
    {
        _f.Levels.setLevel(2); // 1.1 m of flight; the twin reaches 0 m
        // With root motion off, the distances checked below come from the flight and the slide
        // alone.
        _f.RootMotion._shouldMove = false;
        float x0 = _f.Keeper.Transform.Position.X;
        _f.Marker.Position = new Vector3(x0 + 0.8f, 1f, -0.5f);
        _f.Keeper.evaluateTarget();
        _f.Fly.eventShoot();
        _host.StepFrames(1);
        Assert.Equal(0.8f, _f.Fly.deltaX, 4);

        _f.Keeper.doJump(0f);
        _host.RunFor(0.3f);
        // The fixture's flight is linear over the dive's first half second. Of the 18 frames of
        // 0.3 s the first starts the dive, so the keeper is 17/60 s in: 17/30 of the 0.8 m.
        Assert.Equal(x0 + 0.8f * 17f / 30f, _f.Keeper.Transform.Position.X, 3);
        Assert.True(_f.Fly.isSaving);
        _host.StepUntil(() => _f.Fly.justFinishSaving, 120);
        // The flight's own last value is used because the keeper has already slid for one frame by
        // now. That is also why the slide's start is set back by a frame and its expected length
        // includes an extra one: 1.6 × (0.4 + 1/60) is about 0.67 m.
        float landed = _f.Fly.valX;
        Assert.Equal(x0 + 0.8f, landed, 3);

        // On at 1.6 m/s in the dive's direction (here while the keeper gets up), for a second.
        float slideStart = Time.SinceStart - _host.FrameTime;
        _host.RunFor(0.4f);
        Assert.Equal(1.6f * (0.4f + _host.FrameTime), _f.Keeper.Transform.Position.X - landed, 2);
        _host.StepUntil(() => !_f.Fly.justFinishSaving, 120);
        Assert.False(_f.Fly._isShoot);
        Assert.Equal(1f, Time.SinceStart - slideStart, 1);
        Assert.Equal(0f, _f.Fly._postSaveMoveDurationDeltaTime);
    }

    [Fact]
    public void TheSlideMovesInTheFrameItsTimerEnds()
    {
        _f.Fly._postSaveMoveSpeed = 2f;
        _f.Fly._sign = -1f;
        _f.Fly.justFinishSaving = true;
        _f.Fly._isShoot = true;
        // One millisecond is left on the timer, less than a frame, so a single call both ends the
        // slide and must still move the keeper.
        _f.Fly._postSaveMoveDurationDeltaTime = _f.Fly._postSaveMoveDuration - 0.001f;
        float x = _f.Keeper.Transform.Position.X;
        _f.Fly.moveAfterSave();
        Assert.False(_f.Fly.justFinishSaving);
        Assert.False(_f.Fly._isShoot);
        Assert.Equal(x - 2f * _host.FrameTime, _f.Keeper.Transform.Position.X, 4);
    }

    [Fact]
    public void ADiveToTheCentreGetsNoFlightAndEndsARunningOne()
    {
        _f.Levels.setLevel(2);
        _f.RootMotion._shouldMove = false;
        float x0 = _f.Keeper.Transform.Position.X;
        _f.Fly.eventShoot();
        // Setting both flags makes the flight look as if it was already running in the previous
        // frame, so the next frame can end it rather than start it.
        _f.Fly.isSaving = _f.Fly.previousIsSaving = true;
        _f.Fly.beginX = x0;
        _f.Fly.endX = x0 + 2f;
        _f.Animator.Play(GoalKeeper.SaveCenter);
        _host.StepFrames(1);
        Assert.False(_f.Fly.isSaving);
        Assert.True(_f.Fly.justFinishSaving);
        // No flight toward endX: only the first frame of the slide.
        Assert.InRange(_f.Keeper.Transform.Position.X - x0, 0f, 0.02f);
    }

    [Fact]
    public void TheSideStepGoesAtTheLevelsSpeedTowardTheSideMoveAsks()
    {
        _f.Fly.IsAIControl = false; // level 13 speed 2.6 × 0.4
        float x0 = _f.Keeper.Transform.Position.X;
        _f.Fly.MoveGKToLeft();
        // The finger must stay down through the half second, since a human keeper stops once it
        // lifts. At 1.04 m/s he covers about 0.52 m.
        _host.Script.Press(new Vector2(100f, 100f)).Hold(29).Release();
        _host.RunFor(0.5f);
        Assert.Equal(x0 + 1.04f * 0.5f, _f.Keeper.Transform.Position.X, 1);

        // With the finger up the human keeper stops.
        _host.StepFrames(2);
        Assert.Equal(0, _f.Animator.GetInteger("move"));
        _f.Fly.MoveGKToRight();
        Assert.Equal(1, _f.Animator.GetInteger("move"));

        _f.Levels.setLevel(0);
        float x1 = _f.Keeper.Transform.Position.X;
        _f.Animator.SetInteger("move", -1);
        // Writing the field instead of the property hands control over without the level switch,
        // so level 0 stays as just set.
        _f.Fly._isAIControl = true;
        _f.Fly.eventShoot(); // a flight plan would overwrite "move": stand the plan's marker on the keeper
        _f.Marker.Position = _f.Keeper.Transform.Position;
        _host.RunFor(1f);
        // Level 0 moves at 0.2 × 0.4 = 0.08 m/s, so one second stays just under the upper bound.
        Assert.InRange(_f.Keeper.Transform.Position.X - x1, -0.001f, 0.09f);
    }
}
