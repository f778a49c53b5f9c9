using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TopBins.Platform;

/// <summary>
/// One Jitter2 body and the object it belongs to: the object of a rigid body, or an object whose
/// colliders have no rigid body above them (a static body).
/// </summary>
internal sealed class PhysicsBody
{
    private static readonly TimeSpan StaticRest = TimeSpan.FromSeconds(1);

    private readonly PhysicsWorld _world;
    private float _dampingStep = -1f;
    private float _dampingDrag = -1f;
    private float _dampingAngularDrag = -1f;

    public PhysicsBody(PhysicsWorld world, GameObject owner)
    {
        _world = world;
        Owner = owner;
        Body = world.Jitter.CreateRigidBody();
        Body.Tag = this;
        Body.MotionType = MotionType.Static;
        Body.AffectedByGravity = false;
        Body.BeginCollide += OnBeginCollide;
        Body.EndCollide += OnEndCollide;
        Teleport();
    }

    public GameObject Owner { get; }
    public PhysicsWorld World => _world;
    public JBody Body { get; }
    public Rigidbody? Component { get; set; }
    public List<Collider> Colliders { get; } = new();
    public int SyncedVersion = -1;
    public Vector3 PreStepVelocity;
    public bool IsRemoved;

    /// <summary>Set while a sweep found an obstacle within the rest of the step.</summary>
    public bool ImpactAhead;

    /// <summary>Half the smallest solid extent: moving farther than this per step needs a sweep.</summary>
    public float SweepThreshold = float.PositiveInfinity;

    public bool IsDynamic => Component is { IsKinematic: false };
    public bool IsKinematic => Component is { IsKinematic: true };

    // ---- placement ----

    /// <summary>
    /// Puts the body where its object is now. Each of Jitter2's position and orientation setters
    /// refreshes the body's shapes in the broadphase, so a turn goes into the body's data first and
    /// the one setter call that follows refreshes it all (animated bones move every frame).
    /// </summary>
    public void Teleport()
    {
        Transform t = Owner.Transform;
        SyncedVersion = t.Version;
        Vector3 position = t.Position;
        Quaternion rotation = t.WorldRotation;
        bool moved = Body.Position.ToNumerics() != position;
        bool turned = Body.Orientation.ToNumerics() != rotation;
        if (turned && moved) Body.Data.Orientation = rotation.ToJitter();
        else if (turned) Body.Orientation = rotation.ToJitter();
        if (moved) Body.Position = position.ToJitter();
    }

    /// <summary>Writes a moving body's pose to its transform.</summary>
    public void WriteBack()
    {
        Transform t = Owner.Transform;
        Vector3 position = Body.Position.ToNumerics();
        Quaternion rotation = Body.Orientation.ToNumerics();
        if (position != t.Position || rotation != t.WorldRotation) t.SetPositionAndRotation(position, rotation);
        SyncedVersion = t.Version;
        // The colliders moved with the body; their place in it did not change.
        foreach (var c in Colliders) c.SyncedVersion = c.Transform.Version;
    }

    // ---- kind and material ----

    public void ApplySettings()
    {
        if (IsRemoved) return;
        var rb = Component;
        MotionType kind = rb == null ? MotionType.Static : rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != kind) Body.MotionType = kind;
        // Moved by the game at any moment (a kick, a reset, an animation): never left asleep.
        Body.DeactivationTime = rb == null ? StaticRest : TimeSpan.MaxValue;
        if (rb != null && !Body.IsActive) Body.SetActivationState(true);
        Body.AffectedByGravity = rb is { UseGravity: true };
        Body.EnableGyroscopicForces = false;
        ApplyMass();
    }

    public void ApplyMass()
    {
        if (IsRemoved || Component == null) return;
        Body.SetMassInertia(Component.Mass);
    }

    public void MaterialsChanged()
    {
        if (IsRemoved) return;
        float friction = 0f, bounciness = 0f;
        bool any = false;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            friction = any ? MathF.Max(friction, c.Friction) : c.Friction;
            bounciness = any ? MathF.Max(bounciness, c.Bounciness) : c.Bounciness;
            any = true;
        }
        Body.Friction = any ? friction : 0.6f;
        Body.Restitution = any ? bounciness : 0f;
        RefreshSweepThreshold();
    }

    public void RefreshSweepThreshold()
    {
        float smallest = float.PositiveInfinity;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            Vector3 h = c.LocalHalfExtents(c.Transform.LossyScale);
            smallest = MathF.Min(smallest, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        }
        SweepThreshold = smallest * 0.5f;
    }

    /// <summary>Jitter2 damps by a fraction per step; our drag is per second.</summary>
    public void ApplyDamping(float step)
    {
        var rb = Component;
        if (rb == null) return;
        if (step == _dampingStep && rb.Drag == _dampingDrag && rb.AngularDrag == _dampingAngularDrag) return;
        _dampingStep = step;
        _dampingDrag = rb.Drag;
        _dampingAngularDrag = rb.AngularDrag;
        Body.Damping = (MathUtil.Clamp01(rb.Drag * step), MathUtil.Clamp01(rb.AngularDrag * step));
    }

    // ---- motion ----

    public void SetVelocity(Vector3 v)
    {
        if (IsRemoved || Body.MotionType == MotionType.Static) return;
        Body.Velocity = v.ToJitter();
    }

    public void SetAngularVelocity(Vector3 w)
    {
        if (IsRemoved || Body.MotionType == MotionType.Static) return;
        Body.AngularVelocity = w.ToJitter();
    }

    public void AddForce(Vector3 force)
    {
        if (IsDynamic && !IsRemoved) Body.AddForce(force.ToJitter());
    }

    public void AddImpulse(Vector3 impulse)
    {
        if (IsDynamic && !IsRemoved) Body.ApplyImpulse(impulse.ToJitter());
    }

    // ---- shapes ----

    public void Attach(Collider c)
    {
        Colliders.Add(c);
        c.Entry = this;
        _world.Watch(c.Transform);
        c.Shape = null;
        c.SyncedVersion = -1;
        SyncShape(c);
        MaterialsChanged();
    }

    public void Detach(Collider c)
    {
        Colliders.Remove(c);
        if (c.Shape != null && !IsRemoved)
        {
            Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            ApplyMass();
        }
        if (c.Shape != null) _world.ForgetShape(c.Shape);
        c.Shape = null;
        c.Entry = null;
        if (!IsRemoved) MaterialsChanged();
    }

    /// <summary>Brings a collider's shape up to date with its size and its place in the body.</summary>
    public void SyncShape(Collider c)
    {
        Transform ct = c.Transform;
        c.SyncedVersion = ct.Version;
        c.Dirty = false;
        Vector3 scale = ct.LossyScale;
        Vector3 dimensions = c.ScaledDimensions(scale);
        Vector3 translation;
        Quaternion rotation;
        if (c.GameObject == Owner)
        {
            translation = c.Center * scale;
            rotation = c.AxisRotation;
        }
        else
        {
            Transform bt = Owner.Transform;
            Quaternion inverse = Quaternion.Inverse(bt.WorldRotation);
            translation = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inverse);
            rotation = Quaternion.Normalize(inverse * ct.WorldRotation * c.AxisRotation);
        }
        var pose = new ShapePose(dimensions, translation, rotation);
        if (c.Shape != null && pose == c.AppliedPose) return;

        RigidBodyShape? shape = c.Shape;
        bool wrapped = shape is TransformedShape;
        if (shape != null && wrapped == pose.NeedsTransform)
        {
            // Same make of shape: change it in place, no garbage for animated colliders.
            var inner = shape is TransformedShape ts ? ts.OriginalShape : shape;
            if (pose.Dimensions != c.AppliedPose.Dimensions) c.Resize(inner, pose.Dimensions);
            if (shape is TransformedShape t)
            {
                t.Translation = pose.Translation.ToJitter();
                t.Transformation = pose.Rotation.ToJitterMatrix();
            }
            c.AppliedPose = pose;
            _world.Jitter.DynamicTree.Update(shape);
            ApplyMass();
            RefreshSweepThreshold();
            return;
        }

        if (shape != null)
        {
            Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            _world.ForgetShape(shape);
        }
        RigidBodyShape made = c.MakeShape(pose.Dimensions);
        if (pose.NeedsTransform)
            made = new TransformedShape(made, pose.Translation.ToJitter(), pose.Rotation.ToJitterMatrix());
        c.Shape = made;
        c.AppliedPose = pose;
        Body.AddShape(made, MassInertiaUpdateMode.Preserve);
        _world.RememberShape(made, c);
        ApplyMass();
        RefreshSweepThreshold();
    }

    public void Remove()
    {
        if (IsRemoved) return;
        foreach (var c in Colliders)
        {
            if (c.Shape != null) _world.ForgetShape(c.Shape);
            c.Shape = null;
            c.Entry = null;
        }
        Colliders.Clear();
        Body.BeginCollide -= OnBeginCollide;
        Body.EndCollide -= OnEndCollide;
        _world.Jitter.Remove(Body);
        IsRemoved = true;
    }

    // Both bodies of a pair hear of it; the first body of the pair speaks for both.
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1 == Body) _world.Contacts.OnBegin(arbiter);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (arbiter.Body1 == Body) _world.Contacts.OnEnd(arbiter);
    }

    public override string ToString() => $"{Owner.Name} ({Body.MotionType})";
}
