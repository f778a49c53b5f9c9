/*
 * Checks where a clip's root offset goes: onto the object when ApplyRootMotion is set, to a move
 * handler when there is one, and otherwise onto the hips. The tests share a looping clip that
 * travels 1 m along z in its one second, so the distance follows from the time stepped.
 */
using System.Numerics;
using static TopBins.Platform.Tests.Animation.AnimationFixture;

namespace TopBins.Platform.Tests.Animation;

public sealed class RootMotionTests
{
    /// <summary>
    /// Adds up the animator's step for each frame but moves the object along x instead, so a step
    /// the animator applied as well would show in z.
    /// </summary>
    private sealed class SideStep : Component, IAnimatorMoveHandler
    {
        public Animator Animator = null!;
        public int Calls;
        public Vector3 Seen;

        public void OnAnimatorMove()
        {
            Calls++;
            Seen += Animator.DeltaPosition;
            Transform.Position += new Vector3(0.1f, 0f, 0f);
        }
    }

    private static AnimatorController Walk()
    {
        var clip = SpineTurn("walk", 1f, loop: true)
            .SetRootOffsetKey(0f, Vector3.Zero)
            .SetRootOffsetKey(1f, new Vector3(0f, 0f, 1f));
        var controller = new AnimatorController();
        controller.AddState("walk", clip);
        return controller;
    }

    [Fact]
    public void AppliedRootMotionMovesTheObjectAcrossLoopsInItsFacing()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var (figure, animator) = Figure(host, Walk(), a => a.ApplyRootMotion = true);
        figure.Root.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        // Twenty frames cross the loop's end twice. The offset falls from 1 back to 0 there, which
        // must not pull the object back. The 90 degree turn makes the clip's z the world's x.
        host.RunFor(2.5f);
        Assert.True(Vector3.Distance(new Vector3(2.5f, 0f, 0f), figure.Root.Transform.Position) < 1e-3f, figure.Root.Transform.Position.ToString());
        // Motion given to the object must not be added to the hips too.
        Assert.Equal(figure.Rig.GetRestPosition(figure.Rig.IndexOf("Hips")), figure[HumanBone.Hips].LocalPosition);
    }

    [Fact]
    public void MoveHandlerTakesRootMotionOver()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var (figure, animator) = Figure(host, Walk(), a => a.ApplyRootMotion = true);
        var step = host.Build(() => figure.Root.AddComponent<SideStep>(s => s.Animator = animator));
        host.StepFrames(8);
        Assert.Equal(8, step.Calls);
        Assert.Equal(0f, step.Seen.X, 4);
        Assert.Equal(1f, step.Seen.Z, 4);
        Assert.True(Vector3.Distance(new Vector3(0.8f, 0f, 0f), figure.Root.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void WithoutRootMotionTheOffsetMovesTheRootBone()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var (figure, _) = Figure(host, Walk());
        Vector3 rest = figure[HumanBone.Hips].LocalPosition;
        host.StepFrames(4);
        Assert.Equal(Vector3.Zero, figure.Root.Transform.Position);
        Assert.Equal(rest.Z + 0.5f, figure[HumanBone.Hips].LocalPosition.Z, 4);
    }
}
