/*
 * Drives move, rotation, path and value tweens on a headless host whose clock advances 0.1 s a
 * frame, and checks where they stand after a counted number of frames. Apart from the test that
 * samples a path directly, the tests start a tween, step the host and compare, so ten frames stand
 * for one second and the expected numbers depend on that frame time. xunit builds a new instance
 * of the class for each test, which gives it its own host and a cleared log, then disposes the
 * host.
 */
using System.Numerics;

namespace TopBins.Platform.Tests.Tween;

using Tween = TopBins.Platform.Tween;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.1f);

    /// <summary>
    /// The host's field initializer runs before this body, so entries logged while the host starts
    /// are cleared as well.
    /// </summary>
    public TweenTests() => Log.Clear();

    public void Dispose() => _host.Dispose();

    private GameObject Make(string name, Vector3 position = default)
    {
        var obj = _host.Build(() => new GameObject(name));
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>
    /// A position partway carries float error from the summed 0.1 s steps, hence the distance
    /// check; finished moves are compared exactly instead, because they must land on their target.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void AValueTweenWaitsItsDelayThenRunsItsDurationAndCompletesOnce()
    {
        // The goal flash: 50/255 down to 0 over 1.5 s after 0.5 s, linear, a callback every step.
        var owner = Make("porteria");
        var values = new List<(int frame, float value)>();
        var completions = new List<int>();
        Tween.Value(owner, 50f / 255f, 0f, 1.5f, v => values.Add((Time.FrameCount, v)))
            .SetDelay(0.5f).SetEase("linear")
            .OnComplete(() => completions.Add(Time.FrameCount));

        _host.StepFrames(4);
        Assert.Empty(values);
        _host.StepFrames(30);

        // The delay ends on frame 5, which reports the untouched start value. Frame 11 is 0.6 s
        // into 1.5 s, so 0.6 of the start value is left. Frame 20 is the end at 2.0 s, and frames
        // 5 to 20 make 16 values.
        Assert.Equal((5, 50f / 255f), values[0]);
        Assert.Equal(50f / 255f * 0.6f, values.Single(v => v.frame == 11).value, 5);
        Assert.Equal((20, 0f), values[^1]);
        Assert.Equal(16, values.Count);
        Assert.Equal(new[] { 20 }, completions);
    }

    [Fact]
    public void AMoveStartsFromWhereTheTransformIsWhenItsDelayEndsAndFollowsItsEase()
    {
        var camera = Make("camera", new Vector3(0, 1.7f, -30));
        var target = new Vector3(0, 5f, -16f);
        Tween.Move(camera.Transform, target, 1f).SetDelay(0.2f).SetEase(Ease.InOutQuad);

        _host.Step();
        camera.Transform.Position = new Vector3(4, 1, -20); // still in the delay: this is where it starts
        _host.StepFrames(4); // 0.5 s in: the delay is over and the move 0.3 s along
        // In-out quad at 0.3 is 2 * 0.3² = 0.18 of the way from (4, 1, -20) to (0, 5, -16).
        Near(new Vector3(3.28f, 1.72f, -19.28f), camera.Transform.Position);
        // This reaches 1.3 s, past the end at 1.2 s. The tween was started on the transform but is
        // looked up by its game object.
        _host.StepFrames(8);
        Assert.Equal(target, camera.Transform.Position);
        Assert.False(Tween.IsTweening(camera));
    }

    [Theory]
    [InlineData(PathMode.Straight, 2.5f)]
    [InlineData(PathMode.Curved, 3.125f)]
    public void APathRunsThroughEveryPointStraightOrCurved(PathMode mode, float quarterHeight)
    {
        var ball = Make("ball");
        var points = new[] { Vector3.Zero, new Vector3(5, 5, 0), new Vector3(10, 0, 0) };
        Tween.MovePath(ball.Transform, points, 2f, mode);

        // Both stretches are equally long, so 0.5 s of 2 s is the middle of the first one.
        // Straight gives height 2.5; 3.125 is the Catmull-Rom midpoint with the start mirrored to
        // height -5: (5 + 0 + 45 - 0) / 16.
        _host.StepFrames(5);
        Near(new Vector3(2.5f, quarterHeight, 0), ball.Transform.Position);
        _host.StepFrames(5);
        Near(points[1], ball.Transform.Position);
        _host.StepFrames(10);
        Assert.Equal(points[2], ball.Transform.Position);
    }

    [Fact]
    public void ACurvedPathSharesItsTimeByTheLengthOfEachStretch()
    {
        // The intro flight's shape: a long first stretch and a short second one.
        var path = new TweenPath(new[] { new Vector3(0, 1.5f, -60), new Vector3(0, 6, -20), new Vector3(0, 1.7f, -10) });
        float first = Vector3.Distance(path.Points[0], path.Points[1]);
        // The straight distances are about 40.25 and 10.89, so the middle point is due at about
        // 0.787 of the time; an equal split would put it at 0.5.
        float share = first / (first + Vector3.Distance(path.Points[1], path.Points[2]));
        Near(path.Points[1], path.Evaluate(share));
        Near(path.Points[0], path.Evaluate(0));
        Near(path.Points[2], path.Evaluate(1));
    }

    [Fact]
    public void ARotationTurnsTheShortWayTowardItsTargetAndEndsOnIt()
    {
        var camera = Make("camera");
        var to = Rotation.Euler(0, 90, 0);
        Tween.Rotate(camera.Transform, new Vector3(0, 90, 0), 1f);

        _host.StepFrames(5);
        Assert.Equal(45f, Rotation.Angle(Quaternion.Identity, camera.Transform.WorldRotation), 2);
        _host.StepFrames(5);
        Assert.Equal(0f, Rotation.Angle(to, camera.Transform.WorldRotation), 3);
    }

    [Fact]
    public void KilledTweensStopWhereTheyAreOrJumpToTheirEndWhenAskedTo()
    {
        var a = Make("a");
        var b = Make("b");
        int aDone = 0, bDone = 0, cDone = 0;
        var byHandle = Tween.Move(a.Transform, new Vector3(10, 0, 0), 1f).OnComplete(() => aDone++);
        Tween.Move(b.Transform, new Vector3(0, 10, 0), 1f).OnComplete(() => bDone++);
        Tween.Value(b, 0f, 1f, 1f, _ => { }).OnComplete(() => cDone++);

        _host.StepFrames(3);
        byHandle.Kill();
        // The count of 2 covers the move started on the transform and the value tween owned by its
        // game object, so both forms name the same target. Completing them also runs their
        // callbacks.
        Assert.Equal(2, Tween.KillAll(b.Transform, complete: true));
        var aWhere = a.Transform.Position;
        _host.StepFrames(10);

        Assert.Equal(aWhere, a.Transform.Position);
        Assert.Equal(new Vector3(3, 0, 0), aWhere);
        Assert.Equal(new Vector3(0, 10, 0), b.Transform.Position);
        Assert.Equal((0, 1, 1), (aDone, bDone, cDone));
        Assert.True(byHandle.IsKilled);
        Assert.False(Tween.IsTweening(b));
    }

    [Fact]
    public void ATweenDiesWithItsTargetAndAFailingCallbackStopsOnlyItsOwnTween()
    {
        var doomed = Make("doomed");
        var healthy = Make("healthy");
        int doomedSteps = 0, doomedDone = 0, healthyDone = 0;
        Tween.Move(doomed.Transform, Vector3.One, 1f).OnUpdate(() => doomedSteps++).OnComplete(() => doomedDone++);
        // With no owner, this tween can end early only by its own failure, which comes at 0.3 s,
        // the first step above 0.25.
        var faulty = Tween.Value(null, 0f, 1f, 1f, v => { if (v > 0.25f) throw new InvalidOperationException("boom"); });
        Tween.Move(healthy.Transform, Vector3.One, 1f).OnComplete(() => healthyDone++);

        _host.StepFrames(2);
        GameObject.Destroy(doomed);
        _host.Step(); // destroyed at the end of this frame
        int stepsBefore = doomedSteps;
        _host.StepFrames(10);

        Assert.Equal(stepsBefore, doomedSteps);
        Assert.Equal(0, doomedDone);
        Assert.True(faulty.IsKilled);
        // A single entry shows that the tween was not run again after it threw, although ten more
        // frames followed.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
        Assert.Equal(1, healthyDone);
        Assert.Equal(0, _host.Engine.GetModule<TweenSystem>()!.ActiveCount);
    }

    [Fact]
    public void APingPongTweenGoesBackAndForthAndEndsWhereItBegan()
    {
        var values = new List<float>();
        Tween.Value(null, 0f, 10f, 0.5f, values.Add).SetLoops(2, LoopType.PingPong);

        _host.StepFrames(12);

        // There and back count as two loops of five frames each. The turning value 10 is reported
        // once, and the last two of the twelve frames add nothing.
        Assert.Equal(new[] { 2f, 4f, 6f, 8f, 10f, 8f, 6f, 4f, 2f, 0f }, values.Select(v => MathF.Round(v, 3)));
    }
}
