/*
 * Times a 0.008 s step of one scene in five ways and reports medians, ratios and bytes allocated.
 * Run builds a single list of pieces and hands it to one EngineScene and three BareScenes, warms
 * them up, then passes them to Measure in a rotating order. Both scene types implement IScene and
 * kick their own ball again every 160 steps. The engine scene is measured twice, as whole frames
 * and as the physics module alone; ModuleOnly switches between them, so those two share a ball and
 * a step counter. The last part depends on where the kick cycle stands after the sampling.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TopBins.Platform;

namespace TopBins.Bench.Physics;

/// <summary>
/// One physics step of a free-kick scene (a flying ball, 60 static colliders: pitch, goal, net panels,
/// 14 defenders, keeper zones, boards) through the engine, against the same bodies in a bare Jitter2
/// world stepped directly, in the same run.
/// </summary>
public static class PhysicsStepBench
{
    private const float StepSeconds = 0.008f;
    /// <summary>
    /// 160 steps of 0.008 s are 1.28 s a shot. The slower kicks go forward at 20 m/s and need about
    /// 1.1 s for the 22 m to the goal line, so they get there before the next kick.
    /// </summary>
    private const int ShotSteps = 160;
    /// <summary>
    /// The height equals the ball's radius, so it starts resting on the pitch, whose top face is at
    /// y = 0.
    /// </summary>
    private static readonly Vector3 KickFrom = new(0.4f, 0.16f, -22f);

    // Into the wall, over it through a keeper zone into the net, and over it onto the bar: the shots take turns.
    private static readonly Vector3[] Kicks = { new(0.2f, 4.5f, 30f), new(0.3f, 7f, 20f), new(0f, 7.67f, 20f) };

    private enum Kind { Box, Sphere, CapsuleY, CapsuleX }

    /// <summary>
    /// Size is read by Kind: a box takes its full extents, a sphere its radius from X, a capsule
    /// its radius from X and its whole height, caps included, from Y. Both scene types must read it
    /// the same way, or they no longer hold the same bodies.
    /// </summary>
    private readonly record struct Piece(string Name, string Tag, Kind Kind, Vector3 Position, Vector3 Size, bool Trigger = false, float Bounce = 0f);

    /// <summary>
    /// The goal line is z = 0 with the net behind it up to z = 2, and the ball comes from negative
    /// z.
    /// </summary>
    private static List<Piece> Scene()
    {
        var pieces = new List<Piece>
        {
            new("Pitch", "Ground", Kind.Box, new(0f, -0.5f, 0f), new(120f, 1f, 120f)),
            new("pole_left", "Wall", Kind.CapsuleY, new(-3.66f, 1.22f, 0f), new(0.06f, 2.44f, 0f), Bounce: 0.5f),
            new("pole_right", "Wall", Kind.CapsuleY, new(3.66f, 1.22f, 0f), new(0.06f, 2.44f, 0f), Bounce: 0.5f),
            new("pole_top", "Wall", Kind.CapsuleX, new(0f, 2.44f, 0f), new(0.06f, 7.44f, 0f), Bounce: 0.5f),
            new("net_back", "Net", Kind.Box, new(0f, 1.22f, 2f), new(7.32f, 2.44f, 0.02f)),
            new("net_top", "Net", Kind.Box, new(0f, 2.44f, 1f), new(7.32f, 0.02f, 2f)),
            new("net_left", "Net", Kind.Box, new(-3.66f, 1.22f, 1f), new(0.02f, 2.44f, 2f)),
            new("net_right", "Net", Kind.Box, new(3.66f, 1.22f, 1f), new(0.02f, 2.44f, 2f)),
        };
        // i / 7 picks the wall and i % 7 the place in it: i = 9 gives the second wall, third
        // place, x = -2.1 + 2 * 0.6 = -0.9, named Barrera_2_3.
        for (int i = 0; i < 14; i++)
        {
            // Two walls of seven, each defender a torso, a head and legs.
            float x = -2.1f + (i % 7) * 0.6f;
            // The first wall stands 9.15 m from the kick, the second 16 m.
            float z = i < 7 ? -12.85f : -6f;
            string name = $"Barrera_{i / 7 + 1}_{i % 7 + 1}";
            pieces.Add(new(name + "_torso", "Wall", Kind.Box, new(x, 1.25f, z), new(0.5f, 0.7f, 0.3f)));
            pieces.Add(new(name + "_head", "Wall", Kind.Sphere, new(x, 1.78f, z), new(0.13f, 0f, 0f)));
            pieces.Add(new(name + "_legs", "Wall", Kind.CapsuleY, new(x, 0.45f, z), new(0.15f, 0.9f, 0f)));
        }
        string[] zones = { "RightDown", "RightUp", "LeftDown", "LeftUp", "Up" };
        // Centres run from x = -3 to 3 in steps of 1.5, so the 1.4 wide zones leave gaps of 0.1
        // and never overlap.
        for (int i = 0; i < zones.Length; i++)
            pieces.Add(new("zone_" + zones[i], zones[i], Kind.Box, new(-3f + i * 1.5f, 1.8f, -1.5f), new(1.4f, 1.8f, 1f), Trigger: true));
        for (int i = 0; i < 5; i++)
            pieces.Add(new("board_" + i, "Untagged", Kind.Box, new(-12f + i * 6f, 0.5f, 8f), new(5.8f, 1f, 0.1f)));
        // 8 pieces for pitch and goal, 14 * 3 for the defenders, 5 zones and 5 boards make 60.
        return pieces;
    }

    [Benchmark("physics-step")]
    public static void Run(BenchReport report)
    {
        var pieces = Scene();
        using var engineScene = new EngineScene(pieces);
        // Like with like: the bare worlds take the engine's world settings; a third keeps Jitter2's own.
        var like = engineScene.World.Jitter;
        using var bare = new BareScene(pieces, speculative: true, like);
        using var plain = new BareScene(pieces, speculative: false, like);
        using var defaults = new BareScene(pieces, speculative: false, like: null);
        report.Line($"{pieces.Count} static colliders, one ball kicked at 20 to 30 m/s every {ShotSteps} steps");
        report.Line($"world settings on both sides (the engine's): deactivation {(like.AllowDeactivation ? "on" : "off")}, {like.SubstepCount} substep, " +
                    $"solver iterations {like.SolverIterations}, auxiliary contact points {(like.EnableAuxiliaryContactPoints ? "on" : "off")}, {like.SolveMode} solve, " +
                    $"pair table {JitterInternals.PairTableSlots} slots, static bodies asleep after 1 s, the ball never");

        // Warm both up past the first shots, so every pair, list and cache has its size.
        for (int i = 0; i < ShotSteps * 6; i++) { engineScene.Step(); bare.Step(); plain.Step(); defaults.Step(); }

        // A sample is 320 steps, two whole shots, so its average takes in flight and impacts
        // alike. With three kicks in turn, one sample does not see them all, but the 60 together
        // do.
        const int samples = 60, perSample = ShotSteps * 2;
        var engineTimes = new List<double>();
        var bareTimes = new List<double>();
        var plainTimes = new List<double>();
        var moduleTimes = new List<double>();
        var defaultTimes = new List<double>();
        long engineBytes = 0, bareBytes = 0, plainBytes = 0, moduleBytes = 0, defaultBytes = 0;
        for (int s = 0; s < samples; s++)
        {
            // Rotate which goes first, so none always runs on a warmer cache.
            for (int k = 0; k < 5; k++)
            {
                engineScene.ModuleOnly = false;
                // Sample 0 runs the cases 0, 1, 2, 3, 4 and sample 1 runs 1, 2, 3, 4, 0, so over
                // 60 samples each case takes each place 12 times.
                switch ((s + k) % 5)
                {
                    case 0: engineTimes.Add(Measure(engineScene, perSample, ref engineBytes)); break;
                    case 1: bareTimes.Add(Measure(bare, perSample, ref bareBytes)); break;
                    case 2: plainTimes.Add(Measure(plain, perSample, ref plainBytes)); break;
                    case 3: defaultTimes.Add(Measure(defaults, perSample, ref defaultBytes)); break;
                    default:
                        // Same scene, ball and step counter as case 0; only what Step calls
                        // differs. The flag has to go back to false, since the free-flight part
                        // below expects whole engine frames from Step.
                        engineScene.ModuleOnly = true;
                        moduleTimes.Add(Measure(engineScene, perSample, ref moduleBytes));
                        engineScene.ModuleOnly = false;
                        break;
                }
            }
        }
        double engineMedian = BenchReport.Median(engineTimes), moduleMedian = BenchReport.Median(moduleTimes);
        double bareMedian = BenchReport.Median(bareTimes), plainMedian = BenchReport.Median(plainTimes);
        // 60 * 320 = 19,200 steps for each of the five ways, the divisor for their byte totals.
        int steps = samples * perSample;
        report.Line($"engine frame of one fixed step:              median {engineMedian * 1e6:F2} us, p90 {BenchReport.Percentile(engineTimes, 90) * 1e6:F2} us");
        report.Line($"physics module's fixed step alone:           median {moduleMedian * 1e6:F2} us, p90 {BenchReport.Percentile(moduleTimes, 90) * 1e6:F2} us");
        double defaultMedian = BenchReport.Median(defaultTimes);
        report.Line($"bare Jitter2, speculative contacts on ball:  median {bareMedian * 1e6:F2} us, p90 {BenchReport.Percentile(bareTimes, 90) * 1e6:F2} us");
        report.Line($"bare Jitter2, no tunnelling guard at all:    median {plainMedian * 1e6:F2} us, p90 {BenchReport.Percentile(plainTimes, 90) * 1e6:F2} us");
        report.Line($"bare Jitter2, its own default settings:      median {defaultMedian * 1e6:F2} us, p90 {BenchReport.Percentile(defaultTimes, 90) * 1e6:F2} us");
        report.Line($"ratio to bare speculative: engine frame {engineMedian / bareMedian:F2}, module {moduleMedian / bareMedian:F2} (goal <= 1.3)");
        report.Line($"ratio to bare unguarded:   engine frame {engineMedian / plainMedian:F2}, module {moduleMedian / plainMedian:F2}");
        report.Line($"allocated per step: engine frame {engineBytes / (double)steps:F1} B, module {moduleBytes / (double)steps:F1} B, bare {bareBytes / (double)steps:F1} B, unguarded {plainBytes / (double)steps:F1} B, defaults {defaultBytes / (double)steps:F1} B");
        // Shots and both counters run from construction, warm-up included, so they cover the same
        // span: 1 first kick, 6 in the warm-up and 4 in each of 60 samples, 247 in all.
        report.Line($"contacts reported per shot: {engineScene.ContactsReported / (double)engineScene.Shots:F1}, trigger entries per shot: {engineScene.TriggersReported / (double)engineScene.Shots:F1}");

        // Free flight, the physics module alone: no contact begins, so nothing may be allocated.
        engineScene.Kick();
        // These frames take the ball off the pitch before bytes are counted. After 247 shots the
        // kick is number 247 % 3 = 1, the 20 m/s one over the wall: in 5 + 40 steps, 0.36 s, it
        // covers 7.2 m and stays short of the wall at 9.15 m. The 30 m/s kick would reach it in
        // that time, so changing the warm-up or sample counts can spoil this measurement.
        for (int i = 0; i < 5; i++) engineScene.Step(kickWhenDue: false);
        var world = engineScene.World;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calling the module directly leaves the step counter alone, so no kick can fall inside
        // the loop.
        for (int i = 0; i < 40; i++) world.FixedStep(StepSeconds);
        report.Line($"physics module, 40 steps of free flight: {GC.GetAllocatedBytesForCurrentThread() - before} B allocated");
    }

    /// <summary>
    /// Calls through the interface use the default declared here, calls on the classes use their
    /// own; keep them equal.
    /// </summary>
    private interface IScene
    {
        void Step(bool kickWhenDue = true);
    }

    /// <summary>
    /// Returns the mean seconds a step over the whole run and adds the run's bytes to the caller's
    /// total. The allocation counter is read outside the timed span and sees the calling thread
    /// only.
    /// </summary>
    private static double Measure(IScene scene, int steps, ref long bytes)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) scene.Step();
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        return seconds / steps;
    }

    /// <summary>The scene as the game builds it: objects, colliders, a rigid body, the engine's loop.</summary>
    private sealed class EngineScene : IScene, IDisposable
    {
        private readonly HeadlessHost _host;
        private readonly Rigidbody _ball;
        /// <summary>
        /// Counts only steps that may kick, in both modes. A direct call to Kick does not reset it,
        /// so due kicks stay on multiples of 160.
        /// </summary>
        private int _step;

        public EngineScene(List<Piece> pieces)
        {
            _host = new HeadlessHost(frameTime: StepSeconds);
            // Equal to the time passed to Engine.Step, so that a frame stands for one fixed step
            // and compares with one step of a bare world.
            TopBins.Platform.Time.FixedDeltaTime = StepSeconds;
            // A readonly field cannot be assigned inside a lambda, so the body is caught in a
            // local and copied after Build.
            Rigidbody ball = null!;
            _host.Build(() =>
            {
                foreach (var p in pieces)
                {
                    var obj = new GameObject(p.Name) { Tag = p.Tag };
                    obj.Transform.Position = p.Position;
                    Collider c = p.Kind switch
                    {
                        Kind.Box => obj.AddComponent<BoxCollider>(b => b.Size = p.Size),
                        Kind.Sphere => obj.AddComponent<SphereCollider>(s => s.Radius = p.Size.X),
                        Kind.CapsuleY => obj.AddComponent<CapsuleCollider>(k => { k.Radius = p.Size.X; k.Height = p.Size.Y; }),
                        _ => obj.AddComponent<CapsuleCollider>(k => { k.Radius = p.Size.X; k.Height = p.Size.Y; k.Direction = CapsuleDirection.X; }),
                    };
                    c.IsTrigger = p.Trigger;
                    c.Bounciness = p.Bounce;
                }
                var go = new GameObject("Ball") { Tag = "Ball" };
                go.Transform.Position = KickFrom;
                // Radius and mass are repeated in BareScene; change them together.
                go.AddComponent<SphereCollider>(s => s.Radius = 0.16f);
                ball = go.AddComponent<Rigidbody>(r => r.Mass = 0.43f);
                // Only the ball listens, so a contact is not counted a second time from the
                // collider it hits.
                go.AddComponent<Listener>().Owner = this;
            });
            _ball = ball;
            // This first kick also keeps Shots above zero, and the report divides by it.
            Kick();
        }

        /// <summary>
        /// Looked up on each access, so module-only steps include the lookup in their time.
        /// </summary>
        public PhysicsWorld World => _host.Engine.GetModule<PhysicsWorld>()!;

        public int Shots;
        public int ContactsReported;
        public int TriggersReported;

        public void Kick()
        {
            // The game's reset: put the ball back by its transform, then set its velocities.
            _ball.Transform.Position = KickFrom;
            // Shots is both the count and the index: it goes up after this, so the first kick is
            // Kicks[0] and the fourth is Kicks[0] again.
            _ball.Velocity = Kicks[Shots % Kicks.Length];
            _ball.AngularVelocity = new Vector3(0f, 3f, 0f);
            Shots++;
        }

        /// <summary>Whole engine frames, or only the physics module's fixed step.</summary>
        public bool ModuleOnly;

        public void Step(bool kickWhenDue = true)
        {
            // With kickWhenDue false the counter is not touched at all. A due kick comes before
            // the step, so the 160th call already moves the new shot.
            if (kickWhenDue && ++_step % ShotSteps == 0) Kick();
            if (ModuleOnly) World.FixedStep(StepSeconds);
            else _host.Engine.Step(StepSeconds);
        }

        public void Dispose() => _host.Dispose();

        private sealed class Listener : Component
        {
            public EngineScene Owner = null!;
            protected internal override void OnCollisionEnter(Collision collision) => Owner.ContactsReported++;
            protected internal override void OnTriggerEnter(ICollider other) => Owner.TriggersReported++;
        }
    }

    /// <summary>The floor: the same bodies in a Jitter2 world, stepped and read back by hand.</summary>
    private sealed class BareScene : IScene, IDisposable
    {
        private readonly World _world;
        private readonly RigidBody _ball;
        private int _step;
        private int _shots;

        /// <param name="like">The world whose settings to take; null keeps Jitter2's defaults.</param>
        public BareScene(List<Piece> pieces, bool speculative, World? like)
        {
            // Both branches need the filter: without it the zones would be solid and stop the
            // ball.
            _world = like == null
                ? new World { NarrowPhaseFilter = new PassThroughTriggers() }
                : new World
                {
                    AllowDeactivation = like.AllowDeactivation,
                    SubstepCount = like.SubstepCount,
                    SolverIterations = like.SolverIterations,
                    EnableAuxiliaryContactPoints = like.EnableAuxiliaryContactPoints,
                    SolveMode = like.SolveMode,
                    NarrowPhaseFilter = new PassThroughTriggers(),
                };
            // Done while the world has no bodies, and only for worlds that follow the engine; the
            // one with default settings keeps its own table.
            if (like != null) JitterInternals.ShrinkPairTable(_world);
            foreach (var p in pieces)
            {
                var body = _world.CreateRigidBody();
                // Placed and made static before its shape goes in: shapes added at the origin all
                // overlap there, and their pairs would grow the pair table for good.
                body.Position = new JVector(p.Position.X, p.Position.Y, p.Position.Z);
                body.MotionType = MotionType.Static;
                // Jitter2 takes a capsule's length without its caps, so a post of height 2.44 and
                // radius 0.06 gets 2.44 - 0.12 = 2.32. Its capsules stand along y, so the bar is
                // turned a quarter about z to lie along x.
                RigidBodyShape shape = p.Kind switch
                {
                    Kind.Box => new BoxShape(p.Size.X, p.Size.Y, p.Size.Z),
                    Kind.Sphere => new SphereShape(p.Size.X),
                    Kind.CapsuleY => new CapsuleShape(p.Size.X, p.Size.Y - 2f * p.Size.X),
                    _ => new TransformedShape(new CapsuleShape(p.Size.X, p.Size.Y - 2f * p.Size.X),
                        JMatrix.CreateRotationZ(-MathF.PI / 2f)),
                };
                body.AddShape(shape);
                body.Restitution = p.Bounce;
                // Read by PassThroughTriggers. The ball's tag stays null, which counts there as
                // not a trigger.
                body.Tag = p.Trigger;
            }
            _ball = _world.CreateRigidBody();
            _ball.Position = new JVector(KickFrom.X, KickFrom.Y, KickFrom.Z);
            _ball.AddShape(new SphereShape(0.16f));
            if (like != null)
            {
                // As the engine keeps a rigid body: never asleep, no gyroscopic term.
                _ball.DeactivationTime = TimeSpan.MaxValue;
                _ball.EnableGyroscopicForces = false;
            }
            // The inertia is worked out from the attached shapes, so this has to follow AddShape.
            _ball.SetMassInertia(0.43f);
            // Bare Jitter2's own guard against a fast ball passing through thin colliders.
            _ball.EnableCcd = speculative;
            Kick();
        }

        private void Kick()
        {
            _ball.Position = new JVector(KickFrom.X, KickFrom.Y, KickFrom.Z);
            // The same order of kicks and the same spin as in EngineScene, so both sides fly the
            // same shots.
            Vector3 v = Kicks[_shots++ % Kicks.Length];
            _ball.Velocity = new JVector(v.X, v.Y, v.Z);
            _ball.AngularVelocity = new JVector(0f, 3f, 0f);
        }

        public float LastY;

        public void Step(bool kickWhenDue = true)
        {
            if (kickWhenDue && ++_step % ShotSteps == 0) Kick();
            // False keeps the step on the calling thread, which is also the only thread whose
            // allocations Measure counts.
            _world.Step(StepSeconds, false);
            LastY = _ball.Position.Y;
        }

        public void Dispose() => _world.Dispose();

        /// <summary>The least a hand-written game does for its trigger zones: let the ball through.</summary>
        private sealed class PassThroughTriggers : INarrowPhaseFilter
        {
            /// <summary>
            /// Returning false drops the contact. Ball (null) against pitch (false) gives true and
            /// collides; ball against a zone (true) gives false and passes.
            /// </summary>
            public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
                a.RigidBody.Tag is not true && b.RigidBody.Tag is not true;
        }
    }
}
