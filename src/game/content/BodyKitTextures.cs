using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>
/// The whole-body kits the shop sells and the player wears: a country's kit (shirt with its
/// pattern, shorts, socks) with the shirt number painted on the shirt in a colour that stands out
/// from it, so one material dresses the whole figure, number included.
/// </summary>
public static class BodyKitTextures
{
    /// <summary>The number every shop kit carries.</summary>
    public const int ShirtNumber = 10;

    private static readonly Dictionary<Country, Texture> Drawn = new();

    public static Texture For(Country country)
    {
        lock (Drawn)
        {
            if (!Drawn.TryGetValue(country, out var t)) Drawn[country] = t = Draw("Cuerpo_" + country, KitDesign.For(country));
            return t;
        }
    }

    /// <summary>The number's colour: the trim when it stands out from the shirt, else black or white.</summary>
    public static Color NumberColor(KitDesign kit)
    {
        if (Contrast(kit.Trim, kit.Shirt) >= 0.35f) return kit.Trim;
        return Luminance(kit.Shirt) > 0.55f ? new Color(0.08f, 0.08f, 0.1f) : Color.White;
    }

    public static Texture Draw(string name, KitDesign kit)
    {
        // The plain kit, then the number over the middle of the shirt (it shows on chest and back).
        var plain = KitTextures.DrawKit(name, kit);
        var texture = new Texture(name, plain.Width, plain.Height);
        Array.Copy(plain.Pixels, texture.Pixels, plain.Pixels.Length);
        var digits = KitTextures.DrawNumber(name + "#", ShirtNumber);
        Color ink = NumberColor(kit);
        // The number texture is 40 x 40 with the digits at 3 texels a cell; halve it onto the shirt.
        int left = (texture.Width - digits.Width / 2) / 2, top = 12;
        for (int y = 0; y < digits.Height / 2; y++)
            for (int x = 0; x < digits.Width / 2; x++)
            {
                Color d = digits.GetPixel(x * 2 + 1, y * 2 + 1);
                if (d.A < 0.5f) continue;
                // White cells of the number texture are the digits; dark ones their outline, left out.
                if (d.R < 0.5f) continue;
                texture.SetPixel(left + x, top + y, ink);
            }
        texture.MarkChanged();
        return texture;
    }

    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static float Contrast(Color a, Color b) => MathF.Abs(Luminance(a) - Luminance(b));
}
