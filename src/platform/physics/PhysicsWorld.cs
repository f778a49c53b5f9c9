using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TopBins.Platform;

/// <summary>
/// The engine's physics over a Jitter2 world. Rigid bodies and colliders register themselves; each
/// fixed step the world picks up transforms moved by code, steps once, writes the poses back and
/// then tells the components of both objects about new contacts and trigger entries.
/// A collider on a child object reports to its own object and to the object of the rigid body it
/// belongs to, as the usual engines do.
/// </summary>
public sealed class PhysicsWorld : EngineModule
{
    /// <summary>How far into the obstacle a swept body is stepped, so the contact exists and bounces.</summary>
    private const float ImpactOvershoot = 0.005f;

    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _moving = new();
    private readonly Dictionary<GameObject, PhysicsBody> _byOwner = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    // What moved or changed since the last step: only these are brought over to Jitter2.
    private readonly List<Transform> _moved = new();
    private readonly List<Collider> _changed = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private bool _topologyDirty;
    private long _structureSeen = -1;
    private bool _rayHitsTriggers;
    private Jitter2.Dynamics.RigidBody? _sweeping;
    private int _nextColliderId = 1;

    public PhysicsWorld()
    {
        Jitter = new World
        {
            // Static bodies sleep, so pairs of them cost nothing per step; every body with a rigid
            // body stays awake for good (see PhysicsBody.ApplySettings).
            AllowDeactivation = true,
            SubstepCount = 1,
            // Extra contact points steady resting boxes; the game's contacts are a ball against
            // boxes and capsules, one point each, and the extra points cost a third of a step.
            EnableAuxiliaryContactPoints = false,
            // The regular solver takes contacts in an order that differs from process to process
            // (its pair table's hashes are seeded per process), and a ball against two defenders
            // then comes off differently: replays must match.
            SolveMode = SolveMode.Deterministic,
        };
        JitterInternals.ShrinkPairTable(Jitter);
        Contacts = new ContactEvents(this);
        Jitter.NarrowPhaseFilter = Contacts;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
    }

    internal World Jitter { get; }
    internal ContactEvents Contacts { get; }

    /// <summary>Solver sub-steps per fixed step; more make stacks stiffer at a cost.</summary>
    public int SubstepCount
    {
        get => Jitter.SubstepCount;
        set => Jitter.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Most impacts a fast body is stepped to within one fixed step.</summary>
    public int MaxImpactsPerStep { get; set; } = 4;

    /// <summary>Number of Jitter2 bodies (one per rigid body and per object with static colliders).</summary>
    public int BodyCount
    {
        get
        {
            ApplyTopology();
            return _bodies.Count;
        }
    }

    // ---- registration ----

    internal void Register(Rigidbody rb)
    {
        if (!_rigidbodies.Contains(rb)) _rigidbodies.Add(rb);
        _topologyDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        _rigidbodies.Remove(rb);
        if (rb.Entry != null)
        {
            rb.Entry.Component = null;
            rb.Entry = null;
        }
        _topologyDirty = true;
    }

    internal void Register(Collider c)
    {
        if (_colliders.Contains(c)) return;
        if (c.Id == 0) c.Id = _nextColliderId++;
        _colliders.Add(c);
        _topologyDirty = true;
    }

    internal void Unregister(Collider c)
    {
        _colliders.Remove(c);
        c.Entry?.Detach(c);
        Contacts.Forget(c);
        _topologyDirty = true;
    }

    /// <summary>From now on, moves of this transform reach the next step.</summary>
    internal void Watch(Transform t) => t.MoveSink = _moved;

    internal void ColliderChanged(Collider c)
    {
        if (c.Entry != null && !_changed.Contains(c)) _changed.Add(c);
    }

    internal void RememberShape(RigidBodyShape shape, Collider c) => _byShape[shape.ShapeId] = c;

    internal void ForgetShape(RigidBodyShape shape) => _byShape.Remove(shape.ShapeId);

    internal Collider? ColliderOf(IDynamicTreeProxy? proxy) =>
        proxy is RigidBodyShape s && _byShape.TryGetValue(s.ShapeId, out var c) ? c : null;

    internal Collider? ColliderOf(ulong shapeId) => _byShape.TryGetValue(shapeId, out var c) ? c : null;

    /// <summary>Rebuilds which collider belongs to which body after components came or went.</summary>
    private void ApplyTopology()
    {
        if (!_topologyDirty || Jitter.IsDisposed) return;
        _topologyDirty = false;

        foreach (var rb in _rigidbodies)
        {
            var entry = GetOrCreateBody(rb.GameObject);
            if (entry.Component == rb) continue;
            entry.Component = rb;
            rb.Entry = entry;
            entry.ApplySettings();
            entry.Teleport();
            entry.SetVelocity(rb.StoredVelocity);
            entry.SetAngularVelocity(rb.StoredAngularVelocity);
        }
        foreach (var entry in _bodies)
            if (entry.Component != null && entry.Component.Entry != entry) entry.Component = null;

        foreach (var c in _colliders)
        {
            var target = GetOrCreateBody(OwnerObjectOf(c));
            c.SyncedParent = c.Transform.Parent;
            if (c.Entry == target) continue;
            c.Entry?.Detach(c);
            target.Attach(c);
        }

        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var entry = _bodies[i];
            if (entry.Component == null && entry.Colliders.Count == 0)
            {
                _byOwner.Remove(entry.Owner);
                if (entry.Owner.PhysicsEntry == entry) entry.Owner.PhysicsEntry = null;
                entry.Remove();
                _bodies.RemoveAt(i);
                continue;
            }
            entry.ApplySettings();
            entry.MaterialsChanged();
        }

        _moving.Clear();
        foreach (var entry in _bodies)
            if (entry.Component != null) _moving.Add(entry);
    }

    /// <summary>The body an object's colliders and rigid body make up, if it has one.</summary>
    internal PhysicsBody? BodyOf(GameObject owner)
    {
        ApplyTopology();
        return _byOwner.GetValueOrDefault(owner);
    }

    private PhysicsBody GetOrCreateBody(GameObject owner)
    {
        if (_byOwner.TryGetValue(owner, out var entry)) return entry;
        entry = new PhysicsBody(this, owner);
        Watch(owner.Transform);
        _byOwner[owner] = entry;
        owner.PhysicsEntry = entry;
        _bodies.Add(entry);
        return entry;
    }

    /// <summary>The object of the nearest enabled rigid body at or above the collider, else its own.</summary>
    private static GameObject OwnerObjectOf(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.World != null && rb.IsActiveAndEnabled) return t.GameObject;
        }
        return c.GameObject;
    }

    // ---- the step ----

    public override void FixedStep(float step)
    {
        if (Jitter.IsDisposed || step <= 0f) return;
        SyncFromTransforms(step);
        Jitter.Gravity = Physics.Gravity.ToJitter();

        Contacts.BeginStep();
        float left = step;
        for (int impacts = 0; ; impacts++)
        {
            float t = EarliestImpact(left);
            if (t >= left) break;
            if (impacts == MaxImpactsPerStep)
            {
                // Out of impacts to step to (many fast bodies at once): Jitter2's speculative
                // contacts keep the rest from passing through, at the price of their bounce.
                foreach (var entry in _moving) entry.Body.EnableCcd = entry.ImpactAhead;
                break;
            }
            StepWorld(t);
            left -= t;
        }
        StepWorld(left);
        foreach (var entry in _moving)
        {
            if (entry.ImpactAhead) entry.Body.EnableCcd = false;
            entry.ImpactAhead = false;
        }

        foreach (var entry in _moving)
        {
            var rb = entry.Component!;
            if (entry.IsKinematic && (rb.MoveTarget != null || rb.RotateTarget != null))
            {
                // The sweep is done: back to the velocities code asked for.
                rb.MoveTarget = null;
                rb.RotateTarget = null;
                entry.SetVelocity(rb.StoredVelocity);
                entry.SetAngularVelocity(rb.StoredAngularVelocity);
            }
            entry.WriteBack();
        }

        Contacts.Deliver();
    }

    private void StepWorld(float dt)
    {
        foreach (var entry in _moving)
        {
            entry.PreStepVelocity = entry.Body.Velocity.ToNumerics();
            if (entry.IsDynamic) entry.ApplyDamping(dt);
        }
        Jitter.Step(dt, false);
        Contacts.EndWorldStep();
    }

    /// <summary>
    /// Picks up what code changed since the last step: moved transforms, resized colliders. Only the
    /// transforms that reported a move are looked at, not every body and collider of the scene.
    /// </summary>
    private void SyncFromTransforms(float step)
    {
        ApplyTopology();
        // A collider can change parent only by a transform's SetParent, which counts as a change of structure.
        long structure = Engine?.StructureVersion ?? -1;
        bool reparented = structure != _structureSeen || structure < 0;
        _structureSeen = structure;
        for (int i = 0; i < _moved.Count && !_topologyDirty && reparented; i++)
        {
            // A collider that changed parent may now belong to another body.
            var components = _moved[i].GameObject.Components;
            for (int j = 0; j < components.Count; j++)
                if (components[j] is Collider { Entry: not null } c && c.World == this && c.Transform.Parent != c.SyncedParent) _topologyDirty = true;
        }
        ApplyTopology();

        for (int i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            t.MoveQueued = false;
            SyncMoved(t);
        }
        _moved.Clear();
        for (int i = 0; i < _changed.Count; i++)
        {
            var c = _changed[i];
            if (c.Dirty && c.Entry is { IsRemoved: false } entry && c.World == this) entry.SyncShape(c);
        }
        _changed.Clear();

        if (step <= 0f) return;
        foreach (var entry in _moving) ApplyMoves(entry, entry.Component!, step);
    }

    private void SyncMoved(Transform t)
    {
        var obj = t.GameObject;
        if (obj.IsDestroyed) return;
        if (obj.PhysicsEntry is { } body && body.World == this && t.Version != body.SyncedVersion) body.Teleport();
        var components = obj.Components;
        for (int j = 0; j < components.Count; j++)
        {
            if (components[j] is not Collider { Entry: { IsRemoved: false } entry } c || c.World != this) continue;
            if (c.Dirty || t.Version != c.SyncedVersion) entry.SyncShape(c);
        }
    }

    private static void ApplyMoves(PhysicsBody entry, Rigidbody rb, float step)
    {
        if (rb.MoveTarget is { } target)
        {
            if (entry.IsKinematic) entry.Body.Velocity = ((target - entry.Body.Position.ToNumerics()) / step).ToJitter();
            else { entry.Body.Position = target.ToJitter(); rb.MoveTarget = null; }
        }
        if (rb.RotateTarget is { } goal)
        {
            if (entry.IsKinematic)
            {
                Quaternion delta = goal * Quaternion.Inverse(entry.Body.Orientation.ToNumerics());
                if (delta.W < 0f) delta = -delta;
                float angle = 2f * MathF.Acos(MathUtil.Clamp(delta.W, -1f, 1f));
                Vector3 axis = new(delta.X, delta.Y, delta.Z);
                float len = axis.Length();
                entry.Body.AngularVelocity = (len > 1e-9f ? axis / len * (angle / step) : Vector3.Zero).ToJitter();
            }
            else { entry.Body.Orientation = goal.ToJitter(); rb.RotateTarget = null; }
        }
    }

    /// <summary>
    /// The time within the remaining step at which the first fast body reaches an obstacle, a little
    /// past the touch so the world sees the contact with the full approach speed; the remaining
    /// time when nothing is hit. Jitter2's sweep casts find the moment.
    /// </summary>
    private float EarliestImpact(float left)
    {
        float earliest = left;
        foreach (var entry in _moving)
        {
            var rb = entry.Component!;
            entry.ImpactAhead = false;
            if (!entry.IsDynamic || !rb.ContinuousCollision) continue;
            JVector velocity = entry.Body.Velocity;
            float distance = velocity.Length() * left;
            if (distance <= entry.SweepThreshold || distance < 1e-6f) continue;
            JVector direction = velocity * left;
            JVector position = entry.Body.Position;
            JQuaternion orientation = entry.Body.Orientation;
            _sweeping = entry.Body;
            foreach (var c in entry.Colliders)
            {
                if (c.IsTrigger || c.Shape == null) continue;
                if (!Jitter.DynamicTree.SweepCast(c.Shape, orientation, position, direction, 1f,
                        _sweepPre, _sweepPost, out _, out _, out _, out _, out float lambda)) continue;
                float t = (lambda * distance + ImpactOvershoot) / distance * left;
                if (t < left) entry.ImpactAhead = true;
                if (t < earliest) earliest = t;
            }
        }
        _sweeping = null;
        return earliest;
    }

    private bool SweepPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody != _sweeping && ColliderOf(s.ShapeId) is { IsTrigger: false };

    // Already touching is the contact solver's business; only the next obstacle ahead counts.
    private static bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    // ---- ray casts ----

    /// <summary>The nearest collider along the ray within the distance; triggers only when asked.
    /// Colliders that contain the ray's origin are not hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        hit = default;
        if (Jitter.IsDisposed || !(maxDistance > 0f)) return false;
        SyncFromTransforms(0f);
        _rayHitsTriggers = hitTriggers;
        JVector origin = ray.Origin.ToJitter();
        JVector direction = ray.Direction.ToJitter();
        bool found = float.IsPositiveInfinity(maxDistance)
            ? Jitter.DynamicTree.RayCast(origin, direction, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : Jitter.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || ColliderOf(proxy) is not { } collider) return false;
        hit = new RaycastHit(ray.GetPoint(lambda), normal.ToNumerics(), lambda, collider);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) =>
        ColliderOf(proxy) is { } c && (_rayHitsTriggers || !c.IsTrigger);

    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    public override void Shutdown()
    {
        foreach (var c in _colliders) { c.Entry = null; c.Shape = null; }
        foreach (var rb in _rigidbodies) rb.Entry = null;
        foreach (var entry in _bodies)
            if (entry.Owner.PhysicsEntry == entry) entry.Owner.PhysicsEntry = null;
        _colliders.Clear();
        _rigidbodies.Clear();
        _bodies.Clear();
        _moving.Clear();
        _byOwner.Clear();
        _byShape.Clear();
        _moved.Clear();
        _changed.Clear();
        Jitter.Dispose();
    }
}
