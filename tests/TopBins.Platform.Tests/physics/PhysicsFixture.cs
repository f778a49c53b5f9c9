/*
 * Supplies the physics tests with their common parts: a host with the step length set, a ball,
 * static shapes with a ground, and a probe that records what its object is told. Tests create the
 * host first and call the builders inside its Build, then read the probe after running time.
 */
using System.Numerics;

namespace TopBins.Platform.Tests.PhysicsTests;

/// <summary>Records what the physics tells an object, and where it was at every fixed step.</summary>
internal sealed class PhysicsProbe : Component
{
    public readonly List<Collision> Contacts = new();
    public readonly List<ICollider> Triggers = new();
    /// <summary>
    /// Gains one entry per fixed step, so one simulated second adds about 125.
    /// </summary>
    public readonly List<Vector3> Path = new();

    protected internal override void FixedUpdate() => Path.Add(Transform.Position);
    protected internal override void OnCollisionEnter(Collision collision) => Contacts.Add(collision);
    protected internal override void OnTriggerEnter(ICollider other) => Triggers.Add(other);
}

/// <summary>The game's physics setting: 0.008 s steps, a 0.16 m ball.</summary>
internal static class PhysicsFixture
{
    public const float BallRadius = 0.16f;

    public static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        // Time is static, so this sets the step for the running engine rather than for one object.
        Time.FixedDeltaTime = 0.008f;
        return host;
    }

    public static (GameObject ball, Rigidbody body, PhysicsProbe probe) Ball(Vector3 position, Vector3 velocity, float bounciness = 0f)
    {
        var ball = new GameObject("Ball") { Tag = "Ball" };
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>(c => { c.Radius = BallRadius; c.Bounciness = bounciness; });
        var body = ball.AddComponent<Rigidbody>(r => r.Mass = 0.43f);
        // The velocity is given once the body exists, so the ball is already moving at the first
        // step.
        body.Velocity = velocity;
        var probe = ball.AddComponent<PhysicsProbe>();
        return (ball, body, probe);
    }

    /// <summary>
    /// Adds no Rigidbody, which is what keeps the object static; configure sets the collider's
    /// shape, and may also make it a trigger.
    /// </summary>
    public static GameObject Static<T>(string name, Vector3 position, Action<T> configure, string tag = "Untagged")
        where T : Collider, new()
    {
        var obj = new GameObject(name) { Tag = tag };
        obj.Transform.Position = position;
        obj.AddComponent(configure);
        return obj;
    }

    /// <summary>A wide ground whose top face is y = 0.</summary>
    public static GameObject Ground() =>
        Static<BoxCollider>("Pitch", new Vector3(0f, -0.5f, 0f), b => b.Size = new Vector3(400f, 1f, 400f), "Ground");
}
