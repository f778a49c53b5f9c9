using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TopBins.Platform;

/// <summary>
/// A collision shape on an object. It joins the rigid body on its own object or on the nearest
/// ancestor; with no rigid body above it, the object becomes a static body of its own.
/// Friction and bounciness of a contact are the larger of the two colliders' values (Jitter2's rule);
/// a body made of several colliders uses the largest of its own.
/// </summary>
public abstract class Collider : Component, ICollider
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.6f;
    private float _bounciness;

    // Bookkeeping owned by the physics world.
    internal PhysicsWorld? World;
    internal PhysicsBody? Entry;
    internal RigidBodyShape? Shape;
    internal ShapePose AppliedPose;
    internal int SyncedVersion = -1;
    internal Transform? SyncedParent;
    internal bool Dirty = true;
    internal int Id;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Changed(materials: true); } }
    }

    /// <summary>Offset of the shape in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    /// <summary>Friction coefficient, 0 for ice.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); Changed(materials: true); }
    }

    /// <summary>Restitution from 0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = MathUtil.Clamp01(value); Changed(materials: true); }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Entry?.Component;

    /// <summary>World-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape != null && Shape.RigidBody != null) return Shape.WorldBoundingBox.ToBounds();
            // Not in a world yet: a box around the scaled shape at its placement.
            Vector3 half = LocalHalfExtents(Transform.LossyScale);
            float r = half.Length();
            return new Bounds(Transform.TransformPoint(Center), new Vector3(r * 2f));
        }
    }

    protected internal override void OnEnable()
    {
        World = GameObject.Engine.GetOrAddModule<PhysicsWorld>();
        World.Register(this);
    }

    protected internal override void OnDisable() => World?.Unregister(this);

    protected void Changed(bool materials = false)
    {
        Dirty = true;
        World?.ColliderChanged(this);
        if (materials) Entry?.MaterialsChanged();
    }

    /// <summary>The shape's own size after scaling, as the world compares it from step to step.</summary>
    internal abstract Vector3 ScaledDimensions(Vector3 lossyScale);

    internal abstract RigidBodyShape MakeShape(Vector3 dimensions);

    internal abstract void Resize(RigidBodyShape shape, Vector3 dimensions);

    /// <summary>Half extents in the object's frame, for the bounds before the shape exists.</summary>
    internal abstract Vector3 LocalHalfExtents(Vector3 lossyScale);

    /// <summary>Turns Jitter2's shape axis onto the collider's own (capsules lie along y in Jitter2).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Shapes must have a size; a zero or negative one would make the library throw.</summary>
    internal static float Positive(float value) => float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
}

/// <summary>Size and placement of a collider's shape in its body's frame.</summary>
internal readonly record struct ShapePose(Vector3 Dimensions, Vector3 Translation, Quaternion Rotation)
{
    public bool NeedsTransform =>
        Translation.LengthSquared() > 1e-12f || MathF.Abs(MathF.Abs(Rotation.W) - 1f) > 1e-6f;
}
