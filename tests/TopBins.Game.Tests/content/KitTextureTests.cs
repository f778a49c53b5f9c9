/*
 * Checks that kit and number textures can be loaded by their resource paths and that drawn ones
 * have the right colours at sampled pixels, calling the static texture code directly without a
 * host.
 */
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Tests.Content;

// They register into the process-wide resources, so they run with the other tests of shared state.
public sealed class KitTextureTests
{
    [Fact]
    public void EveryCountryHasAKitAndEveryShirtNumberATexture()
    {
        KitTextures.RegisterAll();
        foreach (Country country in Enum.GetValues<Country>())
        {
            if (country == Country.None) continue;
            Assert.NotNull(Resources.Load<Texture>(ResourcePaths.Uniform(country)));
        }
        // Both ends count, so twenty numbers are required and 22 is the first that must be
        // missing.
        for (int n = 2; n <= 21; n++) Assert.NotNull(Resources.Load<Texture>(ResourcePaths.Number(n)));
        Assert.Null(Resources.Load<Texture>("Numbers/number22"));
    }

    [Fact]
    public void AKitShowsItsShirtShortsAndSocksColours()
    {
        var kit = KitDesign.For(Country.Brazil);
        var texture = KitTextures.DrawKit("k", kit);
        // Each point lies well inside its own region of the texture, and one colour channel is
        // compared for each.
        Assert.Equal(kit.Shirt.R8, texture.GetPixel(20, 20).R8);
        Assert.Equal(kit.Shorts.B8, texture.GetPixel(10, 60).B8);
        Assert.Equal(kit.Socks.G8, texture.GetPixel(50, 60).G8);
    }

    [Fact]
    public void ANumberIsInkOnAClearBackground()
    {
        var texture = KitTextures.DrawNumber("n", 18);
        Assert.Equal(0, texture.GetPixel(0, 0).A8);
        int ink = 0;
        // Only pure white counts as ink, so a blended edge pixel would not.
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
                if (texture.GetPixel(x, y) == Color.White) ink++;
        Assert.InRange(ink, 60, 500);
    }
}
