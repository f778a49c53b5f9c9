using System.Numerics;
using static TopBins.Platform.Tests.PhysicsTests.PhysicsFixture;

namespace TopBins.Platform.Tests.PhysicsTests;

/// <summary>
/// What the physics takes for granted about Jitter2 beyond its documented surface, and the sleeping
/// it asks of it. A Jitter2 upgrade that breaks one of these fails here, by name.
/// </summary>
public sealed class JitterInternalsTests
{
    [Fact]
    public void ThePairTableStartsSmallAndStillGrowsWhenManyPairsMeet()
    {
        Assert.True(JitterInternals.PotentialPairs != null, "Jitter2's DynamicTree no longer has the field 'potentialPairs'");
        Assert.True(JitterInternals.Slots != null, "Jitter2's pair table no longer has the field 'Slots'");

        using var host = Host();
        var balls = new List<Rigidbody>();
        host.Build(() =>
        {
            Ground();
            // Forty balls dropped on one spot: 780 pairs, far more than the small table holds.
            for (int i = 0; i < 40; i++)
                balls.Add(Ball(new Vector3(i * 0.001f, 0.5f + i * 0.002f, 0f), Vector3.Zero).body);
        });
        var tree = host.Engine.GetModule<PhysicsWorld>()!.Jitter.DynamicTree;
        Assert.Equal(JitterInternals.PairTableSlots, tree.HashSetInfo.TotalSize);

        host.RunFor(1f);
        Assert.True(tree.HashSetInfo.TotalSize > JitterInternals.PairTableSlots, $"the table did not grow: {tree.HashSetInfo}");
        // The pile was pushed apart: the contacts of every pair were found.
        float spread = balls.Max(b => b.Position.X) - balls.Min(b => b.Position.X);
        Assert.True(spread > 1f, $"the balls spread over {spread} m only");
    }

    [Fact]
    public void StaticBodiesSleepAndARigidBodyAtRestStillAnswersAKickAtOnce()
    {
        using var host = Host();
        GameObject ground = null!;
        Rigidbody ball = null!;
        host.Build(() =>
        {
            ground = Ground();
            ball = Ball(new Vector3(0f, BallRadius, 0f), Vector3.Zero).body;
        });
        // Far longer than Jitter2's one second of rest before an island may sleep.
        host.RunFor(3f);
        var world = host.Engine.GetModule<PhysicsWorld>()!;
        Assert.False(world.BodyOf(ground)!.Body.IsActive, "a static body should sleep");
        Assert.True(ball.Entry!.Body.IsActive, "a body with a rigid body must never sleep");

        ball.Velocity = new Vector3(0f, 0f, 20f);
        host.RunFor(0.1f);
        Assert.True(ball.Position.Z > 1.5f, $"the kicked ball is at {ball.Position}");
    }
}
