/*
 * Checks collision reports: what each side is told, which objects of a hierarchy hear of a
 * contact, how many contacts a touch makes, and what happens when a handler throws. Each test
 * builds a scene, runs simulated time, and then reads what a PhysicsProbe recorded. Vectors are
 * compared through VectorTolerance, because a stepped simulation lands near the geometric value,
 * not exactly on it.
 */
using System.Numerics;
using static TopBins.Platform.Tests.PhysicsTests.PhysicsFixture;

namespace TopBins.Platform.Tests.PhysicsTests;

public sealed class ContactTests
{
    [Fact]
    public void BothObjectsHearOfTheContactWithTheOthersTagNamePointNormalAndSpeed()
    {
        using var host = Host();
        PhysicsProbe ballProbe = null!, postProbe = null!;
        host.Build(() =>
        {
            var post = Static<CapsuleCollider>("pole_left", new Vector3(-3.66f, 1.22f, 0f),
                c => { c.Radius = 0.06f; c.Height = 2.44f; }, "Wall");
            postProbe = post.AddComponent<PhysicsProbe>();
            // The surfaces start 2 - 0.06 - 0.16 = 1.78 m apart, so at 35 m/s they meet after
            // about 0.05 s, well within the 0.2 s run.
            ballProbe = Ball(new Vector3(-3.66f, 1.22f, -2f), new Vector3(0f, 0f, 35f)).probe;
        });
        host.RunFor(0.2f);

        var seenByBall = Assert.Single(ballProbe.Contacts);
        Assert.Equal("Wall", seenByBall.Tag);
        Assert.Equal("pole_left", seenByBall.Name);
        // The normal points toward the object being told: the ball came from negative z, so it
        // gets -z and the post gets +z.
        Assert.Equal(new Vector3(0f, 0f, -1f), seenByBall.Normal, new VectorTolerance(0.05f));
        // The hearer's velocity less the other's, as it was before the impact: 35 - 0 for the ball
        // and 0 - 35 for the post.
        Assert.Equal(new Vector3(0f, 0f, 35f), seenByBall.RelativeVelocity, new VectorTolerance(0.5f));
        // The post's axis is at z = 0 and its radius is 0.06, so its near side is at z = -0.06.
        Assert.Equal(new Vector3(-3.66f, 1.22f, -0.06f), seenByBall.Point, new VectorTolerance(0.02f));

        var seenByPost = Assert.Single(postProbe.Contacts);
        Assert.Equal("Ball", seenByPost.Tag);
        Assert.Equal("Ball", seenByPost.Name);
        Assert.Equal(new Vector3(0f, 0f, 1f), seenByPost.Normal, new VectorTolerance(0.05f));
        Assert.Equal(new Vector3(0f, 0f, -35f), seenByPost.RelativeVelocity, new VectorTolerance(0.5f));
    }

    [Fact]
    public void AChildColliderReportsToItsOwnObjectAndToTheRigidBodysObject()
    {
        using var host = Host();
        PhysicsProbe rootProbe = null!, childProbe = null!;
        host.Build(() =>
        {
            Ground();
            var root = new GameObject("Ball_parent");
            root.Transform.Position = new Vector3(0f, 1f, 0f);
            root.AddComponent<Rigidbody>();
            rootProbe = root.AddComponent<PhysicsProbe>();
            // The child has a collider but no Rigidbody; its sphere belongs to the body on the
            // parent, which is why both objects hear of the contact.
            var child = new GameObject("BallMesh", root.Transform);
            // The sphere's centre sits 0.5 below the root and its radius is 0.2, so the root comes
            // to rest at 0.5 + 0.2 = 0.7.
            child.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            child.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
            childProbe = child.AddComponent<PhysicsProbe>();
        });
        host.RunFor(1f);

        Assert.Equal("Pitch", Assert.Single(rootProbe.Contacts).Name);
        Assert.Equal("Pitch", Assert.Single(childProbe.Contacts).Name);
        // The body rests with its child's sphere on the ground: the offset holds.
        Assert.Equal(0.7f, rootProbe.Transform.Position.Y, 0.02f);
    }

    [Theory]
    [InlineData(0f, 1)]   // lands and stays: one contact, however long it rests or rolls
    [InlineData(0.8f, 3)] // bounces: every landing is a new contact
    public void ContactsBeginOncePerTouch(float bounciness, int atLeast)
    {
        using var host = Host();
        PhysicsProbe probe = null!;
        host.Build(() =>
        {
            Ground();
            probe = Ball(new Vector3(0f, 1f, 0f), new Vector3(2f, 0f, 0f), bounciness).probe;
        });
        host.RunFor(3f);
        // The upper bound of 60 catches a contact being reported anew at every step of a touch: 3
        // s holds 375 steps of 0.008 s.
        if (atLeast == 1) Assert.Single(probe.Contacts);
        else Assert.InRange(probe.Contacts.Count, atLeast, 60);
        Assert.All(probe.Contacts, c => Assert.Equal(Vector3.UnitY, c.Normal, new VectorTolerance(0.05f)));
    }

    [Fact]
    public void AHandlerThatFailsIsLoggedAndTheOthersStillRun()
    {
        using var host = Host();
        PhysicsProbe probe = null!;
        host.Build(() =>
        {
            Ground();
            var ball = Ball(new Vector3(0f, 0.5f, 0f), Vector3.Zero).ball;
            // Sits on the same object as the probe, so both are due the same contact and the probe
            // shows whether the exception cut the round short.
            ball.AddComponent<Throwing>();
            probe = ball.AddComponent<PhysicsProbe>();
        });
        // Cleared after the scene is built, so only entries from the run are searched.
        Log.Clear();
        host.RunFor(0.5f);
        Assert.Single(probe.Contacts);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Throwing.OnCollisionEnter"));
    }

    private sealed class Throwing : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limit itself still counts as equal, and each axis is judged alone, so the distance
    /// between two equal vectors may exceed the tolerance.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Nearly equal vectors must share a hash code, and no hash of their values could promise that,
    /// so one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
