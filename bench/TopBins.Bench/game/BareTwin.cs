using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TopBins.Platform;

namespace TopBins.Bench.Game;

/// <summary>
/// The floor a headless game's frame is measured against: the same Jitter2 bodies (ball, keeper's
/// and defenders' bodies, the goal's colliders, everything the game's world holds), stepped in a
/// bare Jitter2 world with the game world's settings, one step per fixed step, through the same
/// simulated time and with the same moves. Recorded from a played run: before each fixed step,
/// every body the game moved, kicked or reset since the previous step (its pose and velocities as
/// they stand then); bodies made or removed on the way come and go at the same step. What the
/// replay does beyond Jitter2's step is setting those states, as any game would.
/// </summary>
public sealed class BareTwin
{
    private readonly record struct BodyState(JVector Position, JQuaternion Orientation, JVector Velocity, JVector AngularVelocity, MotionType Motion,
        JVector Force, JVector Torque, (float, float) Damping, bool Gravity, bool Ccd);

    private sealed class Template
    {
        public required Func<RigidBodyShape>[] Shapes;
        public required bool[] Triggers;
        public MotionType Motion;
        public float Friction, Restitution, Mass;
        public JSymmetricMatrix InverseInertia;
        public TimeSpan DeactivationTime;
        public bool Gravity, Gyroscopic;
        public (float linear, float angular) Damping;
    }

    private sealed class Step
    {
        public float Seconds;
        public readonly List<int> Added = new();
        public readonly List<int> Removed = new();
        public readonly List<(int body, BodyState state)> Set = new();
    }

    private readonly World _source;
    private float _fixedStep;
    private readonly Dictionary<RigidBody, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly List<Template> _templates = new();
    private readonly List<BodyState> _after = new();
    private readonly List<BodyState> _firstStates = new();
    private readonly List<bool> _alive = new();
    private readonly List<Step> _steps = new();
    private Step? _open;
    private float _spent;

    private BareTwin(World source) => _source = source;

    /// <summary>Starts recording the engine's world from its next step; <see cref="Stop"/> ends it.</summary>
    public static BareTwin Record(Engine engine)
    {
        var world = engine.GetModule<PhysicsWorld>() ?? throw new InvalidOperationException("The engine has no physics.");
        var twin = new BareTwin(world.Jitter);
        // The bodies as the game has them when recording begins are made before the first step.
        twin._steps.Add(twin._open = new Step());
        twin.Capture(twin._open);
        twin._open.Seconds = 0f;
        twin._open = null;
        world.Jitter.PreStep += twin.OnPreStep;
        world.Jitter.PostStep += twin.OnPostStep;
        return twin;
    }

    public void Stop()
    {
        _source.PreStep -= OnPreStep;
        _source.PostStep -= OnPostStep;
    }

    /// <summary>Fixed steps recorded.</summary>
    public int Steps => _steps.Count - 1;

    /// <summary>Simulated seconds recorded.</summary>
    public double Seconds => _steps.Sum(s => (double)s.Seconds);

    // The engine may split a fixed step at an impact: the first part's start is the fixed step's
    // start, and the parts add up to the fixed step.
    private void OnPreStep(TimeStep time)
    {
        float dt = time.StepDt;
        if (_open == null)
        {
            _open = new Step();
            _spent = 0f;
            // The fixed step as the engine takes it now (a scene may set it as it starts).
            _fixedStep = Platform.Time.FixedDeltaTime;
            Capture(_open);
            _steps.Add(_open);
        }
        _spent += dt;
    }

    private void OnPostStep(TimeStep time)
    {
        if (_open == null || _spent < _fixedStep - 1e-6f) return;
        _open.Seconds = _spent;
        foreach (var body in _source.RigidBodies)
            if (_ids.TryGetValue(body, out int id)) _after[id] = StateOf(body);
        _open = null;
    }

    private void Capture(Step step)
    {
        for (int i = 0; i < _alive.Count; i++) _alive[i] = false;
        var made = new List<RigidBody>();
        foreach (var body in _source.RigidBodies)
        {
            if (body == _source.NullBody) continue;
            if (!_ids.TryGetValue(body, out int id))
            {
                made.Add(body);
                continue;
            }
            _alive[id] = true;
            var state = StateOf(body);
            if (!state.Equals(_after[id])) step.Set.Add((id, state));
        }
        // Made in the game's order, so that Jitter2 sees every pair the same way round (a sphere
        // against a box costs several times what a box against a sphere does).
        foreach (var body in made.OrderBy(b => b.Shapes.Count > 0 ? b.Shapes.Min(s => s.ShapeId) : ulong.MaxValue).ThenBy(b => b.RigidBodyId))
        {
            var state = StateOf(body);
            int id = _templates.Count;
            _ids[body] = id;
            _templates.Add(TemplateOf(body));
            _after.Add(state);
            _firstStates.Add(state);
            _alive.Add(true);
            step.Added.Add(id);
            step.Set.Add((id, state));
        }
        foreach (var (body, id) in _ids.ToArray())
        {
            if (_alive[id]) continue;
            step.Removed.Add(id);
            _ids.Remove(body);
        }
    }

    private static BodyState StateOf(RigidBody b) =>
        new(b.Position, b.Orientation, b.Velocity, b.AngularVelocity, b.MotionType, b.Force, b.Torque, b.Damping, b.AffectedByGravity, b.EnableCcd);

    private Template TemplateOf(RigidBody body)
    {
        var shapes = body.Shapes.Select(CloneOf).ToArray();
        var triggers = body.Shapes.Select(s => body.Tag is PhysicsBody pb && pb.Colliders.Any(c => c.Shape == s && c.IsTrigger)).ToArray();
        return new Template
        {
            Shapes = shapes,
            Triggers = triggers,
            Motion = body.MotionType,
            Friction = body.Friction,
            Restitution = body.Restitution,
            Mass = body.Mass,
            InverseInertia = body.InverseInertia,
            DeactivationTime = DeactivationTimeOf(body),
            Gravity = body.AffectedByGravity,
            Gyroscopic = body.EnableGyroscopicForces,
            Damping = body.Damping,
        };
    }

    // Jitter2 keeps the time as seconds and cannot turn "never" back into a TimeSpan.
    private static TimeSpan DeactivationTimeOf(RigidBody body)
    {
        try { return body.DeactivationTime; }
        catch (OverflowException) { return TimeSpan.MaxValue; }
    }

    private static Func<RigidBodyShape> CloneOf(RigidBodyShape shape) => shape switch
    {
        BoxShape box => () => new BoxShape(box.Size),
        SphereShape sphere => () => new SphereShape(sphere.Radius),
        CapsuleShape capsule => () => new CapsuleShape(capsule.Radius, capsule.Length),
        TransformedShape moved => CloneTransformed(moved),
        _ => throw new NotSupportedException("No twin for a " + shape.GetType().Name),
    };

    private static Func<RigidBodyShape> CloneTransformed(TransformedShape moved)
    {
        var inner = CloneOf(moved.OriginalShape);
        JVector translation = moved.Translation;
        JMatrix turn = moved.Transformation;
        return () => new TransformedShape(inner(), translation, turn);
    }

    /// <summary>Steps the recording in a fresh bare world; wall-clock seconds of the steps (the bodies made before the first step not counted).</summary>
    public double Replay()
    {
        var triggers = new HashSet<RigidBodyShape>(ReferenceEqualityComparer.Instance);
        using var world = new World
        {
            AllowDeactivation = _source.AllowDeactivation,
            SubstepCount = _source.SubstepCount,
            SolverIterations = _source.SolverIterations,
            EnableAuxiliaryContactPoints = _source.EnableAuxiliaryContactPoints,
            SolveMode = _source.SolveMode,
            Gravity = _source.Gravity,
            NarrowPhaseFilter = new TriggersPass(triggers),
        };
        // The game's world starts its pair table small (PhysicsWorld); so does its twin.
        JitterInternals.ShrinkPairTable(world);
        var bodies = new RigidBody?[_templates.Count];
        Apply(world, _steps[0], bodies, triggers);
        long start = Stopwatch.GetTimestamp();
        for (int i = 1; i < _steps.Count; i++)
        {
            var step = _steps[i];
            Apply(world, step, bodies, triggers);
            world.Step(step.Seconds, false);
        }
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private void Apply(World world, Step step, RigidBody?[] bodies, HashSet<RigidBodyShape> triggers)
    {
        foreach (int id in step.Removed)
        {
            if (bodies[id] is { } gone) world.Remove(gone);
            bodies[id] = null;
        }
        foreach (int id in step.Added) bodies[id] = Make(world, _templates[id], _firstStates[id], triggers);
        foreach (var (id, state) in step.Set)
        {
            var body = bodies[id]!;
            if (body.MotionType != state.Motion) body.MotionType = state.Motion;
            // One broadphase refresh for a turn and a move together.
            if (body.Orientation != state.Orientation && body.Position != state.Position) body.Data.Orientation = state.Orientation;
            if (body.Position != state.Position) body.Position = state.Position;
            else if (body.Orientation != state.Orientation) body.Orientation = state.Orientation;
            if (state.Motion == MotionType.Static) continue;
            body.Velocity = state.Velocity;
            body.AngularVelocity = state.AngularVelocity;
            // What the game adds before a step: forces (the bend), damping, gravity, the sweep's guard.
            body.Force = state.Force;
            body.Torque = state.Torque;
            body.Damping = state.Damping;
            body.AffectedByGravity = state.Gravity;
            body.EnableCcd = state.Ccd;
        }
    }

    private static RigidBody Make(World world, Template t, BodyState at, HashSet<RigidBodyShape> triggers)
    {
        var body = world.CreateRigidBody();
        // In place before the shapes go in: shapes made together at the origin would all overlap,
        // and the pairs would grow the broadphase's pair table for good.
        body.Position = at.Position;
        body.Orientation = at.Orientation;
        // Static before the shapes go in, as the game makes its bodies.
        body.MotionType = t.Motion;
        for (int i = 0; i < t.Shapes.Length; i++)
        {
            var shape = t.Shapes[i]();
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (t.Triggers[i]) triggers.Add(shape);
        }
        body.MotionType = t.Motion;
        body.Friction = t.Friction;
        body.Restitution = t.Restitution;
        body.DeactivationTime = t.DeactivationTime;
        body.AffectedByGravity = t.Gravity;
        body.EnableGyroscopicForces = t.Gyroscopic;
        body.Damping = t.Damping;
        if (t.Motion == MotionType.Dynamic)
        {
            var inverse = t.InverseInertia;
            body.SetMassInertia(in inverse, 1f / t.Mass, true);
        }
        return body;
    }

    /// <summary>The least a game does for its trigger volumes: let everything through them.</summary>
    private sealed class TriggersPass(HashSet<RigidBodyShape> triggers) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !triggers.Contains(a) && !triggers.Contains(b);
    }
}
