/*
 * Supplies the physics world with a box: ScaledDimensions yields the full side lengths that
 * MakeShape and Resize take, and half of them serve as the bounds.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TopBins.Platform;

/// <summary>A box collider of the given full size in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; Changed(); }
    }

    /// <summary>
    /// Abs keeps a mirrored scale usable: size (2, 0, 1) at scale (-1, 1, 1) gives (2, 0.0001, 1).
    /// </summary>
    internal override Vector3 ScaledDimensions(Vector3 s) =>
        new(Positive(MathF.Abs(_size.X * s.X)), Positive(MathF.Abs(_size.Y * s.Y)), Positive(MathF.Abs(_size.Z * s.Z)));

    internal override RigidBodyShape MakeShape(Vector3 d) => new BoxShape(d.X, d.Y, d.Z);

    internal override void Resize(RigidBodyShape shape, Vector3 d) => ((BoxShape)shape).Size = new JVector(d.X, d.Y, d.Z);

    internal override Vector3 LocalHalfExtents(Vector3 s) => ScaledDimensions(s) * 0.5f;
}
