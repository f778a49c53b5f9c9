/*
 * Checks how rigid bodies move under gravity, drag, impulses and set velocities, and what happens
 * when they are reset, kinematic or removed. Each test opens its own host, creates its objects
 * inside host.Build, advances time with Step or RunFor and then reads the transform or velocity.
 * Gravity is static state on Physics, so a test that needs another value sets it after the host is
 * made, because a new host starts from the default. Expected values are worked out by hand and
 * compared within tolerances, since motion advances in fixed steps.
 */
using System.Numerics;
using static TopBins.Platform.Tests.PhysicsTests.PhysicsFixture;

namespace TopBins.Platform.Tests.PhysicsTests;

public sealed class RigidbodyTests
{
    /// <summary>
    /// The expected drop is half of gravity times the square of the time: 0.5 x 9.81 x 1 = 4.905 m,
    /// or 1 m with gravity at 2. A stepwise sum that updates speed before position would fall 9.81
    /// x 0.02 x 0.02 x 1275 = 5.003 m over 50 steps, which still fits the 0.1 tolerance.
    /// </summary>
    [Theory]
    [InlineData("dynamic", -4.905f)]
    [InlineData("no gravity", 0f)]
    [InlineData("kinematic", 0f)]
    [InlineData("low gravity", -1f)]
    public void GravityMovesOnlyTheBodiesThatUseIt(string kind, float expectedDrop)
    {
        using var host = Host();
        if (kind == "low gravity") Physics.Gravity = new Vector3(0f, -2f, 0f);
        Rigidbody body = null!;
        host.Build(() =>
        {
            body = Ball(new Vector3(0f, 10f, 0f), Vector3.Zero).body;
            body.UseGravity = kind != "no gravity";
            body.IsKinematic = kind == "kinematic";
            body.AngularDrag = 0f;
        });
        host.RunFor(1f);
        Assert.Equal(10f + expectedDrop, body.Transform.Position.Y, 0.1f);
    }

    [Fact]
    public void VelocitiesAreWorldTermsEvenUnderATurnedPivot()
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        Transform pivot = null!;
        Rigidbody body = null!;
        host.Build(() =>
        {
            var parent = new GameObject("Ball_parent");
            parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            pivot = parent.Transform;
            body = Ball(Vector3.Zero, Vector3.Zero).body;
            // With false the ball keeps its local pose and takes on the pivot's quarter turn,
            // which the expected yaw below counts on.
            body.Transform.SetParent(pivot, false);
            body.AngularDrag = 0f;
        });
        // Forward in the pivot's frame is +x in the world.
        body.Velocity = pivot.TransformDirection(new Vector3(0f, 0f, 10f));
        // 2 rad/s for the 0.5 s run gives the 1 rad of extra yaw expected below; angular drag is 0
        // so that none of it is lost.
        body.AngularVelocity = new Vector3(0f, 2f, 0f);
        host.RunFor(0.5f);

        Assert.Equal(new Vector3(5f, 0f, 0f), body.Transform.Position, new VectorTolerance(0.1f));
        // The same 5 m read in the pivot's frame lies along its forward axis, so the local
        // position must be derived from the turned parent.
        Assert.Equal(new Vector3(0f, 0f, 5f), body.Transform.LocalPosition, new VectorTolerance(0.1f));
        // 1 rad more about the world's up axis on top of the pivot's quarter turn; a yaw of a faces (sin a, 0, cos a).
        float yaw = MathF.PI / 2f + 1f;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, body.Transform.WorldRotation);
        Assert.Equal(new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)), forward, new VectorTolerance(0.03f));
    }

    [Fact]
    public void ABallResetByCodeRestartsWhereItWasPut()
    {
        using var host = Host();
        Rigidbody body = null!;
        host.Build(() =>
        {
            Ground();
            body = Ball(new Vector3(0f, 0.16f, -20f), new Vector3(0f, 4f, 24f)).body;
        });
        host.RunFor(0.3f);
        // At 24 m/s the ball covers about 7 m in 0.3 s, from z = -20 to near -13, so this proves
        // it was really in flight before the reset.
        Assert.True(body.Transform.Position.Z > -14f);

        body.Transform.Position = new Vector3(5f, 0.16f, -10f);
        body.Velocity = Vector3.Zero;
        // Both speeds are cleared along with the position: a leftover 24 m/s would carry the ball
        // some 12 m in the next 0.5 s, and a leftover spin could roll it along the ground.
        body.AngularVelocity = Vector3.Zero;
        host.RunFor(0.5f);

        // The height is checked too: without the ground under it the ball would fall about 1.2 m
        // in this half second.
        Assert.Equal(new Vector3(5f, 0.16f, -10f), body.Transform.Position, new VectorTolerance(0.01f));
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void DragSlowsPerSecondAndImpulsesFollowTheMass()
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        Rigidbody dragged = null!, pushed = null!;
        host.Build(() =>
        {
            dragged = Ball(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f)).body;
            dragged.Drag = 1f;
            // Placed 50 m above the dragged ball, so the two cannot touch and disturb each other's
            // speed.
            pushed = Ball(new Vector3(0f, 50f, 0f), Vector3.Zero).body;
            pushed.Mass = 0.5f;
        });
        host.Step();
        pushed.AddImpulse(new Vector3(0f, 0f, 1f));
        // Impulse over mass gives 1 / 0.5 = 2 m/s, and it must show in Velocity at once, before
        // another step runs.
        Assert.Equal(2f, pushed.Velocity.Z, 0.001f);
        host.RunFor(1f);
        // Close to 10 / e after a second of drag 1.
        Assert.InRange(dragged.Velocity.X, 3.5f, 3.8f);
    }

    // Drag changed after the body has stepped: each fixed step of 0.02 s keeps 1 - drag x 0.02 of the
    // speed, so a second (50 steps) of drag 1 leaves 10 x 0.98^50 = 3.64 of 10, of drag 3 then
    // 3.64 x 0.94^50 = 0.165. Ranges allow a step more or less in the second.
    [Theory]
    [InlineData("drag set after a second", false, 0f, 1f, 10f, 10f, 3.5f, 3.8f)]
    [InlineData("drag taken off", false, 1f, 0f, 3.5f, 3.8f, 3.5f, 3.8f)]
    [InlineData("drag raised", false, 1f, 3f, 3.5f, 3.8f, 0.14f, 0.19f)]
    [InlineData("angular drag set after a second", true, 0f, 1f, 10f, 10f, 3.5f, 3.8f)]
    public void ADragChangedAfterTheFirstStepsTakesHoldAtTheNextStep(string what, bool angular, float first, float later, float firstLow, float firstHigh, float laterLow, float laterHigh)
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        Rigidbody body = null!;
        host.Build(() =>
        {
            body = Ball(Vector3.Zero, angular ? Vector3.Zero : new Vector3(10f, 0f, 0f)).body;
            body.Drag = angular ? 0f : first;
            body.AngularDrag = angular ? first : 0f;
        });
        // One step runs first so that the body is already being simulated when its spin and later
        // its drag are changed.
        host.Step();
        if (angular) body.AngularVelocity = new Vector3(0f, 10f, 0f);
        // Reads the one component in play: spin about y for the angular row, speed along x for the
        // others. It reads the body afresh at each call.
        float Speed() => angular ? body.AngularVelocity.Y : body.Velocity.X;

        host.RunFor(1f);
        float afterFirst = Speed();
        Assert.InRange(afterFirst, firstLow, firstHigh);
        if (angular) body.AngularDrag = later;
        else body.Drag = later;
        host.RunFor(1f);

        float afterLater = Speed();
        Assert.True(afterLater >= laterLow && afterLater <= laterHigh, $"{what}: {afterLater} after the change, {afterFirst} before");
        // The ranges alone would let 3.75 sink to 3.55 unnoticed; with the drag taken off, the
        // speed must hold still.
        if (later == 0f) Assert.Equal(afterFirst, afterLater, 0.0001f);
    }

    [Fact]
    public void AKinematicBodyMovedStepByStepPushesTheBallAside()
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        Rigidbody keeper = null!, ball = null!;
        host.Build(() =>
        {
            var gk = new GameObject("Goalkeeper") { Tag = "Player" };
            // Half the width is 0.25 m, so the front face starts at x = 0.25, short of the ball's
            // centre at x = 1.
            gk.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 1.8f, 0.5f));
            keeper = gk.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            ball = Ball(new Vector3(1f, 0f, 0f), Vector3.Zero).body;
        });
        for (int i = 1; i <= 60; i++)
        {
            // Each target is an absolute position, not an increment: 0.02 m further per step,
            // reaching x = 1.2 at i = 60. The front face would then be at 1.45, past where the
            // ball began, so the ball has to give way.
            keeper.MovePosition(new Vector3(i * 0.02f, 0f, 0f));
            host.Step();
        }
        Assert.True(keeper.Transform.Position.X > 0.5f);
        Assert.True(ball.Transform.Position.X > 1.1f, "the ball should have been pushed");
        Assert.Equal(0f, keeper.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void ANewEngineStartsWithAFreshWorldAndDefaultGravity()
    {
        using (var first = Host())
        {
            first.Build(() => { Ground(); Ball(Vector3.One, Vector3.Zero); });
            Physics.Gravity = Vector3.Zero;
            first.Step();
            // The ground and the ball count as one body each.
            Assert.Equal(2, first.Engine.GetModule<PhysicsWorld>()!.BodyCount);
        }
        using var second = Host();
        // The world module is absent until something calls for it, so a new engine starts with
        // none rather than with an empty one.
        Assert.Null(second.Engine.GetModule<PhysicsWorld>());
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.Gravity);
        // A hit here would mean that colliders of the first engine had outlived it.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out _));
    }

    [Fact]
    public void RemovingTheRigidBodyLeavesItsCollidersStatic()
    {
        using var host = Host();
        Rigidbody body = null!;
        host.Build(() => body = Ball(new Vector3(0f, 5f, 0f), Vector3.Zero).body);
        host.RunFor(0.2f);
        // Only the component is destroyed; the game object, its transform and its collider stay
        // and are used below.
        GameObject.Destroy(body);
        host.Step();
        // Read after the step that follows Destroy, so movement up to the removal does not count.
        // A body still falling would drop more than 1 m in the next 0.5 s.
        float y = body.Transform.Position.Y;
        host.RunFor(0.5f);
        Assert.Equal(y, body.Transform.Position.Y, 1e-3f);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY), out var hit));
        Assert.Null(hit.Rigidbody);
        Assert.Equal("Ball", hit.GameObject.Name);
    }
}
