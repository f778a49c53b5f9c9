using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// Rotations in the world frame: x right, y up, z forward. Euler angles are degrees applied roll (z),
/// then pitch (x), then yaw (y); a positive yaw turns +z toward +x and a positive pitch tilts +z down.
/// </summary>
public static class Rotation
{
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathUtil.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathUtil.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathUtil.Deg2Rad);
        // Hamilton product: the right-most factor applies first.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360), that <see cref="Euler(float,float,float)"/> turns back into q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 right = Vector3.Transform(Vector3.UnitX, q);
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);
        float pitch = MathF.Asin(MathUtil.Clamp(-forward.Y, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(forward.Y) < 0.99999f)
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Looking straight up or down: fold the roll into the yaw.
            roll = 0f;
            yaw = MathF.Atan2(-right.Z, right.X);
        }
        return new Vector3(Wrap(pitch * MathUtil.Rad2Deg), Wrap(yaw * MathUtil.Rad2Deg), Wrap(roll * MathUtil.Rad2Deg));
    }

    private static float Wrap(float degrees)
    {
        float wrapped = MathUtil.Repeat(degrees, 360f);
        return wrapped >= 360f - 1e-4f ? 0f : wrapped;
    }

    /// <summary>A rotation that turns +z onto forward with +y as near to up as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 z = Vector3.Normalize(forward);
        Vector3 x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Forward parallel to up: pick any sideways axis.
            x = Vector3.Cross(MathF.Abs(z.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, z);
        }
        x = Vector3.Normalize(x);
        Vector3 y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest rotation that turns direction from onto direction to.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 a = Vector3.Normalize(from), b = Vector3.Normalize(to);
        float dot = MathUtil.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, b)), MathF.Acos(dot)));
    }

    /// <summary>Spherical interpolation with t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, MathUtil.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        return angle == 0f ? to : Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
