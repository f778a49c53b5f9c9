/*
 * Pins down the conventions of Rotation, MathUtil and Bounds: angles are in degrees, yaw 0 faces
 * +Z, yaw 90 faces +X, and a positive pitch looks down. Most rotation tests turn a known vector
 * and compare the result through Near, because that checks the effect rather than the quaternion's
 * components. The remaining tests cover interpolation, rounding, wrapping, plane intersection and
 * boxes, mostly at their limits.
 */
using System.Numerics;

namespace TopBins.Platform.Tests.Core;

public sealed class AngleTests
{
    /// <summary>
    /// The tolerance is an absolute distance, not a share of the vector's length.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(-45f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void AYawOfADegreesFacesSinACos(float a)
    {
        Vector3 forward = Rotation.Euler(0, a, 0).Rotate(Vector3.UnitZ);
        // For a = 90 this expects (1, 0, 0), and for a = 180 it expects (0, 0, -1).
        Near(new Vector3(MathF.Sin(a * MathUtil.Deg2Rad), 0, MathF.Cos(a * MathUtil.Deg2Rad)), forward);
        Near(MathUtil.YawDirection(a), forward);
    }

    [Fact]
    public void APositivePitchTiltsTheForwardAxisDown()
    {
        Vector3 forward = Rotation.Euler(4, 0, 0).Rotate(Vector3.UnitZ);
        Assert.True(forward.Y < 0);
        Assert.Equal(-MathF.Sin(4 * MathUtil.Deg2Rad), forward.Y, 5);
    }

    [Fact]
    public void RollAppliesFirstThenPitchThenYaw()
    {
        Quaternion combined = Rotation.Euler(20, 30, 40);
        // A quaternion product acts from right to left, so the roll of 40 turns the vector first
        // and the yaw of 30 last.
        Quaternion stepwise = Rotation.Euler(0, 30, 0) * Rotation.Euler(20, 0, 0) * Rotation.Euler(0, 0, 40);
        Near(stepwise.Rotate(new Vector3(1, 2, 3)), combined.Rotate(new Vector3(1, 2, 3)));
    }

    [Theory]
    [InlineData(10f, 0f, -20f)]
    [InlineData(-3f, 0.5f, 7f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(5f, -1f, 0f)]
    public void LookRotationAndYawOfADirectionRoundTrip(float x, float y, float z)
    {
        var direction = Vector3.Normalize(new Vector3(x, y, z));
        Quaternion look = Rotation.LookRotation(direction);
        Near(direction, look.Rotate(Vector3.UnitZ));
        // A matching forward axis still leaves the roll about it free; this check rules out an
        // upside-down result.
        Assert.True(look.Rotate(Vector3.UnitY).Y > 0, "up stays up");
        float yaw = MathUtil.YawOf(direction);
        // Yaw ignores height, so the expected direction is flattened to y = 0 and normalized
        // again. (5, -1, 0) becomes (1, 0, 0), a yaw of 90.
        Near(Vector3.Normalize(new Vector3(x, 0, z)), MathUtil.YawDirection(yaw));
    }

    [Fact]
    public void TheYawFromABallAtMinusTenMinusTwentyTowardTheOriginIsAbout26Point565()
    {
        // The direction is (10, 0, 20), and atan(10 / 20) is 26.565 degrees.
        float yaw = MathUtil.YawOf(Vector3.Zero - new Vector3(-10, 0, -20));
        Assert.Equal(26.565f, yaw, 3);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 0f)]
    [InlineData(0f, 270f, 15f)]
    public void EulerAnglesReadBackAsTheySet(float x, float y, float z)
    {
        Vector3 back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Assert.True(Rotation.Angle(Rotation.Euler(x, y, z), Rotation.Euler(back)) < 0.01f);
        // The components are compared too, so 350 has to come back as 350 and not as the equal
        // turn -10.
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void FromToRotationTurnsOneDirectionOntoAnother()
    {
        var from = new Vector3(1, 0, 0);
        var to = Vector3.Normalize(new Vector3(0, 1, 1));
        Near(to, Rotation.FromToRotation(from, to).Rotate(from));
        // Opposite directions have a zero cross product and so no unique axis, yet the result must
        // still be a half turn.
        Near(-from, Rotation.FromToRotation(from, -from).Rotate(from));
    }

    [Fact]
    public void SlerpOfDirectionsKeepsThemOnTheSphere()
    {
        Vector3 half = MathUtil.Slerp(Vector3.UnitX, Vector3.UnitZ, 0.5f);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), half);
        // A t of 3 is clamped to 1 and stops at the end direction.
        Near(Vector3.UnitZ, MathUtil.Slerp(Vector3.UnitX, Vector3.UnitZ, 3f));
    }

    [Theory]
    // value, a, b, t-results: lerp clamped, unclamped, inverse
    [InlineData(0f, 10f, 1.5f, 10f, 15f)]
    [InlineData(0f, 10f, -0.5f, 0f, -5f)]
    [InlineData(5f, 5f, 0.3f, 5f, 5f)]
    public void InterpolationClampsOnlyWhereAsked(float a, float b, float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, MathUtil.Lerp(a, b, t), 4);
        Assert.Equal(unclamped, MathUtil.LerpUnclamped(a, b, t), 4);
    }

    /// <summary>
    /// 20 lies past the end and clamps to 1; an empty range from 3 to 3 gives 0 instead of dividing
    /// by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void InverseLerp(float a, float b, float v, float expected) => Assert.Equal(expected, MathUtil.InverseLerp(a, b, v), 5);

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-2.5f, -2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.6f, 3)]
    public void RoundingSendsHalvesToTheEvenNeighbour(float value, int expected) => Assert.Equal(expected, MathUtil.RoundToInt(value));

    /// <summary>
    /// With length 2 the full cycle is 4: 2.5 is 0.5 past the turn and gives 1.5, while 4.5 has
    /// begun the next cycle and gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(2.5f, 2f, 1.5f)]
    [InlineData(4.5f, 2f, 0.5f)]
    public void PingPongRunsBackAndForth(float t, float length, float expected) => Assert.Equal(expected, MathUtil.PingPong(t, length), 4);

    /// <summary>
    /// -0.5 wraps up to 1.5, where the % operator would keep the sign and give -0.5.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    public void RepeatWraps(float t, float length, float expected) => Assert.Equal(expected, MathUtil.Repeat(t, length), 4);

    [Fact]
    public void LinePlaneIntersectionMeetsTheGroundOrNothingWhenParallel()
    {
        // The point falls 2 units while moving 2 along Z, so it meets the ground at (0, 0, 2).
        var hit = MathUtil.LinePlaneIntersection(new Vector3(0, 2, 0), new Vector3(0, -1, 1), Vector3.Zero, Vector3.UnitY);
        Near(new Vector3(0, 0, 2), hit!.Value);
        Assert.Null(MathUtil.LinePlaneIntersection(new Vector3(0, 2, 0), Vector3.UnitZ, Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void BoundsContainTheirFacesAndGrowToEncapsulate()
    {
        // The second argument is the full size, so this box runs from -1 to 1 on each axis.
        var box = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.True(box.Contains(new Vector3(1, 1, 1)));
        Assert.False(box.Contains(new Vector3(1.01f, 0, 0)));
        box.Encapsulate(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(3, 1, 1), box.Max);
        Assert.Equal(new Vector3(-1, -1, -1), box.Min);
        box.Encapsulate(new Bounds(new Vector3(0, 5, 0), Vector3.One));
        // The added box is centred at height 5 with size 1, so its top is at 5.5.
        Assert.Equal(5.5f, box.Max.Y, 5);
    }
}
