/*
 * Checks animator playback frame by frame: state time and pose, starting and fading states,
 * parameters and transitions, controller swaps, bone lookup and the skipping of unseen bones. A
 * typical test builds a figure in a HeadlessHost, steps a fixed number of frames and compares
 * normalised time or a bone's rotation with a value worked out from frame time, speed and clip
 * length. The animator starts in the first state added to its controller unless the test calls
 * Play. Tests that count messages clear the shared Log just before the calls or frames they watch.
 */
using System.Numerics;
using static TopBins.Platform.Tests.Animation.AnimationFixture;

namespace TopBins.Platform.Tests.Animation;

public sealed class AnimatorPlaybackTests
{
    /// <summary>
    /// The order matters: 'walk' is added first, and tests that don't call Play rely on it being
    /// the state an animator enters. Its two-second length makes 0.1 s of play 0.05 of a pass.
    /// 'idle' has 0 degrees at both ends, so a fade into it shows as the spine returning to zero.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Kicker");
        c.AddState("walk", SpineTurn("walk", 2f, loop: true));
        c.AddState("EndKick", SpineTurn("EndKick", 1f, degrees: 40f));
        c.AddState("idle", SpineTurn("idle", 1f, loop: true, degrees: 0f));
        return c;
    }

    [Fact]
    public void StateOfTwoSecondClipReportsLengthAndNormalisedTimeAndPose()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var (figure, animator) = Figure(host, Controller());
        // Four frames of 0.125 s are 0.5 s, a quarter of the two-second clip, so the spine stands
        // at 90 * 0.25 = 22.5 degrees.
        host.StepFrames(4);

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("walk"));
        // A state answers to its bare name and to the name with its layer in front; a mere prefix
        // such as 'wal' must not match.
        Assert.True(info.IsName("Base Layer.walk"));
        Assert.False(info.IsName("wal"));
        Assert.Equal(2f, info.Length, 5);
        Assert.Equal(0.25f, info.NormalizedTime, 5);
        Assert.Equal(22.5f, SpineYaw(figure), 2);
    }

    [Fact]
    public void PlayAtNormalisedStartBeginsHalfWayAndDefaultRestarts()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var (figure, animator) = Figure(host, Controller());
        host.StepFrames(3);

        animator.Play("walk", 0, 0.5f);
        // Play moves the state's time at once, before another frame has run.
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);
        // With speed 0 the step samples the pose without moving time, so the spine shows half of
        // 90 degrees. At speed 1 the frame would add 0.05 of a pass, or 4.5 degrees.
        animator.Speed = 0f;
        host.Step();
        Assert.Equal(45f, SpineYaw(figure), 2);

        animator.Speed = 1f;
        host.StepFrames(2);
        // Two frames have carried the time on to 0.6. Naming the state that is already playing,
        // with no start time, sends it back to 0 instead of letting it run on.
        animator.Play("walk");
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void PlayOfAMissingStateDoesNothingAndLogsOneErrorPerName()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var (_, animator) = Figure(host, Controller());
        host.StepFrames(2);
        Log.Clear();

        // Three calls for 'jump' through two methods leave one error between them; 'Jump' gets its
        // own because names differ by case.
        animator.Play("jump");
        animator.CrossFade("jump", 0.2f);
        animator.Play("jump");
        animator.Play("Jump");
        // The state exists but the layer does not: the call changes nothing and adds no entry to
        // the log.
        animator.Play("walk", 1);
        // HasState only asks, so a missing name is not logged here.
        Assert.False(animator.HasState("dive"));

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("walk"));
        // Still the 0.2 s played before the calls, over a two-second clip: the failed calls
        // neither restart nor move the state.
        Assert.Equal(0.1f, info.NormalizedTime, 4);
        // Comparing the whole list fixes both count and order, and an entry of another level would
        // fail through its '(info) ' prefix.
        Assert.Equal(
            new[] { "Animator on 'Figure': state 'jump' does not exist.", "Animator on 'Figure': state 'Jump' does not exist." },
            Log.Entries.Select(e => e.Level == LogLevel.Error ? e.Text : "(info) " + e.Text));
    }

    [Fact]
    public void ExitTransitionCrossFadesIntoTheNextStateAtTheEnd()
    {
        // At 0.0625 s a frame, EndKick's one second takes 16 frames and the 0.25 s fade 4 more.
        // The checks fall after frame 15, before the fade, frame 18, half way through it, and
        // frame 21, past its end. The frame time is a power of two, so no rounding error shifts
        // the frame in which the fade begins.
        using var host = new HeadlessHost(frameTime: 0.0625f);
        var controller = Controller();
        controller.AddExitTransition("EndKick", "idle", duration: 0.25f);
        var (figure, animator) = Figure(host, controller);
        animator.Play("EndKick");

        host.StepFrames(15);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("EndKick"));
        Assert.False(animator.IsInTransition(0));

        host.StepFrames(3); // the fade began at the end and is half way: EndKick holds its last key
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("EndKick"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("idle"));
        // EndKick's held 40 degrees and idle's 0, mixed half and half.
        Assert.Equal(20f, SpineYaw(figure), 1);

        host.StepFrames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(0f, SpineYaw(figure), 2);
    }

    [Fact]
    public void ParameterConditionsDriveTransitionsAndTriggersAreConsumed()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var controller = Controller();
        controller.AddInteger("move").AddTrigger("kick");
        controller.AddState("move left", SpineTurn("move left", 1f, loop: true));
        // The transitions in this test are given no duration, and one step is enough for each to
        // change the state.
        controller.AddTransition("idle", "move left").When("move", AnimatorConditionMode.Equals, -1);
        controller.AddTransition("move left", "idle").When("move", AnimatorConditionMode.Equals, 0);
        // This transition names no source state, so the kick must work from 'idle' without an edge
        // of its own.
        controller.AddAnyStateTransition("EndKick").When("kick", AnimatorConditionMode.If);
        var (_, animator) = Figure(host, controller);
        animator.Play("idle");

        animator.SetInteger("move", -1);
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("move left"));
        Assert.Equal(-1, animator.GetInteger("move"));

        animator.SetInteger("move", 0);
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));

        animator.SetTrigger("kick");
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("EndKick"));
        // GetBool reads the trigger here: taking the transition has cleared it, so one SetTrigger
        // gives one kick.
        Assert.False(animator.GetBool("kick"));
    }

    [Fact]
    public void SwappingTheControllerEntersItsDefaultStateAndKeepsSharedParameters()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var first = Controller().AddFloat("distance").AddFloat("only first");
        // 'distance' is in both controllers, 'only first' and 'move' in one each, so the swap
        // shows what is kept, what is dropped and what takes its default.
        var second = new AnimatorController("Level 2").AddFloat("distance", 0.5f).AddInteger("move", 1);
        second.AddState("idle", SpineTurn("idle2", 2f, loop: true, degrees: 10f));
        var (_, animator) = Figure(host, first);
        animator.SetFloat("distance", 0.8f);
        host.StepFrames(3);

        animator.Controller = second;
        // Read without a step in between: the assignment itself enters the new default state at
        // time 0, though 'walk' had run for 0.3 s.
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("idle"));
        Assert.Equal(0f, info.NormalizedTime);
        // The value set before the swap wins over the new controller's default of 0.5, while
        // 'move', which the first controller lacks, takes its default of 1.
        Assert.Equal(0.8f, animator.GetFloat("distance"));
        Assert.Equal(1, animator.GetInteger("move"));

        Log.Clear();
        animator.SetFloat("only first", 1f);
        animator.SetFloat("only first", 1f);
        // The new controller has no such parameter; the fault is logged, but its repeat is not.
        Assert.Single(Log.Entries);
    }

    [Fact]
    public void ParameterIdsFindTheSameParameterInEveryController()
    {
        // The two controllers hold "move" at different places: an id must not keep the first one's.
        using var host = new HeadlessHost(frameTime: 0.1f);
        var first = Controller().AddInteger("move").AddFloat("distance");
        var second = new AnimatorController("Level 2").AddFloat("distance").AddFloat("height").AddInteger("move");
        second.AddState("idle", SpineTurn("idle2", 2f, loop: true));
        var (_, animator) = Figure(host, first);
        int move = Animator.StringToHash("move"), distance = Animator.StringToHash("distance");
        Assert.Equal(move, Animator.StringToHash("move"));

        animator.SetInteger(move, -1);
        animator.SetFloat(distance, 0.25f);
        Assert.Equal(-1, animator.GetInteger("move"));
        Assert.Equal(0.25f, animator.GetFloat("distance"));
        animator.Controller = second;
        // The ids taken before the swap are used unchanged, and must find the parameters by name.
        // 'distance' was second in the first controller, where the new one has 'height', so an id
        // tied to the old place would show up in the check that 'height' is still 0.
        animator.SetInteger(move, 1);
        Assert.Equal(1, animator.GetInteger("move"));
        Assert.Equal(0f, animator.GetFloat("height"));
        Assert.Equal(0.25f, animator.GetFloat(distance));

        // A wrong type or a name the controller lacks is the same fault by id as by name, logged once.
        Log.Clear();
        animator.SetFloat(move, 2f);
        animator.SetFloat(move, 2f);
        animator.SetInteger(Animator.StringToHash("no such"), 1);
        // A float written through an integer's id is refused, so the 1 set earlier stays.
        Assert.Equal(1, animator.GetInteger(move));
        // One entry for the wrong type, though it was tried twice, and one for the unknown name.
        Assert.Equal(2, Log.Entries.Count);
    }

    [Fact]
    public void DisabledAnimatorHoldsItsTimeAndResumesWhenEnabled()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var (_, animator) = Figure(host, Controller());
        host.StepFrames(2);
        animator.Enabled = false;
        host.StepFrames(5);
        // The 0.2 s before disabling are 0.1 of the clip, and the five disabled frames add
        // nothing. They are not made up on enabling either: the two frames that follow bring the
        // time to just 0.2.
        Assert.Equal(0.1f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        animator.Enabled = true;
        host.StepFrames(2);
        Assert.Equal(0.2f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    /// <summary>
    /// Reads the animator's time twice a frame, in Update and in LateUpdate, to show on which side
    /// of the animator's own advance each one runs. Update also sets the speed, which must
    /// therefore count in the same frame.
    /// </summary>
    private sealed class FrameProbe : Component
    {
        public Animator Animator = null!;
        public float SeenInUpdate, SeenInLateUpdate;
        public float Speed = 2f;

        protected internal override void Update()
        {
            Animator.Speed = Speed;
            SeenInUpdate = Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        }

        protected internal override void LateUpdate() => SeenInLateUpdate = Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
    }

    [Fact]
    public void AnimatorAdvancesByFrameTimeTimesSpeedBetweenUpdateAndLateUpdate()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var (figure, animator) = Figure(host, Controller());
        var probe = host.Build(() => figure.Root.AddComponent<FrameProbe>(p => p.Animator = animator));
        host.StepFrames(3);
        // Two seconds of clip at speed 2: each 0.1 s frame moves a tenth of a pass.
        Assert.Equal(0.2f, probe.SeenInUpdate, 4);
        // In the third frame Update sees the two earlier advances and LateUpdate the third as
        // well. The probe's speed has to count from the first frame: had that one run at speed 1,
        // the total would be 0.05 + 0.1 + 0.1 = 0.25.
        Assert.Equal(0.3f, probe.SeenInLateUpdate, 4);
    }

    [Fact]
    public void AnimatorWithoutARigFindsClipBonesByNameOrPathAndLogsAMissingOneOnce()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        // The keys name one bone by its bare name and one by its path from the animator's object;
        // 'Tail' matches nothing in the hierarchy.
        var clip = new AnimationClip("wave", 1f, loop: true)
            .SetRotationKey("Arm", 0f, Vector3.Zero).SetRotationKey("Arm", 1f, new Vector3(0f, 0f, 80f))
            .SetRotationKey("Arm/Hand", 0f, Vector3.Zero).SetRotationKey("Arm/Hand", 1f, new Vector3(40f, 0f, 0f))
            .SetRotationKey("Tail", 0f, Vector3.Zero);
        var controller = new AnimatorController();
        controller.AddState("wave", clip);
        var (arm, hand) = host.Build(() =>
        {
            var body = new GameObject("Body");
            var a = new GameObject("Arm", body.Transform);
            var h = new GameObject("Hand", a.Transform);
            // No Rig is assigned, so the animator has to match the clip's bones to the objects
            // below its own.
            body.AddComponent<Animator>().Controller = controller;
            return (a.Transform, h.Transform);
        });
        Log.Clear();
        host.StepFrames(4);
        // Half a second into the one-second pass: each bone halfway through its turn.
        AssertRotation(Rotation.Euler(0f, 0f, 40f), arm.LocalRotation);
        AssertRotation(Rotation.Euler(20f, 0f, 0f), hand.LocalRotation);
        // The bone was missing in all four frames, yet one message names it.
        Assert.Single(Log.Texts, t => t.Contains("'Tail'"));
    }

    [Fact]
    public void AClosedRigMovesOnlyItsOwnBones()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var clip = new AnimationClip("wave", 1f, loop: true)
            .SetRotationKey("Arm", 0f, Vector3.Zero).SetRotationKey("Arm", 1f, new Vector3(0f, 0f, 80f))
            .SetRotationKey("Hand", 0f, Vector3.Zero).SetRotationKey("Hand", 1f, new Vector3(40f, 0f, 0f));
        var controller = new AnimatorController();
        controller.AddState("wave", clip);
        var (arm, hand) = host.Build(() =>
        {
            var body = new GameObject("Body");
            var a = new GameObject("Arm", body.Transform);
            var h = new GameObject("Hand", a.Transform);
            var animator = body.AddComponent<Animator>();
            animator.Rig = Rig.Build(body.Transform, new[] { "Arm" });
            // The rig lists just the arm, and with this off the clip's 'Hand' keys may not add a
            // bone to it. The hand keeps its identity rotation where the clip would have turned it
            // 20 degrees, and leaving it out is no fault to log.
            animator.Rig.AddsClipBones = false;
            animator.Controller = controller;
            return (a.Transform, h.Transform);
        });
        Log.Clear();
        host.StepFrames(4);
        AssertRotation(Rotation.Euler(0f, 0f, 40f), arm.LocalRotation);
        Assert.Equal(Quaternion.Identity, hand.LocalRotation);
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void APoseSetsEveryBoneBeforeTheWorldValuesBelowThemAreReadAgain()
    {
        // The hand comes before the arm in the rig, so the arm's turn reaches the hand's subtree
        // after the hand's own: the fingertip's cached world place must still be renewed, and the
        // body the physics watches on the hand must be brought along.
        using var host = new HeadlessHost(frameTime: 0.125f);
        var clip = new AnimationClip("reach", 1f, loop: true)
            .SetRotationKey("Hand", 0f, Vector3.Zero).SetRotationKey("Hand", 1f, new Vector3(0f, 0f, 80f))
            .SetRotationKey("Arm", 0f, Vector3.Zero).SetRotationKey("Arm", 1f, new Vector3(0f, 80f, 0f));
        var controller = new AnimatorController();
        controller.AddState("reach", clip);
        var (arm, hand, tip) = host.Build(() =>
        {
            var body = new GameObject("Body");
            var a = new GameObject("Arm", body.Transform);
            var h = new GameObject("Hand", a.Transform) { Transform = { LocalPosition = new Vector3(0f, 0f, 0.6f) } };
            var t = new GameObject("Tip", h.Transform) { Transform = { LocalPosition = new Vector3(0.2f, 0f, 0f) } };
            h.AddComponent<SphereCollider>().Radius = 0.05f;
            // Kinematic, so the body follows the animated transform and gravity does not move it.
            h.AddComponent<Rigidbody>().IsKinematic = true;
            var animator = body.AddComponent<Animator>();
            animator.Rig = Rig.Build(body.Transform, new[] { "Arm/Hand", "Arm" });
            animator.Controller = controller;
            return (a.Transform, h.Transform, t.Transform);
        });
        host.StepFrames(2);
        for (int frame = 0; frame < 3; frame++)
        {
            // This read fills the cached world place that the next pose must renew; without it a
            // stale value could go unnoticed.
            Vector3 before = tip.Position;
            host.Step();
            // Works the tip's place out from local values alone: turned by the hand, moved by the
            // hand's offset, turned by the arm. Body and arm have no offset and the body no turn,
            // so the result is also the world place.
            Vector3 expected = Vector3.Transform(Vector3.Transform(tip.LocalPosition, hand.LocalRotation) + hand.LocalPosition, arm.LocalRotation);
            Assert.NotEqual(before, tip.Position);
            Assert.True(Vector3.Distance(expected, tip.Position) < 1e-5f, $"frame {frame}: expected {expected}, got {tip.Position}");
            // The arm turns 10 degrees a frame, which moves the hand, 0.6 m out, by about 0.1 m. A
            // collider left one frame behind, with its radius of 0.05 m, would be missed by this
            // ray straight down through the hand's new place.
            Assert.True(Physics.Raycast(new Ray(hand.Position + new Vector3(0f, 1f, 0f), -Vector3.UnitY), out var hit, 2f));
            Assert.Same(hand, hit.Transform);
        }
    }

    /// <summary>
    /// Reports that the scene is shown and does nothing else, which is enough to make a headless
    /// host count as drawing.
    /// </summary>
    private sealed class ShowingModule : EngineModule
    {
        public override bool ShowsScene => true;
    }

    /// <summary>
    /// The arm is left unposed in just one case: the figure is for show and no module shows the
    /// scene. A figure that is not for show, or a module that draws, brings the pose back.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void AFigureForShowLeavesItsUnseenBonesUnposedOnlyWhereNothingDraws(bool forShow, bool drawn, bool armPosed)
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        if (drawn) host.Engine.AddModule(new ShowingModule());
        var clip = new AnimationClip("wave", 1f, loop: true)
            .SetRotationKey("Arm", 0f, Vector3.Zero).SetRotationKey("Arm", 1f, new Vector3(0f, 0f, 80f))
            .SetRotationKey("Leg", 0f, Vector3.Zero).SetRotationKey("Leg", 1f, new Vector3(40f, 0f, 0f))
            .AddEvent(0.25f, "Wave");
        var controller = new AnimatorController();
        controller.AddState("wave", clip);
        var (animator, arm, leg, waves) = host.Build(() =>
        {
            var body = new GameObject("Body");
            var a = new GameObject("Arm", body.Transform);
            // A renderer is all that hangs below the arm, so its pose matters to drawing alone.
            new GameObject("Sleeve", a.Transform).AddComponent<MeshRenderer>();
            var l = new GameObject("Leg", body.Transform);
            // A collider below the leg: the leg is posed whatever the figure is for.
            new GameObject("Shin", l.Transform).AddComponent<SphereCollider>();
            var counter = body.AddComponent<WaveCounter>();
            var animator = body.AddComponent<Animator>();
            animator.Rig = Rig.Build(body.Transform, new[] { "Arm", "Leg" });
            animator.Controller = controller;
            animator.PoseIsForShow = forShow;
            return (animator, a.Transform, l.Transform, counter);
        });
        host.StepFrames(4);
        Assert.Equal(armPosed ? Rotation.Euler(0f, 0f, 40f) : Quaternion.Identity, arm.LocalRotation, new RotationComparer());
        AssertRotation(Rotation.Euler(20f, 0f, 0f), leg.LocalRotation);
        // Time and events go on whichever bones are posed: the event at 0.25 s has fired once by
        // 0.5 s.
        Assert.Equal(1, waves.Count);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);

        // Something more than a renderer below the arm from now on: the arm is posed again.
        host.Build(() => arm.GetChild(0).GameObject.AddComponent<SphereCollider>());
        // The fifth frame ends at 0.625 s, so the arm must be at 80 * 0.625 = 50 degrees straight
        // away, whether or not it was posed in the frames before.
        host.Step();
        AssertRotation(Rotation.Euler(0f, 0f, 50f), arm.LocalRotation);
    }

    /// <summary>
    /// Sits on the animator's own object, where the clip's 'Wave' event finds the method of that
    /// name.
    /// </summary>
    private sealed class WaveCounter : Component
    {
        public int Count;
        public void Wave() => Count++;
    }

    /// <summary>
    /// Lets Assert.Equal accept rotations less than 0.05 degrees apart. Nearness can't be expressed
    /// in a hash, so the hash is one constant, which keeps the rule that equal values share a hash.
    /// </summary>
    private sealed class RotationComparer : IEqualityComparer<Quaternion>
    {
        public bool Equals(Quaternion a, Quaternion b) => Rotation.Angle(a, b) < 0.05f;
        public int GetHashCode(Quaternion q) => 0;
    }
}
