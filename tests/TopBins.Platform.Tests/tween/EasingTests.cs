/*
 * Pins down the easing curves and the reading of their names. One test runs over the whole Ease
 * enum and checks properties shared by the curves, another compares single points with values
 * worked out by hand, and the last two cover Easing.TryParse for accepted and refused names. The
 * tests share no state, since each calls Easing directly with its row of data.
 */
namespace TopBins.Platform.Tests.Tween;

public sealed class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is checked at its ends without a change
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndIsContinuousNearItsEnds(Ease ease)
    {
        // Both ends are compared exactly, with no tolerance, so a curve whose formula only comes
        // close to 0 or 1 there fails.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // No jump at either end: a step just inside lands next to the end value.
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        // The band is wide enough for curves that are steep at an end: InCirc at this point is
        // about 1 - sqrt(0.00002) = 0.9955, although the step is only 0.00001. It reaches past 1
        // for curves that overshoot.
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
        // In-out curves are symmetric about the middle.
        if (ease.ToString().StartsWith("InOut"))
            Assert.Equal(1f, Easing.Evaluate(ease, 0.3f) + Easing.Evaluate(ease, 0.7f), 4);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    // The rest, each at a point inside where its formula is worked out by hand; in-out curves at 0.25,
    // since every symmetric one is 0.5 at the middle whatever its power.
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)] // 4 * 0.25^3
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)] // 1 - 0.5^4
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)] // 8 * 0.25^4
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)] // 1 - 0.5^5
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)] // 16 * 0.25^5
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)] // (1 - cos 45°) / 2
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)] // 1 - 2^-5
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)] // 2^-5 / 2
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)] // 1 - sqrt(0.75)
    [InlineData(Ease.InOutCirc, 0.25f, 0.06699f)] // (1 - sqrt(0.75)) / 2
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)] // 1 - 2.70158 / 8 + 1.70158 / 4
    [InlineData(Ease.InOutBack, 0.25f, -0.09968f)] // 0.25 * (3.59491 * 0.5 - 2.59491) / 2
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)] // -2^-5 * sin(-5.75 * 120°) = -2^-5 * sin 30°
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)] // 2^-5 * sin(4.25 * 120°) + 1 = 2^-5 * sin 150° + 1
    [InlineData(Ease.InOutElastic, 0.25f, 0.01197f)] // -(2^-5 * sin(-6.125 * 80°)) / 2 = 2^-5 * sin 130° / 2
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)] // 1 - 0.765625
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)] // (1 - 0.765625) / 2
    public void CurvesMatchTheirKnownValues(Ease ease, float t, float expected)
    {
        // Compared after rounding to four decimals, which is why constants cut to five are enough.
        // InBack at 0.5 is 2.70158 / 8 - 1.70158 / 4 = -0.0876975, listed as -0.08770.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    /// <summary>
    /// The rows vary letter case, an optional "ease" in front, dashes or underscores between the
    /// parts, and "quadratic" for Quad. Three spellings of InOutQuad must give the same ease.
    /// </summary>
    [Theory]
    [InlineData("linear", Ease.Linear)]
    [InlineData("easeInOutQuad", Ease.InOutQuad)]
    [InlineData("InOutQuad", Ease.InOutQuad)]
    [InlineData("in-out-quadratic", Ease.InOutQuad)]
    [InlineData("EaseOutBounce", Ease.OutBounce)]
    [InlineData("ease_in_sine", Ease.InSine)]
    public void EasesAreReadByName(string name, Ease expected)
    {
        Assert.True(Easing.TryParse(name, out var ease));
        Assert.Equal(expected, ease);
    }

    [Theory]
    [InlineData("wobble")]
    [InlineData("ease")]
    [InlineData("")]
    [InlineData(null)]
    public void UnknownNamesAreRefused(string? name)
    {
        Assert.False(Easing.TryParse(name, out var ease));
        // A refused name still leaves Linear in the out value, the same as a successful "linear",
        // so only the returned bool tells the two apart.
        Assert.Equal(Ease.Linear, ease);
    }
}
