/*
 * Checks how blend trees turn parameter values into child weights, and how those weights set a
 * state's length and pose. The first two tests call ComputeWeights directly; the others put trees
 * into controllers and read the outcome through an animator. For poses they use speed 0 and Play
 * at normalised time 1, which holds the clips on their last keys, so the expected angle is a
 * weighted mean of the end angles.
 */
using System.Numerics;
using static TopBins.Platform.Tests.Animation.AnimationFixture;

namespace TopBins.Platform.Tests.Animation;

public sealed class BlendTreeTests
{
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(0.8f, 0f, 0.4f, 0.6f)]
    [InlineData(2f, 0f, 0f, 1f)]
    public void OneDimensionalWeightsMixTheTwoNeighbours(float value, float w0, float w1, float w2)
    {
        // The children are added out of order, but the weights come back sorted by threshold: 0,
        // 0.5, 1. For 0.8 the neighbours are 0.5 and 1, and (0.8 - 0.5) / 0.5 = 0.6 goes to the
        // upper one. Values beyond either end give the end child full weight.
        var tree = new BlendTree1D("distance")
            .Add(new AnimationClip("c", 1f), 1f)
            .Add(new AnimationClip("a", 1f), 0f)
            .Add(new AnimationClip("b", 1f), 0.5f);
        var weights = new float[3];
        tree.ComputeWeights(value, weights);
        Assert.Equal(new[] { w0, w1, w2 }, weights.Select(w => MathF.Round(w, 4)));
    }

    [Fact]
    public void TwoDimensionalWeightsAreExactAtChildrenAndSumToOne()
    {
        var points = new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f) };
        var tree = new BlendTree2D("direction", "height");
        foreach (var p in points) tree.Add(new AnimationClip("c", 1f), p);
        var weights = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            tree.ComputeWeights(points[i], weights);
            Assert.Equal(1f, weights[i], 5);
        }
        // Two points between the children and one outside them, where the weights must still stay
        // within 0 and 1 and add up to 1.
        foreach (var p in new[] { new Vector2(0.3f, 0.1f), new Vector2(0.9f, 0.7f), new Vector2(2f, -1f) })
        {
            tree.ComputeWeights(p, weights);
            Assert.Equal(1f, weights.Sum(), 4);
            Assert.All(weights, w => Assert.InRange(w, 0f, 1f));
        }
    }

    [Fact]
    public void BlendStateLengthAndPoseFollowTheParameters()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var controller = new AnimatorController("Keeper").AddFloat("distance").AddFloat("direction").AddFloat("height");
        // The dive: left/right by direction and low/high by height, each side blended by distance.
        var near = SpineTurn("near", 1f, degrees: 20f);
        var far = SpineTurn("far", 3f, degrees: 60f);
        var side = new BlendTree1D("distance").Add(near, 0f).Add(far, 1f);
        var save = new BlendTree2D("direction", "height")
            .Add(side, 0f, 0f)
            .Add(SpineTurn("high", 2f, degrees: -30f), 0f, 1f);
        controller.AddState("save", save);
        var (figure, animator) = Figure(host, controller);

        animator.SetFloat("distance", 0.25f);
        // The length is the weighted mean of the children's: 0.75 * 1 + 0.25 * 3 = 1.5. No step
        // lies between setting the parameter and reading, so it must follow at once.
        Assert.Equal(1.5f, animator.GetCurrentAnimatorStateInfo(0).Length, 4);
        animator.SetFloat("height", 1f);
        // Height 1 falls exactly on the 'high' clip, so the nested tree no longer counts.
        Assert.Equal(2f, animator.GetCurrentAnimatorStateInfo(0).Length, 4);

        animator.SetFloat("height", 0f);
        animator.SetFloat("distance", 0.5f);
        animator.Speed = 0f;
        animator.Play("save", 0, 1f);
        host.Step();
        // Both children at their end: 20 and 60 degrees, half each.
        Assert.Equal(40f, SpineYaw(figure), 1);
    }

    [Fact]
    public void AnimatorsSharingATreeEachGetTheirOwnBlend()
    {
        // One tree in two controllers and three animators: a blend kept for one must not answer another.
        using var host = new HeadlessHost(frameTime: 0.125f);
        var tree = new BlendTree1D("distance").Add(SpineTurn("near", 1f, degrees: 20f), 0f).Add(SpineTurn("far", 3f, degrees: 60f), 1f);
        var keeper = new AnimatorController("Keeper").AddFloat("distance");
        keeper.AddState("save", tree);
        var twin = new AnimatorController("Twin").AddFloat("distance", 1f);
        twin.AddState("save", tree);
        var (a, first) = Figure(host, keeper);
        var (b, second) = Figure(host, keeper);
        var (_, third) = Figure(host, twin);
        first.SetFloat("distance", 0f);
        second.SetFloat("distance", 0.5f);
        foreach (var animator in new[] { first, second }) { animator.Speed = 0f; animator.Play("save", 0, 1f); }
        host.Step();

        Assert.Equal(1f, first.GetCurrentAnimatorStateInfo(0).Length, 4);
        Assert.Equal(2f, second.GetCurrentAnimatorStateInfo(0).Length, 4);
        // This animator's distance is not set by the test: the twin controller's default of 1
        // gives the far clip alone.
        Assert.Equal(3f, third.GetCurrentAnimatorStateInfo(0).Length, 4);
        Assert.Equal(20f, SpineYaw(a), 1);
        Assert.Equal(40f, SpineYaw(b), 1);
        // A new controller is a new blend even where the values happen to match.
        first.Controller = twin;
        // The swap keeps this animator's own distance of 0 over the twin's default of 1, so the
        // length stays at 1 until the parameter is set.
        Assert.Equal(1f, first.GetCurrentAnimatorStateInfo(0).Length, 4);
        first.SetFloat("distance", 1f);
        Assert.Equal(3f, first.GetCurrentAnimatorStateInfo(0).Length, 4);
    }
}
