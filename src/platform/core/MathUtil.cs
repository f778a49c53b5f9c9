using System.Numerics;

namespace TopBins.Platform;

/// <summary>Scalar helpers in single precision, the way the game's tuning numbers are written.</summary>
public static class MathUtil
{
    public const float Rad2Deg = 57.29578f;
    public const float Deg2Rad = 0.017453292f;
    public const float Epsilon = 1e-6f;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>Interpolation with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where value lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Wraps t into [0, length).</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Runs t back and forth between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Rounds to the nearest integer, halves to the even neighbour (2.5 gives 2, 3.5 gives 4).</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        return distance <= maxDistance || distance == 0f ? target : current + delta / distance * maxDistance;
    }

    /// <summary>Spherical interpolation of directions (lengths interpolated linearly), t clamped.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < Epsilon || lb < Epsilon) return Vector3.Lerp(a, b, t);
        Vector3 na = a / la, nb = b / lb;
        float dot = Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = LerpUnclamped(la, lb, t);
        if (angle < 1e-5f) return Vector3.Normalize(Vector3.Lerp(na, nb, t)) * length;
        Vector3 axis = Vector3.Cross(na, nb);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: any perpendicular axis will do.
            axis = Vector3.Cross(na, MathF.Abs(na.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
        return Vector3.Transform(na, rotation) * length;
    }

    /// <summary>Where the line through point along direction meets the plane, or null when parallel.</summary>
    public static Vector3? LinePlaneIntersection(Vector3 point, Vector3 direction, Vector3 planePoint, Vector3 planeNormal)
    {
        float denominator = Vector3.Dot(direction, planeNormal);
        if (MathF.Abs(denominator) < 1e-8f) return null;
        float t = Vector3.Dot(planePoint - point, planeNormal) / denominator;
        return point + direction * t;
    }

    /// <summary>Yaw in degrees of a direction: 0 faces +z, 90 faces +x.</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Rad2Deg;

    /// <summary>The unit direction a yaw of the given degrees faces: (sin a, 0, cos a).</summary>
    public static Vector3 YawDirection(float degrees) =>
        new(MathF.Sin(degrees * Deg2Rad), 0f, MathF.Cos(degrees * Deg2Rad));
}
