/*
 * Checks what trigger volumes report when a ball enters them. Probes on the zone and on the ball
 * collect the events while the host runs, and the tests count them afterwards. Gravity is off, so
 * the ball moves only as its velocity says and each entry can be traced to one crossing or one
 * switch of the zone.
 */
using System.Numerics;
using static TopBins.Platform.Tests.PhysicsTests.PhysicsFixture;

namespace TopBins.Platform.Tests.PhysicsTests;

public sealed class TriggerTests
{
    [Fact]
    public void CrossingAVolumeTwiceReportsTwoEntriesOnBothSidesAndPushesNothing()
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        PhysicsProbe zoneProbe = null!;
        Rigidbody body = null!;
        PhysicsProbe ballProbe = null!;
        host.Build(() =>
        {
            var zone = Static<BoxCollider>("Zone", new Vector3(0f, 1f, 0f),
                c => { c.Size = new Vector3(2f, 1f, 1f); c.IsTrigger = true; }, "RightDown");
            zoneProbe = zone.AddComponent<PhysicsProbe>();
            (_, body, ballProbe) = Ball(new Vector3(0f, 1f, -2f), new Vector3(0f, 0f, 10f));
        });

        // At 10 m/s the ball goes 4 m, from z = -2 to z = 2, through a zone reaching from -0.5 to
        // 0.5. The second run takes it back the same way, so each run holds one full crossing.
        host.RunFor(0.4f);
        Assert.Equal(new Vector3(0f, 0f, 10f), body.Velocity, new VectorTolerance(1e-3f));
        Assert.True(body.Position.Z > 1f, "the ball went straight through");
        body.Velocity = new Vector3(0f, 0f, -10f);
        host.RunFor(0.4f);

        Assert.Equal(2, zoneProbe.Triggers.Count);
        Assert.All(zoneProbe.Triggers, t => Assert.Equal("Ball", t.GameObject.Name));
        Assert.Equal(2, ballProbe.Triggers.Count);
        // Each side is handed the other's collider: the ball's probe sees the zone's tag, the
        // zone's probe sees the ball.
        Assert.All(ballProbe.Triggers, t => { Assert.Equal("RightDown", t.GameObject.Tag); Assert.True(t.IsTrigger); });
        Assert.Empty(ballProbe.Contacts);
    }

    [Fact]
    public void AVolumeDisabledAndEnabledAgainWhileTheBallIsInsideReportsANewEntry()
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        BoxCollider zone = null!;
        PhysicsProbe ballProbe = null!;
        host.Build(() =>
        {
            // A 4 m cube around a resting ball: the ball never crosses the edge, so a second entry
            // can only come from switching the zone.
            zone = Static<BoxCollider>("Zone", new Vector3(0f, 1f, 0f), c => { c.Size = new Vector3(4f); c.IsTrigger = true; })
                .GetComponent<BoxCollider>()!;
            ballProbe = Ball(new Vector3(0f, 1f, 0f), Vector3.Zero).probe;
        });
        host.RunFor(0.1f);
        // Starting inside the volume counts as an entry.
        Assert.Single(ballProbe.Triggers);
        zone.Enabled = false;
        // Time runs while the zone is off, so the overlap really ends before it is enabled again.
        host.RunFor(0.1f);
        zone.Enabled = true;
        host.RunFor(0.1f);
        Assert.Equal(2, ballProbe.Triggers.Count);
    }
}
