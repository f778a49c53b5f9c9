/*
 * Feeds a sphere to the physics engine: the scaled radius travels in X of the dimensions vector
 * from ScaledDimensions to MakeShape, Resize and LocalHalfExtents.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TopBins.Platform;

/// <summary>A ball-shaped collider; scaled by the largest axis of its object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    /// <summary>
    /// Radius 0.5 under scale (1, -3, 2) passes 0.5 * 3 = 1.5 to Positive.
    /// </summary>
    internal override Vector3 ScaledDimensions(Vector3 s) =>
        new(Positive(_radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)))), 0f, 0f);

    internal override RigidBodyShape MakeShape(Vector3 d) => new SphereShape(d.X);

    internal override void Resize(RigidBodyShape shape, Vector3 d) => ((SphereShape)shape).Radius = d.X;

    internal override Vector3 LocalHalfExtents(Vector3 s) => new(ScaledDimensions(s).X);
}
