/*
 * Checks curve values at, between and beyond the keys, and that keys are kept sorted by time.
 */
namespace TopBins.Platform.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// Times outside 0 to 1 take the nearest end's value. Easing follows 3t² - 2t³: at 0.25 that is
    /// 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(3f, 1f, 1f)]
    public void LinearAndEaseInOutHoldTheirEnds(float t, float linear, float eased)
    {
        Assert.Equal(linear, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(t), 5);
        Assert.Equal(eased, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);
    }

    [Fact]
    public void AddedKeysPassThroughTheirValuesInTimeOrder()
    {
        var curve = new AnimationCurve();
        // Added out of order on purpose, to show that the curve sorts them.
        curve.AddKey(1f, 0f);
        curve.AddKey(0f, 0f);
        curve.AddKey(0.5f, 1f);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(1f, curve.Evaluate(0.5f), 5);
        Assert.InRange(curve.Evaluate(0.25f), 0.1f, 0.9f);
    }
}
