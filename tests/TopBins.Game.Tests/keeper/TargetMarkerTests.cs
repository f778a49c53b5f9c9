/*
 * Kicks balls in a headless scene and compares the target marker with the ball's real path across
 * the plane z = -0.5. The constructor builds a pitch without extra parts and the marker object for
 * each test, and Kick brings a shot into flight. The tests then step at least one frame before
 * reading the marker, since it is moved as frames run. Later changes to velocity or turn show when
 * the marker moves and when it rests.
 */
using System.Numerics;
using TopBins.Game.Tests.Match;
using TopBins.Platform;

namespace TopBins.Game.Tests.Keeper;

public sealed class TargetMarkerTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private readonly PitchFixture _f;
    private readonly Transform _marker;

    public TargetMarkerTests()
    {
        (_f, _marker) = _host.Build(() =>
        {
            var pitch = PitchFixture.Create(PitchParts.None);
            var budget = new GameObject(ObjectNames.BallTarget).AddComponent<BallTarget>();
            budget._ball = pitch.Ball.Transform;
            budget.Transform.Position = new Vector3(0f, 1.2f, 0f);
            budget.GameObject.AddComponent<TargetMarker>();
            pitch.Shoot._ballTarget = budget.Transform;
            return (pitch, budget.Transform);
        });
        _host.StepFrames(2);
    }

    public void Dispose() => _host.Dispose();

    private void Kick(float x, float z, Vector3 aim, float up)
    {
        _f.NewTurnAt(x, z);
        _host.StepFrames(1);
        _f.QueueKick(_host, aim, up, holdFrames: 1);
        _host.StepUntil(() => _f.Shoot.IsShoot, 20);
    }

    [Theory]
    [InlineData(0f, -20f, 2f, -5f, 400f)]
    [InlineData(-8f, -25f, -2f, -6f, 480f)]
    [InlineData(10f, -14f, 4f, -4f, 400f)]
    public void DuringAShotTheMarkerIsWhereTheBallWillCrossTheKeepersPlane(float bx, float bz, float ax, float az, float up)
    {
        Kick(bx, bz, new Vector3(ax, 0f, az), up);
        _host.StepFrames(1);
        Vector3 predicted = _marker.Position;
        Assert.Equal(-0.5f, predicted.Z, 4);

        Vector3 previous = _f.Ball.Position;
        _host.StepUntil(() =>
        {
            if (_f.Ball.Position.Z >= -0.5f) return true;
            previous = _f.Ball.Position;
            return false;
        }, 300);
        Vector3 now = _f.Ball.Position;
        // The crossing falls between two frames, so the last position before the plane and the
        // first at or past it are blended by the share of the step that reaches it. From z = -0.8
        // to z = -0.3 the share is 0.3 / 0.5 = 0.6.
        Vector3 ball = Vector3.Lerp(previous, now, (-0.5f - previous.Z) / (now.Z - previous.Z));
        Assert.True(Vector3.Distance(ball, predicted) < 0.15f, $"ball crossed at {ball}, marker said {predicted}");
    }

    [Fact]
    public void BendingTheBallMovesTheMarkerAndAShotsEndLeavesIt()
    {
        Kick(0f, -20f, new Vector3(0f, 0f, -5f), 150f);
        _host.StepFrames(1);
        float before = _marker.Position.X;
        Assert.Equal(0f, before, 1);

        _f.Ball.Velocity += new Vector3(3f, 0f, 0f);
        _host.StepFrames(1);
        Assert.True(_marker.Position.X > before + 1f, "the marker follows the bend");

        _f.Goal.eventShoot();
        _f.Shoot.goalEvent(false, Area.None);
        // No verdict raised yet: the marker still follows. Once the verdict comes it rests.
        var verdicts = PitchFixture.RecordVerdicts();
        _host.StepUntil(() => verdicts.Count > 0, 400);
        // The resting place is read only after a verdict. The new velocity would shift a live
        // prediction, so exact equality shows that the marker no longer follows.
        Vector3 rest = _marker.Position;
        _f.Ball.Velocity = new Vector3(-5f, 0f, 5f);
        _host.StepFrames(3);
        Assert.Equal(rest, _marker.Position);

        // A new turn recentres x at 0, whatever the ball's own x of 4, and keeps height and depth.
        _f.NewTurnAt(4f, -18f);
        Assert.Equal(new Vector3(0f, rest.Y, rest.Z), _marker.Position);
    }

    [Fact]
    public void ABallGoingAwayOrPastThePlaneLeavesTheMarkerWhereItWas()
    {
        Kick(0f, -20f, new Vector3(1f, 0f, -5f), 150f);
        _host.StepFrames(1);
        Vector3 last = _marker.Position;
        // The ball is still short of the plane, so a negative z velocity can never reach it and
        // gives no crossing to show.
        _f.Ball.Velocity = new Vector3(2f, 1f, -4f);
        _f.Shoot._isShooting = false; // a rebound: the kick no longer holds the speed
        _host.StepFrames(2);
        Assert.Equal(last, _marker.Position);
    }
}
