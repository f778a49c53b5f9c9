/*
 * Exercises three separate tools through a HeadlessHost: Engine.Hold, the capture, show and
 * restore of a Transform pose, and the state of EngineRandom. Each test records a state, disturbs
 * it or lets held frames pass, and then checks both that the state is back and that the engine
 * carries on from it.
 */
using System.Numerics;

namespace TopBins.Platform.Tests.Core;

/// <summary>
/// What a replay needs of the engine: a held frame in which no game time passes, poses put back
/// without the physics seeing a move, and the random sequence put back where it stood.
/// </summary>
public sealed class HoldAndRestoreTests
{
    [Fact]
    public void AHeldFrameRunsOnlyTheHolderAndTheDrawingAndNoTimePasses()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Engine.AddModule(new RecordingModule(journal));
        var recorder = host.Build(() => new GameObject("r").AddComponent<HookRecorder>());
        recorder.Journal = journal;
        int fired = 0;
        // The call must still be pending after the two frames below and come due within the three
        // frames that follow the hold.
        host.Build(() => new GameObject("t").AddComponent<HookRecorder>()).Invoke(() => fired++, 0.05f);
        host.StepFrames(2);
        var clock = host.Engine.Clock;
        int frame = Time.FrameCount;
        journal.Clear();

        var held = new List<float>();
        // While Hold is set, the loop calls it once a frame with a float; setting it to null lets
        // normal frames run again.
        host.Engine.Hold = held.Add;
        host.StepFrames(30);

        // Thirty Draw entries and nothing else: neither the recorder's hooks nor the module's
        // other phases ran.
        Assert.Equal(Enumerable.Repeat("module.Draw", 30), journal);
        Assert.Equal(30, held.Count);
        Assert.Equal((clock, frame, 0), (host.Engine.Clock, Time.FrameCount, fired));
        host.Engine.Hold = null;
        host.StepFrames(3);
        Assert.Equal(1, fired);
        Assert.Contains("r.Update", journal);
    }

    [Fact]
    public void ARestoredPoseIsNoMoveForThePhysics()
    {
        using var host = new HeadlessHost();
        var ball = host.Build(() =>
        {
            new GameObject("Ground").AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
            var b = new GameObject("Ball");
            b.Transform.Position = new Vector3(0f, 3f, 0f);
            b.AddComponent<SphereCollider>().Radius = 0.2f;
            return b.AddComponent<Rigidbody>();
        });
        host.StepFrames(10);
        var pose = ball.Transform.CapturePose();
        Vector3 velocity = ball.Velocity;

        ball.Transform.ShowPose(pose with { LocalPosition = new Vector3(5f, 8f, 1f) });
        Assert.Equal(new Vector3(5f, 8f, 1f), ball.Transform.Position);
        ball.Transform.RestorePose(pose);

        Assert.Equal(pose, ball.Transform.CapturePose());
        host.StepFrames(1);
        // Falling on from where it was, not from where it was shown.
        Assert.True(ball.Transform.Position.Y < pose.LocalPosition.Y && ball.Transform.Position.X == pose.LocalPosition.X, $"{ball.Transform.Position}");
        // The speed keeps growing downward from the captured value, so showing and restoring a
        // pose did not reset the body's velocity.
        Assert.True(ball.Velocity.Y < velocity.Y);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(37)]
    public void TheRandomSequenceComesBackFromItsState(int drawsFirst)
    {
        using var host = new HeadlessHost(seed: 99);
        // Cycles through a float range, a small integer range and the full integer range by index,
        // so replaying from index 0 repeats the same kinds of draw.
        float Draw(int i) => i % 3 == 0 ? EngineRandom.Range(0f, 1f) : i % 3 == 1 ? EngineRandom.Range(-5, 5) : EngineRandom.Range(int.MinValue, int.MaxValue);
        for (int i = 0; i < drawsFirst; i++) Draw(i);
        var state = EngineRandom.State;
        var expected = Enumerable.Range(0, 12).Select(Draw).ToArray();

        // Reseeding and drawing once moves the generator elsewhere, so the match below can come
        // only from Restore.
        EngineRandom.Seed(5);
        EngineRandom.Range(0f, 1f);
        EngineRandom.Restore(state);

        Assert.Equal(state, EngineRandom.State);
        Assert.Equal(expected, Enumerable.Range(0, 12).Select(Draw).ToArray());
    }
}
