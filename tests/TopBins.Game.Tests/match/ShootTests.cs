/*
 * Checks the ball's kick from finger to flight: the swipe threshold, direction and speed, steering
 * in the air, and what walls, nets, posts and the keeper's trigger volumes do to it. Most tests
 * place the ball with NewTurnAt, queue pointer input on the host's script, step frames and read
 * the ball's velocity. Scripted input takes effect only as frames are stepped, so step counts must
 * cover the queued gestures. Expected speeds are worked out from the 540 by 960 screen unless a
 * test changes its size.
 */
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Tests.Match;

public sealed class ShootTests : IDisposable
{
    // A phone held upright: 960 pixels high, so the swipe threshold is 100 pixels.
    private readonly HeadlessHost _host = new(540, 960);
    /// <summary>
    /// The shared pitch has no optional parts; tests that need posts or sound build a second host
    /// with their own fixture.
    /// </summary>
    private readonly PitchFixture _f;

    public ShootTests()
    {
        _f = _host.Build(() => PitchFixture.Create(PitchParts.None));
        _host.StepFrames(2);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ASwipeKicksOnceItReachesAHundredPixelsWhileTheFingerIsStillDown()
    {
        _f.NewTurnAt(0f, -20f);
        int kicks = 0;
        Shoot.EventShoot += () => kicks++;
        Vector2 target = _f.ScreenOf(new Vector3(0f, 0f, -10f));
        // The start lies 101 pixels below the target, so a drag of 99 stops just short of the
        // threshold and the last 2 pixels cross it.
        Vector2 start = target - new Vector2(0f, 101f);

        _host.Script.Press(start).DragTo(start + new Vector2(0f, 99f), 6).Hold(20);
        _host.StepFrames(27);
        Assert.Equal(100f, _f.Shoot.minDistance);
        Assert.False(_f.Shoot.IsShoot);

        _host.Script.DragTo(target, 1).Hold(10).Release();
        _host.StepFrames(1);
        Assert.True(_f.Shoot.IsShoot);
        // The kick must come from the length of the swipe, not from lifting the finger, so the
        // pointer still has to be down here.
        Assert.True(Input.PointerHeld);
        // Straight ahead of the ball: no sideways speed, no spin; the height comes from the swipe.
        Vector3 v = _f.Ball.Velocity;
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(1.2625f, v.Y, 3); // 12 m/s per screen height: 101 / 960 of it
        Assert.Equal(_f.Shoot._zVelocity, v.Z, 3);
        Assert.Equal(0f, _f.Ball.AngularVelocity.Length(), 3);

        // These frames cover the rest of the hold and the release, neither of which may kick
        // again.
        _host.StepFrames(12);
        Assert.Equal(1, kicks);
    }

    [Theory]
    [InlineData(0f, -20f, 2f, -5f)]
    [InlineData(-10f, -20f, 0f, -4f)]
    [InlineData(12f, -15f, -1f, -2f)]
    [InlineData(-5f, -25f, -6f, -12f)]
    public void TheKickHeadsForTheGroundPointUnderTheFinger(float bx, float bz, float tx, float tz)
    {
        _f.NewTurnAt(bx, bz);
        Vector2 at = _f.ScreenOf(new Vector3(tx, 0f, tz));
        // Guards the case itself: a target outside the width of the screen could not be reached by
        // a finger.
        Assert.InRange(at.X, 0f, 540f);

        _f.QueueKick(_host, new Vector3(tx, 0f, tz), 300f);
        Assert.True(_host.StepUntil(() => _f.Shoot.IsShoot, 5));

        Vector3 v = _f.Ball.Velocity;
        Vector2 heading = Vector2.Normalize(new Vector2(v.X, v.Z));
        Vector2 wanted = Vector2.Normalize(new Vector2(tx - bx, tz - bz));
        // A dot product above 0.9999 allows less than one degree between the two headings.
        Assert.True(Vector2.Dot(heading, wanted) > 0.9999f, $"heading {heading}, wanted {wanted}");
        // Seen from the pivot, which faces the goal, forward is Z wherever the ball stands, so one
        // expected speed fits all four positions.
        Vector3 local = _f.PivotVelocity;
        Assert.Equal(_f.Shoot._zVelocity, local.Z, 3);
        Assert.Equal(3.75f, local.Y, 3); // 300 / 960 of 12 m/s
        // Sideways shots spin about the vertical by the sideways speed.
        Assert.Equal(local.X, _f.Ball.AngularVelocity.Y, 3);
    }

    /// <summary>
    /// The cases fit a straight line from 18 at 12 metres to 30 at 30 metres: 21 metres is halfway
    /// and gives 24. Nearer or farther the ends hold, so 8 metres still gives 18 and 40 still gives
    /// 30. Distance is measured to the goal's centre, so 18 across and 24 back counts as 30.
    /// </summary>
    [Theory]
    [InlineData(0f, -12f, 18f)]
    [InlineData(0f, -8f, 18f)]
    [InlineData(0f, -21f, 24f)]
    [InlineData(-12.6f, -16.8f, 24f)] // 21 m away, off to the side
    [InlineData(0f, -30f, 30f)]
    [InlineData(18f, -24f, 30f)]
    [InlineData(0f, -40f, 30f)]
    public void ForwardSpeedGrowsWithTheDistanceToGoal(float x, float z, float speed)
    {
        _f.NewTurnAt(x, z);

        Assert.Equal(speed, _f.Shoot._zVelocity, 3);
        Assert.True(Vector3.Distance(new Vector3(x, 0.16f, z), _f.Ball.Transform.Position) < 1e-4f);
        // The pivot faces the goal's centre.
        Vector3 forward = _f.Pivot.Transform.Forward;
        Assert.Equal(Vector3.Normalize(new Vector3(-x, 0f, -z)).X, forward.X, 4);
        Assert.Equal(Vector3.Normalize(new Vector3(-x, 0f, -z)).Z, forward.Z, 4);
    }

    [Fact]
    public void RandomTurnsStayInsideTheBoundsForcedAtCreation()
    {
        // The shared fixture's ball was created in the constructor, too late for these values, so
        // this test needs a host of its own.
        using var host = new HeadlessHost(540, 960);
        var f = host.Build(() =>
        {
            var fixture = PitchFixture.Create(PitchParts.None);
            // A scene's wider values are replaced when the ball is created.
            fixture.Shoot._distanceMinX = -25f;
            fixture.Shoot._distanceMaxX = 25f;
            fixture.Shoot._distanceMaxZ = 35f;
            return fixture;
        });
        host.StepFrames(1);

        // Positions are random, so many turns are drawn; with the wider values of 25 and 35 still
        // in force, some would almost surely fall outside.
        for (int i = 0; i < 300; i++)
        {
            f.Shoot.reset();
            Assert.InRange(f.Shoot.BallPositionX, -15f, 15f);
            Assert.InRange(f.Shoot.BallPositionZ, -30f, -12f);
        }
    }

    [Fact]
    public void TurningTheScreenRecomputesTheFactorsBeforeTheNextFramesInput()
    {
        _f.NewTurnAt(0f, -20f);
        Vector2 target = _f.ScreenOf(new Vector3(0f, 0f, -10f));
        // 60 pixels is under the threshold of 100 on the tall screen, so this swipe must not kick.
        _host.Script.Press(target - new Vector2(0f, 60f)).DragTo(target, 1).Hold(3).Release();
        _host.StepFrames(6);
        Assert.False(_f.Shoot.IsShoot);
        Assert.Equal(40f, _f.MainCamera.FieldOfView);

        _host.SetScreenSize(960, 540);
        // One frame without input is enough for the new factors. With a height of 540 the
        // threshold is 100 / 960 * 540 = 56.25 and factorUp is 12 / 540; with a width of 960
        // factorLeftRight is 12.8 / 960.
        _host.StepFrames(1);
        // Per pixel of the 960 x 540 screen: a swipe of 100 / 960 of the height, 12 and 5.76 m/s per
        // height up and down, 12.8 m/s per width sideways.
        Assert.Equal(56.25f, _f.Shoot.minDistance, 4);
        Assert.Equal(0.022222f, _f.Shoot.factorUp, 6);
        Assert.Equal(0.010667f, _f.Shoot.factorDown, 6);
        Assert.Equal(0.013333f, _f.Shoot.factorLeftRight, 6);
        Assert.Equal(30f, _f.MainCamera.FieldOfView);

        // The same 60-pixel swipe is long enough on the lower screen.
        target = _f.ScreenOf(new Vector3(0f, 0f, -10f));
        // The target had to be projected again, because screen size and field of view have both
        // changed.
        _host.Script.Press(target - new Vector2(0f, 60f)).DragTo(target, 1).Hold(3).Release();
        _host.StepFrames(3);
        Assert.True(_f.Shoot.IsShoot);
    }

    [Theory]
    [InlineData(Tags.Wall, false)]
    [InlineData(Tags.Obstacle, false)]
    [InlineData(Tags.Player, false)]
    [InlineData(Tags.Untagged, true)]
    public void OnlyTaggedObstaclesReleaseTheForwardSpeed(string tag, bool stillHeld)
    {
        // The block stands across the ball's path, 6 metres ahead, and is hit well within the
        // second that follows.
        PitchFixture.Solid("block", tag, new Vector3(0f, 1.5f, -14f), new Vector3(4f, 3f, 0.5f));
        _f.NewTurnAt(0f, -20f);
        _f.QueueKick(_host, new Vector3(0f, 0f, -10f), 120f);
        Assert.True(_host.StepUntil(() => _f.Shoot.IsShoot, 5));

        _host.RunFor(1f);

        Assert.Equal(stillHeld, _f.Shoot._isShooting);
        // The ball stays in front of the block in every case, so what differs is only whether the
        // forward speed is still being held.
        Assert.True(_f.Ball.Transform.Position.Z < -14f);
        float forward = _f.PivotVelocity.Z;
        // Against an untagged block the full speed is kept even though the ball cannot advance.
        if (stillHeld) Assert.Equal(_f.Shoot._zVelocity, forward, 3);
        else Assert.True(MathF.Abs(forward) < 1f, $"forward speed {forward}");
    }

    [Fact]
    public void EveryTouchOfTheNetCutsTheSpeedToAThird()
    {
        // Two frictionless net slabs, the second a step lower: the ball lands on each once.
        PitchFixture.Solid("net1", Tags.Net, new Vector3(0f, 0.15f, -55f), new Vector3(4f, 0.3f, 10f)).Friction = 0f;
        PitchFixture.Solid("net2", Tags.Net, new Vector3(0f, 0.05f, -45f), new Vector3(4f, 0.1f, 10f)).Friction = 0f;
        // Without friction on either side, contact alone does not slow the ball, and changes in Z
        // speed can be put down to the net rule.
        _f.Ball.GetComponent<SphereCollider>()!.Friction = 0f;
        // The ball starts above the first slab, whose top is at 0.3, and later drops to the
        // second, whose top is at 0.1.
        _f.Ball.Transform.Position = new Vector3(0f, 0.6f, -59f);
        _f.Ball.Velocity = new Vector3(0f, 0f, 6f);
        var speeds = new List<float>();

        for (int i = 0; i < 300; i++)
        {
            _host.StepFrames(1);
            speeds.Add(_f.Ball.Velocity.Z);
        }

        // Rounding hides solver noise, and the distinct values in order of appearance give the
        // whole history: 6, then 2, then two thirds. A cut repeated on each frame of contact would
        // add further values.
        var distinct = speeds.Select(s => MathF.Round(s, 3)).Distinct().ToArray();
        Assert.Equal(new[] { 6f, 2f, MathF.Round(2f / 3f, 3) }, distinct);
    }

    [Fact]
    public void TheRestOfTheSwipeBendsTheBallUntilItNearsTheGoal()
    {
        _f.NewTurnAt(0f, -20f);
        Vector2 at = _f.ScreenOf(new Vector3(0f, 0f, -10f));
        // High enough to be still in the air when it passes the control limit.
        _host.Script.Press(at - new Vector2(0f, 400f)).DragTo(at, 1);
        _host.StepFrames(3);
        Assert.True(_f.Shoot.IsShoot);

        // Taken after the kick and before the next drag, so the checks below measure only what the
        // 40 pixels add.
        float sideways = _f.PivotVelocity.X, spin = _f.Ball.AngularVelocity.Y;
        _host.Script.DragTo(at + new Vector2(40f, 20f), 1);
        _host.StepFrames(1);
        // 40 pixels of the 540-pixel width at 12.8 m/s per width is 0.948; the ball takes 0.8 of it as speed.
        Assert.Equal(sideways + 0.758519f, _f.PivotVelocity.X, 4);
        Assert.Equal(spin + 0.948148f, _f.Ball.AngularVelocity.Y, 2);

        // Once the ball is past the control limit the finger no longer steers it, for good.
        Assert.True(_host.StepUntil(() => _f.Ball.Transform.Position.Z > -PitchFixture.ControlLimit, 120));
        sideways = _f.PivotVelocity.X;
        _host.Script.DragTo(at + new Vector2(140f, 20f), 1).DragTo(at + new Vector2(240f, 20f), 1).Release();
        _host.StepFrames(2);
        Assert.False(_f.Shoot._canControlBall);
        Assert.Equal(sideways, _f.PivotVelocity.X, 4);
    }

    [Fact]
    public void HittingAPostRingsThePostSoundAndStopsTheSpeedHold()
    {
        using var host = new HeadlessHost(540, 960);
        var f = host.Build(() => PitchFixture.Create(PitchParts.Frame | PitchParts.Audio));
        host.StepFrames(2);
        f.NewTurnAt(0f, -20f);
        // The aim is 0.06 beyond half the goal's width, which sends the ball at the post and not
        // into the open goal.
        f.QueueKick(host, new Vector3(-PitchFixture.GoalHalfWidth - 0.06f, 0f, 0f), 400f);

        Assert.True(host.StepUntil(() => AudioManager.instance!.gamePalo!.IsPlaying, 120));
        Assert.False(f.Shoot._isShooting);
        // At the moment the sound plays, the ball must still be in front of the goal line.
        Assert.True(f.Ball.Transform.Position.Z < 0f);
    }

    [Fact]
    public void OnlyTheFirstTriggerVolumeOfATurnMakesTheKeeperDive()
    {
        // The states carry no clips; the test needs only their names to tell which dive was
        // chosen.
        var controller = new AnimatorController("Goalkeeper");
        foreach (string state in new[] { AnimatorStates.GoalkeeperIdle, AnimatorStates.RightDown, AnimatorStates.RightUp, AnimatorStates.LeftDown, AnimatorStates.LeftUp, AnimatorStates.Up })
            controller.AddState(state, null);
        var keeper = _host.Build(() => new GameObject("Goalkeeper").AddComponent<Animator>());
        keeper.Controller = controller;
        _f.Shoot.GKAnimation = keeper;
        // The ball meets the volume at -12 first and the one at -6 second, and the tags differ so
        // that the final state tells which one counted.
        foreach (var (tag, z) in new[] { (Tags.LeftUp, -12f), (Tags.RightDown, -6f) })
            PitchFixture.Solid("trigger_" + tag, tag, new Vector3(0f, 1.5f, z), new Vector3(6f, 3f, 0.5f)).IsTrigger = true;
        string Playing() => keeper.GetCurrentAnimatorStateInfo(0).Name ?? "";

        _f.NewTurnAt(0f, -20f);
        Assert.Equal(AnimatorStates.GoalkeeperIdle, Playing());
        _f.QueueKick(_host, new Vector3(0f, 0f, -10f), 150f);
        // At -3 the ball is past both volumes, so a second dive would have replaced LeftUp by now.
        Assert.True(_host.StepUntil(() => _f.Ball.Transform.Position.Z > -3f, 120));
        Assert.Equal(AnimatorStates.LeftUp, Playing());

        // A new turn arms the keeper again.
        _f.NewTurnAt(0f, -8f);
        Assert.Equal(AnimatorStates.GoalkeeperIdle, Playing());
        _f.QueueKick(_host, new Vector3(0f, 0f, -2f), 150f);
        Assert.True(_host.StepUntil(() => _f.Ball.Transform.Position.Z > -3f, 120));
        Assert.Equal(AnimatorStates.RightDown, Playing());
    }
}
