/*
 * Checks the two-bone IK solver on a loose three-joint arm, and the animator's IK pass on a whole
 * figure. The direct tests build the arm with MakeArm, call TwoBoneIK.Solve and measure world
 * positions, with no frame stepped. The last test works through OnAnimatorIK, where a component
 * sets the goal and its weight, and reads the hand after a step.
 */
using System.Numerics;
using static TopBins.Platform.Tests.Animation.AnimationFixture;

namespace TopBins.Platform.Tests.Animation;

public sealed class TwoBoneIKTests
{
    private sealed record Arm(Transform Shoulder, Transform Elbow, Transform Hand)
    {
        /// <summary>
        /// Measured from the current world positions, so reading it before and after a solve shows
        /// whether the bone was stretched.
        /// </summary>
        public float UpperLength => Vector3.Distance(Shoulder.Position, Elbow.Position);
        public float LowerLength => Vector3.Distance(Elbow.Position, Hand.Position);
    }

    /// <summary>An arm hanging from (0, 1.5, 0): 0.30 m upper arm, 0.25 m forearm, turned and bent a little.</summary>
    private static Arm MakeArm(bool straight = false)
    {
        var root = new GameObject("Body");
        root.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        var shoulder = new GameObject("Shoulder", root.Transform);
        shoulder.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        shoulder.Transform.LocalEulerAngles = new Vector3(10f, 0f, 5f);
        var elbow = new GameObject("Elbow", shoulder.Transform);
        // The small z offsets here and on the hand bend the arm a little. With straight set the
        // three joints lie on one line, and the pose itself gives no direction in which to bend
        // the elbow.
        elbow.Transform.LocalPosition = new Vector3(0f, -0.3f, straight ? 0f : -0.02f);
        var hand = new GameObject("Hand", elbow.Transform);
        hand.Transform.LocalPosition = new Vector3(0f, -0.25f, straight ? 0f : 0.03f);
        return new Arm(shoulder.Transform, elbow.Transform, hand.Transform);
    }

    /// <summary>
    /// The goals lie from 0.12 to about 0.52 m from the shoulder, between the 0.05 m of the folded
    /// arm and the 0.55 m of the stretched one.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1.2f, 0.3f, false)]
    [InlineData(-0.2f, 1.6f, 0.35f, false)]
    [InlineData(0.05f, 1.05f, 0.1f, false)]
    [InlineData(0.45f, 1.5f, 0.1f, false)]
    [InlineData(0f, 1.5f, 0.12f, false)]
    [InlineData(0.2f, 1.3f, 0.3f, true)]
    [InlineData(0f, 1.1f, 0.1f, true)]
    public void ReachesAReachableGoalWithinTwoCentimetresAtFullWeight(float x, float y, float z, bool straight)
    {
        using var host = new HeadlessHost();
        var arm = MakeArm(straight);
        float upper = arm.UpperLength, lower = arm.LowerLength;
        var goal = new Vector3(x, y, z);

        TwoBoneIK.Solve(arm.Shoulder, arm.Elbow, arm.Hand, goal, 1f, new Vector3(0f, 0f, -1f));

        Assert.True(Vector3.Distance(goal, arm.Hand.Position) < 0.02f, $"hand at {arm.Hand.Position}, goal {goal}");
        Assert.Equal(upper, arm.UpperLength, 4);
        Assert.Equal(lower, arm.LowerLength, 4);
    }

    [Fact]
    public void StraightArmBendsItsElbowTowardTheHint()
    {
        using var host = new HeadlessHost();
        var arm = MakeArm(straight: true);
        // Undoes the turns from MakeArm, so the arm hangs straight down and the goal, 0.4 m below
        // the shoulder, lies on its line. Only the hint can then decide where the elbow goes.
        arm.Shoulder.LocalRotation = Quaternion.Identity;
        arm.Shoulder.GameObject.Transform.Parent!.EulerAngles = Vector3.Zero;
        TwoBoneIK.Solve(arm.Shoulder, arm.Elbow, arm.Hand, new Vector3(0f, 1.1f, 0f), 1f, new Vector3(0f, 0f, -1f));
        // In a triangle with sides 0.3, 0.25 and 0.4 the elbow stands about 0.19 m off the line
        // from shoulder to goal, so this bound leaves room yet rules out a bend the other way.
        Assert.True(arm.Elbow.Position.Z < -0.05f, arm.Elbow.Position.ToString());
        Assert.True(Vector3.Distance(new Vector3(0f, 1.1f, 0f), arm.Hand.Position) < 0.02f);
    }

    [Fact]
    public void WeightZeroLeavesThePoseAndAFarGoalStretchesTowardIt()
    {
        using var host = new HeadlessHost();
        var arm = MakeArm();
        Quaternion shoulder = arm.Shoulder.LocalRotation, elbow = arm.Elbow.LocalRotation;
        var far = new Vector3(1.5f, 2f, 1f);

        TwoBoneIK.Solve(arm.Shoulder, arm.Elbow, arm.Hand, far, 0f, new Vector3(0f, 0f, -1f));
        // Compared exactly: weight 0 must not change the rotations even by rounding.
        Assert.Equal(shoulder, arm.Shoulder.LocalRotation);
        Assert.Equal(elbow, arm.Elbow.LocalRotation);

        // The goal is about 1.87 m away and the arm reaches about 0.55 m, so the hand can't
        // arrive. It must lie in the goal's direction, with the arm stretched to its full length
        // within two decimals.
        TwoBoneIK.Solve(arm.Shoulder, arm.Elbow, arm.Hand, far, 1f, new Vector3(0f, 0f, -1f));
        Vector3 towardGoal = Vector3.Normalize(far - arm.Shoulder.Position);
        Vector3 towardHand = Vector3.Normalize(arm.Hand.Position - arm.Shoulder.Position);
        Assert.True(Vector3.Dot(towardGoal, towardHand) > 0.9999f);
        Assert.Equal(arm.UpperLength + arm.LowerLength, Vector3.Distance(arm.Shoulder.Position, arm.Hand.Position), 2);
    }

    private sealed class HandsToBall : Component, IAnimatorIKHandler
    {
        public Animator Animator = null!;
        public Vector3 Ball;
        public float Weight = 1f;

        /// <summary>
        /// Sets goal and weight again on each call, so a changed Weight counts from the next step.
        /// </summary>
        public void OnAnimatorIK(int layerIndex)
        {
            Animator.SetIKPosition(AvatarIKGoal.LeftHand, Ball);
            Animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, Weight);
        }
    }

    [Fact]
    public void IKPassPullsTheHandAfterSamplingAndLetsGoWhenTheWeightDrops()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var controller = new AnimatorController();
        controller.AddState("save", SpineTurn("save", 1f, degrees: 20f));
        var (figure, animator) = Figure(host, controller);
        var ball = new Vector3(-0.35f, 1.3f, 0.35f);
        var hands = host.Build(() => figure.Root.AddComponent<HandsToBall>(h => { h.Animator = animator; h.Ball = ball; }));

        host.Step();
        Assert.True(Vector3.Distance(ball, figure[HumanBone.LeftHand].Position) < 0.02f);

        hands.Weight = 0f;
        animator.Speed = 0f;
        host.Step();
        // The clip has keys for the spine alone, so none brings the elbow back. It must still
        // return to its rest rotation, or the bend solved in the step before would stay.
        var restElbow = figure.Rig.GetRestRotation(figure.Rig.IndexOf("LeftLowerArm"));
        AssertRotation(restElbow, figure[HumanBone.LeftLowerArm].LocalRotation);
        Assert.True(Vector3.Distance(ball, figure[HumanBone.LeftHand].Position) > 0.1f);
    }
}
