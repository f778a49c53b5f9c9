/*
 * Fires fast balls at thin obstacles and checks that none passes through. Cases supplies the mix
 * of obstacle, speed and angle, and the theory runs many lanes of each mix in a single host,
 * judging every ball by the path its probe recorded. A separate test checks that a bouncy post
 * returns the ball at a realistic speed, so that merely stopping balls in time would not be
 * enough.
 */
using System.Numerics;
using static TopBins.Platform.Tests.PhysicsTests.PhysicsFixture;

namespace TopBins.Platform.Tests.PhysicsTests;

public sealed class TunnelingTests
{
    /// <summary>
    /// Three obstacles, two speeds and two angles make 12 rows, each played on all lanes.
    /// </summary>
    public static TheoryData<string, float, float> Cases()
    {
        var data = new TheoryData<string, float, float>();
        foreach (string obstacle in new[] { "post", "net", "defender" })
            foreach (float speed in new[] { 35f, 40f })
                foreach (float angle in new[] { 0f, 30f })
                    data.Add(obstacle, speed, angle);
        return data;
    }

    // Each lane starts the ball at a different distance, so the steps fall at every phase of the crossing.
    private const int Lanes = 16;

    [Theory]
    [MemberData(nameof(Cases))]
    public void FastBallBouncesOrStopsAndNeverGetsBehind(string obstacle, float speed, float angleDegrees)
    {
        using var host = Host();
        float a = angleDegrees * MathUtil.Deg2Rad;
        // The angle is measured from +z towards +x: 30 degrees gives (0.5, 0, 0.866).
        var direction = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        var balls = new List<(Rigidbody body, PhysicsProbe probe, float laneX)>();
        host.Build(() =>
        {
            for (int lane = 0; lane < Lanes; lane++)
            {
                // Lanes lie 20 m apart. Even at 40 m/s and 30 degrees a ball drifts at most 40 x
                // 0.4 x 0.5 = 8 m sideways, so it cannot reach the next lane's obstacle.
                float x = lane * 20f;
                var at = new Vector3(x, 1.22f, 0f);
                switch (obstacle)
                {
                    case "post": // 0.12 m thick, round
                        Static<CapsuleCollider>("pole_left", at, c => { c.Radius = 0.06f; c.Height = 2.44f; c.Bounciness = 0.5f; }, "Wall");
                        break;
                    case "net": // a thin panel
                        Static<BoxCollider>("net_back", at, c => { c.Size = new Vector3(7.32f, 2.44f, 0.02f); }, "Net");
                        break;
                    default: // a defender standing in the wall
                        Static<BoxCollider>("Barrera_1_1", at, c => { c.Size = new Vector3(0.5f, 1.8f, 0.3f); c.Bounciness = 0.3f; }, "Wall");
                        break;
                }
                // Distances run from 2.5 m to 2.82 m. The slowest ball needs about 0.08 s for the
                // longest, which leaves most of the 0.4 s run for what follows the impact.
                float start = 2.5f + lane * 0.0213f;
                var (_, body, probe) = Ball(at - direction * start, direction * speed);
                balls.Add((body, probe, x));
            }
        });

        host.RunFor(0.4f);

        foreach (var (body, probe, laneX) in balls)
        {
            // An empty path would prove nothing, and Max would throw on it.
            Assert.NotEmpty(probe.Path);
            // The dot product with UnitZ picks out z. Obstacles are centred on z = 0 and balls
            // come from negative z, so a maximum below 0 means the centre never passed the middle,
            // not even between start and end.
            float deepest = probe.Path.Max(p => Vector3.Dot(p - new Vector3(laneX, 1.22f, 0f), Vector3.UnitZ));
            Assert.True(deepest < 0f, $"the ball's centre reached z = {deepest:F3} behind the {obstacle}");
            Assert.True(body.Position.Z < 0f);
            // Bounced back, or stopped against it (sliding along it or dropping is fine).
            Vector3 v = body.Velocity;
            Assert.True(v.Z < 0.5f, $"the ball neither bounced nor stopped: {v}");
            // One impact must be reported once, neither missed nor repeated.
            Assert.Single(probe.Contacts);
        }
    }

    [Fact]
    public void ABouncyPostSendsTheBallBackWithItsBounce()
    {
        using var host = Host();
        Rigidbody? body = null;
        host.Build(() =>
        {
            Static<CapsuleCollider>("pole_right", new Vector3(0f, 1.22f, 0f), c => { c.Radius = 0.06f; c.Height = 2.44f; c.Bounciness = 0.5f; });
            body = Ball(new Vector3(0f, 1.22f, -3f), new Vector3(0f, 0f, 35f)).body;
        });
        host.RunFor(0.3f);
        // Half the approach speed comes back: the impact is not swallowed by a predictive stop.
        Assert.InRange(-body!.Velocity.Z, 14f, 19f);
    }
}
