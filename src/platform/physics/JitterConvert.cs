using System.Numerics;
using Jitter2.LinearMath;

namespace TopBins.Platform;

/// <summary>
/// The one place where Jitter2's math types meet System.Numerics. Both use Hamilton quaternions and
/// the same component order, so values cross unchanged; only matrices differ (Jitter2 multiplies
/// column vectors, System.Numerics row vectors), hence the transpose.
/// </summary>
internal static class JitterConvert
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The rotation as the linear part of a Jitter2 shape transform.</summary>
    public static JMatrix ToJitterMatrix(this Quaternion rotation)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        return new JMatrix(
            m.M11, m.M21, m.M31,
            m.M12, m.M22, m.M32,
            m.M13, m.M23, m.M33);
    }

    public static Bounds ToBounds(this JBoundingBox box) => Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
}
