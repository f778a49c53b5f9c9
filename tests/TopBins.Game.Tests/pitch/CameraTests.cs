using System.Numerics;
using TopBins.Game.Tests.Match;
using TopBins.Platform;

namespace TopBins.Game.Tests.Pitch;

public sealed class CameraTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, -20f, 0f, 0f, -30f, 0f, 10f, 0f, -16f)]
    [InlineData(-10f, -20f, 26.565f, -14.472f, -28.944f, 4.472f, 8.944f, -8f, -16f)]
    public void EachTurnIsFramedFromBehindTheBallAndTheKickRisesTowardTheGoal(
        float bx, float bz, float yaw, float mainX, float mainZ, float backX, float backZ, float endX, float endZ)
    {
        using var host = new HeadlessHost(540, 960);
        var f = host.Build(() => PitchFixture.Create(PitchParts.None));
        host.StepFrames(2);
        f.NewTurnAt(bx, bz);
        f.Ball.UseGravity = false;
        Vector3 ball = f.Ball.Transform.Position;

        var main = f.MainCamera.Transform;
        Near(new Vector3(mainX, 1.7f, mainZ), main.Position);
        float a = yaw * MathUtil.Deg2Rad, pitch = 4f * MathUtil.Deg2Rad;
        Near(new Vector3(MathF.Sin(a) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(a) * MathF.Cos(pitch)), main.Forward, 1e-4f);
        Near(new Vector3(backX, 1f, backZ), f.BackCamera.Transform.Position);
        Near(Vector3.Normalize(ball - f.BackCamera.Transform.Position), f.BackCamera.Transform.Forward, 1e-4f);

        f.Cameras.eventShoot();
        host.RunFor(1.5f);
        // Half way along a straight, even move, turned toward the ball.
        Near((new Vector3(mainX, 1.7f, mainZ) + new Vector3(endX, 5f, endZ)) / 2f, main.Position, 0.05f);
        Assert.Same(f.Ball.Transform, main.GameObject.GetComponent<SmoothLookAt>()!.target);
        host.RunFor(1.6f);
        Near(new Vector3(endX, 5f, endZ), main.Position);

        // One move per turn: a second kick leaves the camera where it is.
        f.Cameras.eventShoot();
        host.RunFor(1f);
        Near(new Vector3(endX, 5f, endZ), main.Position);

        f.Cameras.reset();
        Near(new Vector3(mainX, 1.7f, mainZ), main.Position);
        Assert.Null(main.GameObject.GetComponent<SmoothLookAt>()!.target);
    }

    [Fact]
    public void AResetDuringTheKickMoveStopsItAndReframesAtOnce()
    {
        using var host = new HeadlessHost(540, 960);
        var f = host.Build(() => PitchFixture.Create(PitchParts.None));
        host.StepFrames(2);
        f.NewTurnAt(0f, -20f);
        f.Cameras.eventShoot();
        host.RunFor(1f);

        f.Cameras.reset();
        host.RunFor(3f);

        Near(new Vector3(0f, 1.7f, -30f), f.MainCamera.Transform.Position);
    }

    [Theory]
    [InlineData(1080, 1920, 40f)]
    [InlineData(1920, 1080, 30f)]
    [InlineData(1000, 1000, 30f)]
    public void TheFieldOfViewFollowsTheScreensOrientation(int width, int height, float fov)
    {
        using var host = new HeadlessHost(width, height);
        Camera ortho = null!;
        var f = host.Build(() =>
        {
            var fixture = PitchFixture.Create(PitchParts.None);
            ortho = new GameObject("map").AddComponent<Camera>();
            ortho.Orthographic = true;
            fixture.Cameras._camerasMain = fixture.Cameras._camerasMain.Append(ortho).ToArray();
            return fixture;
        });
        host.StepFrames(1);

        Assert.All(f.Cameras._camerasMain.Where(c => !c.Orthographic), c => Assert.Equal(fov, c.FieldOfView));
        Assert.Equal(60f, ortho.FieldOfView);
    }

    [Theory]
    [InlineData(960f, 30f)]
    [InlineData(321f, 30f)]
    [InlineData(320f, 0f)] // the band's edges, a sixth from the bottom and a third from the top
    [InlineData(1279f, 30f)]
    [InlineData(1280f, 0f)]
    public void APlayerModelTurnsByTheSidewaysDragInsideTheMiddleBand(float y, float degrees)
    {
        using var host = new HeadlessHost(1080, 1920, frameTime: 0.02f);
        var model = host.Build(() => new GameObject("jugador").AddComponent<JugadorMotionScript>());
        host.StepFrames(1);

        host.Script.Press(new Vector2(500f, y)).DragTo(new Vector2(470f, y), 1).Release();
        host.StepFrames(4);

        float a = degrees * MathUtil.Deg2Rad;
        Near(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), model.Transform.Forward, 1e-4f);
    }

    [Fact]
    public void TheIntroFliesInFromFarBehindOverTheMidpointAndEndsOnTheTarget()
    {
        using var host = new HeadlessHost(540, 960);
        var f = host.Build(() => PitchFixture.Create(PitchParts.None));
        host.StepFrames(2);
        var target = host.Build(() => new GameObject("introTarget")).Transform;
        target.Position = new Vector3(4f, 2f, -20f);
        target.WorldRotation = Rotation.Euler(10f, -15f, 0f);
        var order = new List<string>();
        CameraManager.EventBeginIntroMovement += () => order.Add("begin");
        float endedAt = -1f;
        CameraManager.EventEndIntroMovement += () => { order.Add("end"); endedAt = Time.SinceStart; };
        var main = f.MainCamera.Transform;

        float startedAt = Time.SinceStart;
        f.Cameras.introMovement(() => order.Add("callback"), target);
        Assert.Equal(new[] { "begin" }, order);
        Near(new Vector3(0f, 1.5f, -60f), main.Position);
        Assert.Equal(Quaternion.Identity, main.LocalRotation);

        // The path passes over the midpoint of start and target, raised to 6 m.
        Vector3 mid = new(2f, 6f, -40f);
        float closest = float.MaxValue;
        for (int i = 0; i < 380; i++)
        {
            host.StepFrames(1);
            closest = MathF.Min(closest, Vector3.Distance(mid, main.Position));
            if (order.Count == 1) Assert.InRange(main.Position.Y, 1.49f, 6.01f);
        }
        Assert.True(closest < 0.1f, $"closest to the midpoint {closest}");
        Assert.Equal(new[] { "begin", "callback", "end" }, order);
        Assert.InRange(endedAt - startedAt, 6f, 6.02f);
        Near(target.Position, main.Position);
        Near(target.Forward, main.Forward, 1e-4f);
    }
}
