/*
 * Turns a radius, an end-to-end height and an axis into Jitter2's capsule, which is described by
 * its radius and the length of its straight part alone. ScaledDimensions packs those two into X
 * and Y of a vector, and MakeShape, Resize and LocalHalfExtents read them in that order. The axis
 * reaches the shape through AxisRotation instead.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TopBins.Platform;

/// <summary>
/// A capsule: a cylinder with rounded ends. Height is end to end, round caps included, so a height
/// below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; Changed(); }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { _direction = value; Changed(); }
    }

    /// <summary>
    /// The section must stay round, so the larger cross scale sets the radius: direction Y at scale
    /// (1, 2, 3) gives along 2, across 3.
    /// </summary>
    internal override Vector3 ScaledDimensions(Vector3 s)
    {
        s = Vector3.Abs(s);
        (float along, float across) = _direction switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        float radius = Positive(_radius * across);
        // Takes both caps off the height: the defaults at unit scale leave 2 - 2 * 0.5 = 1, while
        // a height of 0.8 clamps to 0.
        float length = MathF.Max(0f, _height * along - 2f * radius);
        // MathF.Max passes NaN on, so the finite check is still needed after the clamp.
        return new Vector3(radius, float.IsFinite(length) ? length : 0f, 0f);
    }

    internal override RigidBodyShape MakeShape(Vector3 d) => new CapsuleShape(d.X, d.Y);

    internal override void Resize(RigidBodyShape shape, Vector3 d)
    {
        var capsule = (CapsuleShape)shape;
        capsule.Radius = d.X;
        capsule.Length = d.Y;
    }

    internal override Quaternion AxisRotation => _direction switch
    {
        // Jitter2's capsule lies along y: turn y onto x or z.
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override Vector3 LocalHalfExtents(Vector3 s)
    {
        Vector3 d = ScaledDimensions(s);
        float half = d.Y * 0.5f + d.X;
        return _direction switch
        {
            CapsuleDirection.X => new Vector3(half, d.X, d.X),
            CapsuleDirection.Z => new Vector3(d.X, d.X, half),
            _ => new Vector3(d.X, half, d.X),
        };
    }
}
