using TopBins.Platform.Desktop;

namespace TopBins.Platform.Tests.Desktop;

/// <summary>The characters the game's texts use are rasterised from the shipped font, not drawn as boxes.</summary>
public sealed class CanvasPainterTests
{
    [Theory]
    [InlineData('A')]
    [InlineData('ñ')]
    [InlineData('¿')]
    [InlineData('★')]
    // The training ground's ball counter.
    [InlineData('∞')]
    // The duel's keys.
    [InlineData('←')]
    [InlineData('→')]
    public void TheFontIsRasterisedWith(char c) => Assert.True(RaylibCanvasPainter.Draws(c), $"U+{(int)c:X4} is not rasterised");
}
