/*
 * Checks the shop's body kits in two ways. The first test compares each drawn texture with the
 * plain country kit, pixel by pixel, and the second builds a dressed figure and follows its four
 * material slots to the parts that wear them.
 */
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Tests.Content;

public sealed class BodyKitTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Uses the Rec. 709 weights, giving 0 for black and 1 for white, so a difference of 0.3 is
    /// three tenths of the range.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    public static TheoryData<Country> ShopCountries()
    {
        var data = new TheoryData<Country>();
        foreach (var (_, country) in ShopKits.All) data.Add(country);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShopCountries))]
    public void EveryShopKitIsItsCountrysKitWithANumberThatStandsOutFromTheShirt(Country country)
    {
        var body = BodyKitTextures.For(country);
        var plain = KitTextures.Kit(country);
        var design = KitDesign.For(country);

        int changed = 0;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Whatever differs from the plain kit is taken to be the number, so a stray change
                // elsewhere fails the range checks below.
                if (body.GetPixel(x, y) == plain.GetPixel(x, y)) continue;
                changed++;
                // The number sits on the shirt, away from the collar, hem, sleeves and legs the figures sample.
                Assert.InRange(y, 8, 40);
                Assert.InRange(x, 16, 48);
            }
        // Out of 4096 pixels this allows roughly 1 to 10 per cent.
        Assert.InRange(changed, 40, 400);
        Assert.True(MathF.Abs(Luminance(BodyKitTextures.NumberColor(design)) - Luminance(design.Shirt)) >= 0.3f, $"{country}'s number is hard to read on its shirt");
    }

    [Fact]
    public void ABodyDressedFigureShowsOneListOfFourSlotsOnAllItsKitParts()
    {
        var figure = _host.Build(() => FigureContent.Build(new FigureOptions { DressedBody = true }));
        var body = figure.Root.GetComponent<BodyMaterials>()!;
        Assert.Equal(FigureContent.BodySlots, body.SharedMaterials.Length);
        for (int s = 0; s < 4; s++) Assert.True(body.PartsWearing(s) >= 1, "slot " + s);

        var germany = new Material(Shader.Diffuse, "Paises/Alemania/cuerpo");
        body.SharedMaterials = new Material?[] { germany, germany, germany, germany };
        // Every part that showed the kit shows the new one; the separate numbers are gone.
        Assert.Equal(new Material?[] { null, null, germany }, figure.KitRenderer.SharedMaterials);
        foreach (var part in new[] { "Shorts", "Sleeve.L", "Sock.R", "ShortsLeg.L" })
            Assert.Same(germany, figure.Root.Transform.FindDeep(part)!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial);

        // Emptying slot 0 alone clears the kit renderer's third material, so the shirt follows
        // slot 0 and a null is passed on.
        body.SharedMaterials = new Material?[] { null, germany, germany, germany };
        Assert.Null(figure.KitRenderer.SharedMaterials[2]);
    }
}
