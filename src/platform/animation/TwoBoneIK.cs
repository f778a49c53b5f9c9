using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// Analytic two-bone IK (shoulder, elbow, wrist or hip, knee, ankle): the law of cosines gives the
/// middle joint's angle for the goal's distance, then the chain swings to point at the goal. Bone
/// lengths never change; a goal out of reach gets the limb stretched toward it.
/// </summary>
public static class TwoBoneIK
{
    private const float Slack = 1e-4f;

    /// <summary>
    /// Moves the chain toward the world target by weight (0 leaves it untouched, 1 reaches it).
    /// bendHint is a world direction the middle joint points to when the chain starts out straight.
    /// </summary>
    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, float weight, Vector3 bendHint)
    {
        weight = MathUtil.Clamp01(weight);
        if (weight <= 0f || float.IsNaN(target.X + target.Y + target.Z)) return;

        Vector3 a = upper.Position, b = middle.Position, c = end.Position;
        float upperLength = Vector3.Distance(a, b), lowerLength = Vector3.Distance(b, c);
        if (upperLength < 1e-6f || lowerLength < 1e-6f) return;

        Quaternion upperLocal = upper.LocalRotation, middleLocal = middle.LocalRotation;

        // 1. Bend the middle joint to the angle that spans the goal's distance.
        float reach = MathUtil.Clamp(Vector3.Distance(a, target),
            MathF.Abs(upperLength - lowerLength) + Slack, upperLength + lowerLength - Slack);
        Vector3 toUpper = a - b, toEnd = c - b;
        float current = Angle(toUpper, toEnd, upperLength, lowerLength);
        float cosWanted = (upperLength * upperLength + lowerLength * lowerLength - reach * reach) / (2f * upperLength * lowerLength);
        float wanted = MathF.Acos(MathUtil.Clamp(cosWanted, -1f, 1f));
        Vector3 axis = Vector3.Cross(toUpper, toEnd);
        if (axis.LengthSquared() < 1e-8f * upperLength * upperLength * lowerLength * lowerLength)
        {
            // Straight (or folded) limb: the hint picks the plane to bend in.
            axis = Vector3.Cross(toEnd, bendHint);
            if (axis.LengthSquared() < 1e-12f) axis = Vector3.Cross(toEnd, MathF.Abs(toEnd.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        }
        var bend = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), wanted - current);
        middle.WorldRotation = bend * middle.WorldRotation;
        Vector3 newEnd = b + Vector3.Transform(toEnd, bend);

        // 2. Swing the whole chain about the upper joint so the end points at the goal.
        var swing = Rotation.FromToRotation(newEnd - a, target - a);
        upper.WorldRotation = swing * upper.WorldRotation;

        if (weight < 1f)
        {
            upper.LocalRotation = Quaternion.Slerp(upperLocal, upper.LocalRotation, weight);
            middle.LocalRotation = Quaternion.Slerp(middleLocal, middle.LocalRotation, weight);
        }
    }

    /// <summary>Turns the end bone toward a world rotation by weight.</summary>
    public static void SolveRotation(Transform end, Quaternion target, float weight)
    {
        weight = MathUtil.Clamp01(weight);
        if (weight <= 0f) return;
        end.WorldRotation = Quaternion.Slerp(end.WorldRotation, Quaternion.Normalize(target), weight);
    }

    private static float Angle(Vector3 u, Vector3 v, float lu, float lv) =>
        MathF.Acos(MathUtil.Clamp(Vector3.Dot(u, v) / (lu * lv), -1f, 1f));
}
