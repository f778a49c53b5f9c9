/*
 * For turns a country into five plain values, and KitTextures.DrawKit paints them into a texture.
 * The switch builds a new value on every call and keeps nothing; KitTextures.Kit does the caching,
 * so a design is read once per country there. A country without an arm of its own, Country.None
 * included, falls to the grey default instead of failing, so a new enum member gets a grey kit
 * until an arm is added.
 */
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>How a national kit looks: shirt, its pattern and trim, shorts and socks.</summary>
public enum KitPattern { Plain, VerticalStripes, Hoops, Sash, Checks, Chevron }

/// <summary>
/// Pattern decides which shirt pixels take Trim instead of Shirt; DrawKit also paints the collar
/// and hem in Trim whatever the pattern. Plain is not free of trim: it reaches the default arm of
/// KitTextures.IsTrim, which colours the three outermost columns on each side. Four of the five
/// positional arguments are colours, so swapping two of them still compiles and only shows in the
/// drawn kit.
/// </summary>
public readonly record struct KitDesign(Color Shirt, Color Trim, KitPattern Pattern, Color Shorts, Color Socks)
{
    /// <summary>
    /// Splits a 0xRRGGBB number by shifting each channel into the low eight bits, and the byte cast
    /// drops whatever lies above. For 0xFFDC02 the shifts leave 0xFF, 0xFFDC and 0xFFDC02, which
    /// the casts cut to 255, 220 and 2. Bits above the lowest 24 are ignored, so an alpha value
    /// cannot be passed this way.
    /// </summary>
    private static Color C(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Every country's home kit, drawn from its colours.</summary>
    public static KitDesign For(Country country) => country switch
    {
        Country.Brazil => new(C(0xFFDC02), C(0x009B3A), KitPattern.Plain, C(0x002776), C(0xFFFFFF)),
        Country.Croatia => new(C(0xFFFFFF), C(0xE2231A), KitPattern.Checks, C(0xFFFFFF), C(0x1B3A8C)),
        Country.Mexico => new(C(0x006847), C(0xCE1126), KitPattern.Plain, C(0xFFFFFF), C(0x006847)),
        Country.Cameroon => new(C(0x007A5E), C(0xFCD116), KitPattern.Plain, C(0xCE1126), C(0xFCD116)),
        Country.Spain => new(C(0xC60B1E), C(0xFFC400), KitPattern.Plain, C(0x1D2B6B), C(0x1D2B6B)),
        Country.Netherlands => new(C(0xFF6C00), C(0x1D2B6B), KitPattern.Plain, C(0xFF6C00), C(0xFF6C00)),
        Country.Chile => new(C(0xD52B1E), C(0x0039A6), KitPattern.Plain, C(0x0039A6), C(0xFFFFFF)),
        Country.Australia => new(C(0xFFCD00), C(0x00843D), KitPattern.Chevron, C(0x00843D), C(0xFFCD00)),
        Country.Colombia => new(C(0xFCD116), C(0x003893), KitPattern.Plain, C(0x003893), C(0xCE1126)),
        Country.Greece => new(C(0xFFFFFF), C(0x0D5EAF), KitPattern.Hoops, C(0xFFFFFF), C(0xFFFFFF)),
        Country.CoteDivoire => new(C(0xF77F00), C(0x009E60), KitPattern.Plain, C(0xFFFFFF), C(0x009E60)),
        Country.Japan => new(C(0x1A2C7A), C(0xBC002D), KitPattern.Plain, C(0x1A2C7A), C(0x1A2C7A)),
        Country.Uruguay => new(C(0x5CBFEB), C(0x111111), KitPattern.Plain, C(0x111111), C(0x111111)),
        Country.CostaRica => new(C(0xCE1126), C(0x002B7F), KitPattern.Plain, C(0x002B7F), C(0xFFFFFF)),
        Country.England => new(C(0xFFFFFF), C(0xCF081F), KitPattern.Plain, C(0x1B2A5C), C(0xFFFFFF)),
        Country.Italy => new(C(0x0066CC), C(0xFFFFFF), KitPattern.Plain, C(0xFFFFFF), C(0x0066CC)),
        Country.Switzerland => new(C(0xD52B1E), C(0xFFFFFF), KitPattern.Plain, C(0xFFFFFF), C(0xD52B1E)),
        Country.Ecuador => new(C(0xFFDD00), C(0x034EA2), KitPattern.Plain, C(0x034EA2), C(0xED1C24)),
        Country.France => new(C(0x1F2F6E), C(0xED2939), KitPattern.Plain, C(0xFFFFFF), C(0xED2939)),
        Country.Honduras => new(C(0xFFFFFF), C(0x00BCE4), KitPattern.Plain, C(0xFFFFFF), C(0xFFFFFF)),
        Country.Argentina => new(C(0x75AADB), C(0xFFFFFF), KitPattern.VerticalStripes, C(0x111111), C(0xFFFFFF)),
        Country.BosniaAndHerzegovina => new(C(0x002395), C(0xFECB00), KitPattern.Plain, C(0x002395), C(0xFFFFFF)),
        Country.Iran => new(C(0xFFFFFF), C(0x239F40), KitPattern.Plain, C(0xFFFFFF), C(0xDA0000)),
        Country.Nigeria => new(C(0x008751), C(0xFFFFFF), KitPattern.Chevron, C(0x008751), C(0x008751)),
        Country.Germany => new(C(0xFFFFFF), C(0x111111), KitPattern.Plain, C(0x111111), C(0xFFFFFF)),
        Country.Portugal => new(C(0xC8102E), C(0x046A38), KitPattern.Plain, C(0x046A38), C(0xC8102E)),
        Country.Ghana => new(C(0xFFFFFF), C(0xFCD116), KitPattern.Plain, C(0xFFFFFF), C(0x006B3F)),
        Country.USA => new(C(0xFFFFFF), C(0x3C3B6E), KitPattern.Hoops, C(0x3C3B6E), C(0xFFFFFF)),
        Country.Belgium => new(C(0xE30613), C(0xFDDA24), KitPattern.Plain, C(0xE30613), C(0xE30613)),
        Country.Algeria => new(C(0xFFFFFF), C(0x006233), KitPattern.Plain, C(0xFFFFFF), C(0x006233)),
        Country.Russia => new(C(0xFFFFFF), C(0x0039A6), KitPattern.Sash, C(0x0039A6), C(0xD52B1E)),
        Country.Korea => new(C(0xCD2E3A), C(0x0047A0), KitPattern.Plain, C(0x111111), C(0xCD2E3A)),
        _ => new(C(0xBBBBBB), C(0x555555), KitPattern.Plain, C(0x555555), C(0xBBBBBB)),
    };
}
