/*
 * Checks Physics.Raycast against distances and points worked out by geometry. The tests cover
 * colliders that code moves or resizes, rays through a camera's screen point, the range and
 * trigger options, and the effect of offsets, scale and rotation. Each test builds its scene in a
 * host of its own and then casts rays, mostly without running a step first, so the query itself
 * must see where things are.
 */
using System.Numerics;
using static TopBins.Platform.Tests.PhysicsTests.PhysicsFixture;

namespace TopBins.Platform.Tests.PhysicsTests;

public sealed class RaycastTests
{
    private const float CameraHeight = 1.7f;
    private const float CameraZ = -30f;
    private const float Pitch = 4f;
    /// <summary>
    /// The vertical angle: the expected values below apply it to the height of the screen point.
    /// </summary>
    private const float FieldOfView = 60f;

    [Fact]
    public void WhatCodeMovesOrResizesIsWhereTheNextRayOrStepFindsIt()
    {
        using var host = Host();
        GameObject holder = null!;
        BoxCollider board = null!;
        host.Build(() =>
        {
            // A board on a child of a plain object (no physics of its own), as the wall's players sit.
            holder = new GameObject("Holder");
            var child = new GameObject("Board", holder.Transform);
            board = child.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 1f, 0.2f));
        });
        // Points straight down at x = 3. The board starts at x = 0 and reaches only 0.5 to each
        // side, so the first cast misses.
        var down = new Ray(new Vector3(3f, 5f, 0f), -Vector3.UnitY);
        host.Step();
        Assert.False(Physics.Raycast(down, out _));

        holder.Transform.Position = new Vector3(3f, 0f, 0f); // the parent moves, the board goes with it
        // No step runs between the move and this cast, so the query must pick up the parent's move
        // itself. The board is 1 high and centred on y = 0, so its top is at 0.5.
        Assert.True(Physics.Raycast(down, out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 0.01f);

        board.Size = new Vector3(1f, 3f, 0.2f); // grown in place
        // With a height of 3 around the same centre, the top rises to 1.5.
        host.Step();
        Assert.True(Physics.Raycast(down, out hit));
        Assert.Equal(1.5f, hit.Point.Y, 0.01f);

        // Keeps its world position when detached, so the holder's move back to zero must leave the
        // board at x = 3, under the ray.
        board.Transform.SetParent(null, true); // off its holder, where it stands
        holder.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.True(Physics.Raycast(down, out hit));
        Assert.Equal(1.5f, hit.Point.Y, 0.01f);
    }

    [Theory]
    [InlineData(0.5f)]  // screen centre: the ray leaves along the view axis, 4 degrees down
    [InlineData(0.25f)] // lower on the screen: steeper, nearer
    public void ACameraRayThroughAScreenPointMeetsTheGroundWhereGeometrySays(float screenFraction)
    {
        using var host = Host();
        Camera camera = null!;
        host.Build(() =>
        {
            Ground();
            var view = new GameObject("Main Camera");
            view.Transform.Position = new Vector3(0f, CameraHeight, CameraZ);
            view.Transform.EulerAngles = new Vector3(Pitch, 0f, 0f);
            camera = view.AddComponent<Camera>(c => c.FieldOfView = FieldOfView);
        });

        // Half the width keeps the ray at x = 0. Screen height counts from the bottom, so 0.25
        // lies below the centre.
        var pixel = new Vector2(Screen.Width / 2f, Screen.Height * screenFraction);
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(pixel), out var hit, 100f));

        // Angle below the horizon: the pitch plus the point's angle below the view axis.
        double half = Math.Tan(FieldOfView / 2.0 * Math.PI / 180.0);
        // At 0.5 the second term is zero: 4 degrees down meets the ground about 24.3 m ahead, near
        // z = -5.7. At 0.25 it adds about 16.1 degrees, and the ray lands about 4.6 m ahead, near
        // z = -25.4.
        double below = Pitch * Math.PI / 180.0 + Math.Atan((1.0 - 2.0 * screenFraction) * half);
        double expectedZ = CameraZ + CameraHeight / Math.Tan(below);
        Assert.Equal(0f, hit.Point.X, 0.01f);
        Assert.Equal(0f, hit.Point.Y, 0.01f);
        Assert.Equal(expectedZ, hit.Point.Z, 0.01);
        // The distance runs along the ray, so the height is divided by the sine, where the ground
        // distance took the tangent.
        Assert.Equal(CameraHeight / Math.Sin(below), hit.Distance, 0.01);
        Assert.Equal(Vector3.UnitY, hit.Normal, new VectorTolerance(1e-4f));
        Assert.Equal("Pitch", hit.GameObject.Name);
        Assert.IsType<BoxCollider>(hit.Collider);
        // The ground has a collider but no Rigidbody, so the hit carries none.
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void DistanceTriggersAndTheHitObjectFollowTheCall()
    {
        using var host = Host();
        Rigidbody ball = null!;
        host.Build(() =>
        {
            Static<BoxCollider>("Zone", new Vector3(0f, 1f, 5f), c => { c.Size = new Vector3(2f); c.IsTrigger = true; });
            ball = Ball(new Vector3(0f, 1f, 10f), Vector3.Zero).body;
        });
        var ray = new Ray(new Vector3(0f, 1f, 0f), Vector3.UnitZ);

        // Triggers are passed over unless asked for, so the ray goes through the zone and meets
        // the ball at 10 - 0.16 = 9.84.
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(ball, hit.Rigidbody);
        Assert.Equal("Ball", hit.Transform.Name);
        Assert.Equal(10f - BallRadius, hit.Distance, 0.001f);
        Assert.Equal(new Vector3(0f, 0f, -1f), hit.Normal, new VectorTolerance(1e-3f));

        // The zone is 2 m deep around z = 5, so its near face is 4 m from the origin.
        Assert.True(Physics.Raycast(ray, out hit, hitTriggers: true));
        Assert.Equal("Zone", hit.GameObject.Name);
        Assert.Equal(4f, hit.Distance, 0.001f);

        // The ball's surface is 9.84 m away, beyond the 9 m allowed.
        Assert.False(Physics.Raycast(ray, out _, maxDistance: 9f));
        Assert.False(Physics.Raycast(new Ray(ray.Origin, -Vector3.UnitZ), out _));
    }

    /// <summary>
    /// Each distance is 5 m to the centre less the shape's reach toward the ray. A capsule's height
    /// includes its caps, so a height of 3 reaches 1.5 along z. Its straight part spans 1 m to
    /// either side of the centre, so the side ray at z = 0.8 meets the full radius of 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> Shapes() => new()
    {
        // collider, ray origin, ray direction, expected distance
        { "box with centre offset", new Vector3(3f, 0f, -5f), Vector3.UnitZ, 5f - 0.5f },
        { "capsule along z", new Vector3(0f, 0f, -5f), Vector3.UnitZ, 5f - 1.5f },
        { "capsule along z, from the side", new Vector3(-5f, 0f, 0.8f), Vector3.UnitX, 5f - 0.5f },
        { "sphere on a scaled child, turned", new Vector3(0f, 2f, -5f), Vector3.UnitZ, 5f - 1f },
        { "moved by code after creation", new Vector3(0f, 10f, -5f), Vector3.UnitZ, 5f - 0.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void CollidersSitWhereTheirObjectsAndOffsetsPutThem(string shape, Vector3 origin, Vector3 direction, float expected)
    {
        using var host = Host();
        host.Build(() =>
        {
            var obj = new GameObject(shape);
            switch (shape)
            {
                case "box with centre offset":
                    obj.AddComponent<BoxCollider>(c => c.Center = new Vector3(3f, 0f, 0f));
                    break;
                case "capsule along z":
                case "capsule along z, from the side":
                    obj.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 3f; c.Direction = CapsuleDirection.Z; });
                    break;
                case "sphere on a scaled child, turned":
                    obj.Transform.Position = new Vector3(0f, 1f, 0f);
                    obj.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
                    // The parent's y of 1 plus the local 1 puts the sphere at y = 2, and the scale
                    // of 2 doubles its radius to 1. The turn is about y, the axis the offset lies
                    // on, so the centre stays put.
                    var child = new GameObject("child", obj.Transform);
                    child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
                    child.Transform.LocalScale = new Vector3(2f);
                    child.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
                    obj.AddComponent<Rigidbody>(r => r.UseGravity = false);
                    break;
                default:
                    obj.AddComponent<SphereCollider>();
                    break;
            }
        });
        // Moved once Build has finished and with no step before the cast; the ray runs at y = 10
        // and would miss a collider left at the origin.
        if (shape == "moved by code after creation") GameObject.Find(shape)!.Transform.Position = new Vector3(0f, 10f, 0f);

        Assert.True(Physics.Raycast(new Ray(origin, direction), out var hit), shape);
        Assert.Equal(expected, hit.Distance, 0.002f);
    }
}
