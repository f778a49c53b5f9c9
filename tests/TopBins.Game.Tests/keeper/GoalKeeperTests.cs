/*
 * Checks where the keeper stands, when and how it dives and how its hands reach, on a plain rig
 * whose clip lengths are known numbers. A test case gets its own host and fixture through the
 * constructor, and Dispose ends that host. The tests set the ball and the marker, call Fire or a
 * keeper method directly, step the host, then read the keeper's fields and the animator state.
 * Expected values rest on the fixture's posts at x = ±3.66, the keeper's depth of 0.5 m and a 1 s
 * dive against the twin's 0.5 s.
 */
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Tests.Keeper;

public sealed class GoalKeeperTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly KeeperFixture _f;

    public GoalKeeperTests() => _f = KeeperFixture.Start(_host);

    public void Dispose() => _host.Dispose();

    private string State => _f.Animator.GetCurrentAnimatorStateInfo(0).Name!;

    /// <summary>
    /// From (5, -20) the left post is 21.79 m away and the right one 20.04 m, so the bisector meets
    /// the goal line at -3.66 + 7.32 × 21.79 / 41.83 = 0.153. Going 0.5 m of the 20 m back toward
    /// the ball adds (5 - 0.153) × 0.025 = 0.121, which gives x = 0.274.
    /// </summary>
    [Theory]
    [InlineData(0f, -20f, 0f, -0.5f)]
    [InlineData(5f, -20f, 0.274f, -0.5f)]
    [InlineData(-5f, -20f, -0.274f, -0.5f)]
    [InlineData(0f, -3f, 0f, -0.5f)] // equally far from both posts: the goal's midpoint is the foot
    [InlineData(2f, -0.3f, 2f, -0.3f)] // nearer the goal than the keeper's depth: never beyond the ball
    public void TheKeeperStandsOnTheBisectorOfThePostsAtItsDepth(float bx, float bz, float x, float z)
    {
        _f.Ball.Transform.Position = new Vector3(bx, 0.16f, bz);
        // Emptied just before the call, so that Assert.Single counts this placement's message and
        // none from the set-up frames.
        Log.Clear();
        _f.Keeper.placeGK();
        Vector3 p = _f.Keeper.Transform.Position;
        Assert.Equal(x, p.X, 3);
        Assert.Equal(0f, p.Y);
        Assert.Equal(z, p.Z, 3);
        Assert.Single(Log.Texts, t => t.StartsWith("<color=#c3ff44>Place GK Pos = (", StringComparison.Ordinal) && t.EndsWith(")</color>", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows fit two ramps clamped to 0..1: distance = (|dx| - 0.4) / 2 and height = (y - 0.3) /
    /// 1.5. So 0.59 m gives 0.095 and a central save, while 0.61 m gives 0.105 and a side dive,
    /// which pins the switch between them. Direction is 0.5 straight ahead and saturates at 0
    /// toward -X and 1 toward +X.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.05f, 0.5f, 0f, 0.5f, GoalKeeper.SaveCenter)]
    [InlineData(-0.59f, 0.3f, 0f, 0.095f, 0f, GoalKeeper.SaveCenter)]
    [InlineData(0.61f, 1.8f, 1f, 0.105f, 1f, GoalKeeper.Save)]
    [InlineData(-1.4f, 0.1f, 0f, 0.5f, 0f, GoalKeeper.Save)]
    [InlineData(3.5f, 2.6f, 1f, 1f, 1f, GoalKeeper.Save)]
    [InlineData(0.2f, 1.05f, 0.75f, 0f, 0.5f, GoalKeeper.SaveCenter)]
    public void TheMarkerSetsDirectionDistanceAndHeightAndPicksTheDive(float dx, float y, float direction, float distance, float height, string dive)
    {
        Vector3 keeper = _f.Keeper.Transform.Position;
        _f.Marker.Position = new Vector3(keeper.X + dx, y, -0.5f);
        _f.Keeper.evaluateTarget();
        Assert.Equal(direction, _f.Keeper._direction, 3);
        Assert.Equal(distance, _f.Keeper._distance, 3);
        Assert.Equal(height, _f.Keeper._height, 3);

        // The dive is picked from the values evaluateTarget has just stored, so it must run first.
        // The argument is the fraction of the clip to start from.
        _f.Keeper.doJump(0.25f);
        Assert.Equal(dive, State);
        Assert.Equal(0.25f, _f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Theory]
    [InlineData(0, 0.3f)]
    [InlineData(1, 0.7f)]
    [InlineData(2, 1f)]
    [InlineData(12, 1f)]
    public void TheDiveStartsOnceInTheFirstStepThatTheBallsFlightFitsTheWindow(int level, float factor)
    {
        _f.Levels.setLevel(level);
        Assert.Equal(factor, _f.Keeper._delayFactor);
        // The twin's 0.5 s reach scaled by the level's factor: 0.15 s at level 0, 0.35 s at level
        // 1 and 0.5 s at levels 2 and 12.
        float window = KeeperFixture.TwinLength * factor;
        _f.Marker.Position = new Vector3(1.5f, 1f, -0.5f);
        var steps = new List<(float timeLeft, string state, float normalized)>();
        var probe = _host.Build(() => new GameObject("probe").AddComponent<StepProbe>());
        probe.Record = () =>
        {
            // Seconds until the ball crosses the marker's plane. It starts at 11.5 m / 10 m/s =
            // 1.15 s, so the run of 1.3 s covers the whole approach.
            float left = (_f.Marker.Position.Z - _f.Ball.Position.Z) / _f.Ball.Velocity.Z;
            var s = _f.Animator.GetCurrentAnimatorStateInfo(0);
            steps.Add((left, s.Name!, s.NormalizedTime));
        };
        _f.Fire(new Vector3(0f, 1f, -12f), new Vector3(0f, 0f, 10f));
        _host.RunFor(1.3f);

        int first = steps.FindIndex(s => s.state == GoalKeeper.Save);
        // FindIndex gives -1 when no dive came, and 0 would leave no earlier step to compare with
        // below.
        Assert.True(first > 0, "the keeper dived");
        Assert.InRange(steps[first].timeLeft, 0f, window);
        Assert.True(steps[first - 1].timeLeft > window, "not a step earlier");
        // Late by less than a step (0.02 s), so the clip starts almost at its beginning: the dive
        // (1 s) is twice the twin's reach (0.5 s), so each second late starts it two seconds in.
        float start = (window - steps[first].timeLeft) * 2f;
        Assert.Equal(start, _f.Keeper._startTime, 4);
        Assert.InRange(start, 0f, 0.04f);

        // Put back on its feet while the ball is still coming, it does not dive a second time.
        _f.Animator.Play(GoalKeeper.Idle);
        _host.StepFrames(3);
        Assert.Equal(GoalKeeper.Idle, State);
    }

    [Fact]
    public void ABallAlreadyCloseStartsTheDivePartWayAndABallGoingAwayStartsNone()
    {
        _f.Levels.setLevel(2);
        _f.Marker.Position = new Vector3(1.5f, 1f, -0.5f);
        // Flying away makes the time left negative, (-0.5 + 10) / -10 = -0.95 s. That is also
        // below the window, so a plain "less than" test would wrongly start a dive.
        _f.Fire(new Vector3(0f, 1f, -10f), new Vector3(0f, 0f, -10f));
        _host.StepFrames(20);
        Assert.Equal(GoalKeeper.Idle, State);

        // 0.2 s away with a 0.5 s window: 0.3 s late, started at 0.3 × 2 of the clip.
        _f.Fire(new Vector3(0f, 1f, -2.5f), new Vector3(0f, 0f, 10f));
        _host.StepFrames(1);
        Assert.Equal(GoalKeeper.Save, State);
        // One decimal leaves room for a physics step: 0.02 s less flight time gives 0.64, which
        // still rounds to 0.6.
        Assert.Equal(0.6f, _f.Keeper._startTime, 1);
    }

    [Fact]
    public void ABallPastTheMarkerStartsNoDive()
    {
        _f.Levels.setLevel(2);
        _f.Marker.Position = new Vector3(1.5f, 1f, -0.5f);
        // This ball flies the usual way but starts 1 m beyond the marker, so the time left is
        // negative through the distance and not the velocity.
        _f.Fire(new Vector3(0f, 1f, 0.5f), new Vector3(0f, 0f, 10f));
        _host.StepFrames(10);
        Assert.Equal(GoalKeeper.Idle, State);
        Assert.False(_f.Keeper._isJumped);
    }

    [Fact]
    public void TheBallTouchingTheKeeperFreezesHeightAndDropsTheHandsForTheRestOfTheTurn()
    {
        int hits = 0;
        GoalKeeper.EventBallHitGK += () => hits++;
        _f.Levels.setLevel(2);
        Vector3 chest = ChestOnTheBisector();
        _f.Marker.Position = new Vector3(chest.X, 1.2f, -0.5f);
        _f.Fire(new Vector3(chest.X, chest.Y, -6f), new Vector3(0f, 0f, 12f));
        _host.StepUntil(() => _f.Keeper._isTouchedTheBall == 0, 120);

        Assert.Equal(0, _f.Keeper._isTouchedTheBall);
        Assert.Equal(1, hits);
        // The ball needed 5.5 / 12 = 0.46 s, inside the 0.5 s window, so the keeper is already
        // diving. The zero therefore comes from the touch, not from standing idle.
        Assert.Equal(0f, _f.Keeper.GetHitWeight(_f.Keeper.freeHitWeight));
        float height = _f.Animator.GetFloat("height");
        // A marker at 0.3 m evaluates to height 0 and one at 1.2 m to 0.6, so a height that was
        // still being written would show in the next asserts.
        _f.Marker.Position = new Vector3(chest.X, 0.3f, -0.5f);
        _f.Keeper.evaluateTarget();
        _f.Keeper.updateParamToAnimator();
        Assert.Equal(height, _f.Animator.GetFloat("height"));
        Assert.Equal(height, _f.TwinAnimator.GetFloat("height"));
        Assert.Equal(_f.Keeper._distance, _f.TwinAnimator.GetFloat("distance"));

        // The next reset gives the hands and the height back.
        _f.Keeper.reset();
        _f.Keeper.updateParamToAnimator();
        Assert.Equal(0f, _f.Animator.GetFloat("height"));
    }

    [Fact]
    public void ContactAfterTheShotHasEndedClearsTheFlagButRaisesNothing()
    {
        int hits = 0;
        GoalKeeper.EventBallHitGK += () => hits++;
        Vector3 chest = ChestOnTheBisector();
        _f.Fire(new Vector3(chest.X, chest.Y, -6f), new Vector3(0f, 0f, 12f));
        // The shot is ended while the ball is still on its way, so the contact comes afterwards.
        _f.Keeper.eventShootFinish(false, Area.None);
        _host.StepUntil(() => _f.Keeper._isTouchedTheBall == 0, 120);
        Assert.Equal(0, _f.Keeper._isTouchedTheBall);
        Assert.Equal(0, hits);
    }

    [Theory]
    [InlineData(2.49f, true)]
    [InlineData(2.5f, false)]
    public void TheHandsReachOnlyDuringADiveAndNeverForAMarkerAtTwoAndAHalfMetres(float y, bool reaches)
    {
        _f.Marker.Position = new Vector3(1f, y, -0.5f);
        // The fixture's curve is a constant 1, so this 0 comes from the idle state alone.
        Assert.Equal(0f, _f.Keeper.GetHitWeight(_f.Keeper.freeHitWeight));
        _f.Keeper.doJump(0f);
        Assert.Equal(reaches ? 1f : 0f, _f.Keeper.GetHitWeight(_f.Keeper.freeHitWeight));
    }

    [Fact]
    public void TheHandWeightsLeanToTheMarkersSide()
    {
        _f.Keeper._weight = 0.5f;
        _f.Marker.Position = _f.Keeper.Transform.Position + new Vector3(0.2f, 1f, 0f);
        _f.Keeper.evaluateTarget(); // direction 0.75
        _f.Keeper.doJump(0f);
        _f.Keeper.OnAnimatorIK(0);
        // The keeper faces the kicker, toward -Z, so its left hand is on the +X side, where the
        // marker lies.
        Assert.Equal(0.75f, _f.Animator.GetIKPositionWeight(AvatarIKGoal.LeftHand), 3);
        Assert.Equal(0.25f, _f.Animator.GetIKPositionWeight(AvatarIKGoal.RightHand), 3);
        Assert.Equal(_f.Marker.Position, _f.Animator.GetIKPosition(AvatarIKGoal.RightHand));
    }

    [Fact]
    public void TheIdleCyclesEndReplacesTheKeeperBetweenShotsButNotDuringOne()
    {
        _f.Ball.Transform.Position = new Vector3(5f, 0.16f, -20f);
        // The idle clip lasts 1 s and calls onAnimEnd_Idle at its end, so 1.1 s takes in at least
        // one such call.
        _host.RunFor(1.1f);
        Assert.Equal(0.274f, _f.Keeper.Transform.Position.X, 3);

        _f.RootMotion._shouldMove = false;
        // At 0.01 m/s the ball needs about 2000 s to arrive, so the shot stays open without
        // starting a dive. Placing the keeper again for the ball's next spot would move it to
        // -0.274.
        _f.Fire(new Vector3(5f, 0.16f, -20f), new Vector3(0f, 0f, 0.01f));
        _f.Ball.Transform.Position = new Vector3(-5f, 0.16f, -20f);
        _host.RunFor(1.1f);
        Assert.Equal(0.274f, _f.Keeper.Transform.Position.X, 3);
        Assert.False(_f.Keeper._isJumped);
    }

    [Fact]
    public void TheKitComesFromTheCountrysTexture()
    {
        var material = new Material(Shader.Diffuse, "Kit");
        _f.Keeper._matGK = material;
        var brazil = new Texture("Uniform/UniformFootball_Brazil", 1, 1);
        Resources.Register("Uniform/UniformFootball_Brazil", brazil);
        // A resource of the wrong type leaves the previous kit in place, whereas Country.None
        // clears it.
        Resources.Register("Uniform/UniformFootball_Spain", "not a texture");

        _f.Keeper.setUniform(Country.Brazil);
        Assert.Same(brazil, material.MainTexture);
        _f.Keeper.setUniform(Country.Spain);
        Assert.Same(brazil, material.MainTexture);
        _f.Keeper.setUniform(Country.None);
        Assert.Null(material.MainTexture);
    }

    /// <summary>The keeper placed for a ball straight in front of goal; where its chest is then.</summary>
    private Vector3 ChestOnTheBisector()
    {
        _f.Ball.Transform.Position = new Vector3(0f, 0.16f, -20f);
        _f.Keeper.placeGK();
        // The frame lets the rig pose at the new place before the chest collider's position is
        // read.
        _host.StepFrames(1);
        return _f.Body.Position;
    }

    /// <summary>
    /// Samples the ball and the animator once per physics step, the rate at which the dive is
    /// decided. Record is set after the component is built, so steps before that do nothing.
    /// </summary>
    private sealed class StepProbe : Component
    {
        public Action? Record;
        protected override void FixedUpdate() => Record?.Invoke();
    }
}
