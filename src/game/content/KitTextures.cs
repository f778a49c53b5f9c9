using System.Runtime.CompilerServices;
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>
/// Draws the kit and shirt-number textures and registers them under the paths the game asks for:
/// "Uniform/UniformFootball_" + country name and "Numbers/number2" to "Numbers/number21".
/// </summary>
public static class KitTextures
{
    public const string UniformPrefix = ResourcePaths.UniformPrefix;
    public const string NumberPrefix = ResourcePaths.NumberPrefix;
    public const int FirstNumber = ResourcePaths.FirstNumber;
    public const int LastNumber = ResourcePaths.LastNumber;

    private const int KitSize = 64;
    private const int NumberSize = 40;

    /// <summary>The goalkeeper's own kit, worn until the game dresses the keeper in a country's.</summary>
    public const string GoalkeeperKitPath = ResourcePaths.GoalkeeperKit;

    public static readonly KitDesign GoalkeeperDesign = new(
        Color.FromBytes(0x2E, 0xCC, 0x40), Color.FromBytes(0x11, 0x11, 0x11), KitPattern.Plain,
        Color.FromBytes(0x11, 0x11, 0x11), Color.FromBytes(0x2E, 0xCC, 0x40));

    // Drawn once per process and shared: the textures are plain data.
    private static readonly Dictionary<Country, Texture> Kits = new();
    private static readonly Dictionary<int, Texture> Numbers = new();
    private static readonly Lazy<Texture> KeeperKit = new(() => DrawKit(GoalkeeperKitPath, GoalkeeperDesign));

    public static void RegisterAll()
    {
        foreach (Country country in Enum.GetValues<Country>())
        {
            if (country == Country.None) continue;
            Resources.Register(ResourcePaths.Uniform(country), Kit(country));
        }
        for (int n = FirstNumber; n <= LastNumber; n++) Resources.Register(ResourcePaths.Number(n), Number(n));
        Resources.Register(GoalkeeperKitPath, GoalkeeperKit);
    }

    /// <summary>The kit texture of a country (None gives a neutral grey kit).</summary>
    public static Texture Kit(Country country)
    {
        lock (Kits)
        {
            if (!Kits.TryGetValue(country, out var t)) Kits[country] = t = DrawKit(UniformPrefix + country, KitDesign.For(country));
            return t;
        }
    }

    /// <summary>The shirt-number texture of n (any non-negative number; the game uses 2 to 21).</summary>
    public static Texture Number(int n)
    {
        n = Math.Clamp(n, 0, 99); // two digits fit a shirt
        lock (Numbers)
        {
            if (!Numbers.TryGetValue(n, out var t)) Numbers[n] = t = DrawNumber(NumberPrefix + n, n);
            return t;
        }
    }

    public static Texture GoalkeeperKit => KeeperKit.Value;

    /// <summary>
    /// The kit is laid out for the figures' box-mapped bodies: the top three quarters are the shirt
    /// with its pattern and a trim at the collar and the hem; the bottom quarter is split into
    /// shorts (left) and socks (right).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture DrawKit(string name, KitDesign kit)
    {
        var texture = new Texture(name, KitSize, KitSize);
        var px = texture.Pixels;
        // Each colour plain and woven (see Shade), as bytes: drawing many kits at start-up stays cheap.
        Color[] parts = { kit.Shirt, kit.Trim, kit.Shorts, kit.Socks };
        var palette = new byte[parts.Length * 2, 4];
        for (int i = 0; i < parts.Length; i++)
            for (int woven = 0; woven < 2; woven++)
            {
                Color c = Shade(parts[i], woven, 0);
                palette[i * 2 + woven, 0] = c.R8;
                palette[i * 2 + woven, 1] = c.G8;
                palette[i * 2 + woven, 2] = c.B8;
                palette[i * 2 + woven, 3] = c.A8;
            }
        int shirtRows = KitSize * 3 / 4;
        for (int y = 0; y < KitSize; y++)
        {
            for (int x = 0; x < KitSize; x++)
            {
                int part;
                if (y >= shirtRows) part = x < KitSize / 2 ? 2 : 3;
                else if (y < 3 || y >= shirtRows - 2) part = 1;
                else part = IsTrim(kit.Pattern, x, y) ? 1 : 0;
                int entry = part * 2 + ((x + y) & 1);
                int o = (y * KitSize + x) * 4;
                px[o] = palette[entry, 0];
                px[o + 1] = palette[entry, 1];
                px[o + 2] = palette[entry, 2];
                px[o + 3] = palette[entry, 3];
            }
        }
        return texture;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsTrim(KitPattern pattern, int x, int y) => pattern switch
    {
        KitPattern.VerticalStripes => (x / 8) % 2 == 1,
        KitPattern.Hoops => (y / 6) % 2 == 1,
        KitPattern.Sash => Math.Abs(x - y) < 6,
        KitPattern.Checks => ((x / 8) + (y / 8)) % 2 == 1,
        KitPattern.Chevron => Math.Abs(y - 16 - Math.Abs(x - 32) / 2) < 4,
        _ => x < 3 || x >= KitSize - 3,
    };

    // A faint weave so flat colours read as cloth under the light.
    private static Color Shade(Color c, int x, int y)
    {
        float f = ((x + y) & 1) == 0 ? 1f : 0.96f;
        return new Color(c.R * f, c.G * f, c.B * f, c.A);
    }

    /// <summary>A white shirt number with a dark outline on a clear background.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture DrawNumber(string name, int number)
    {
        var texture = new Texture(name, NumberSize, NumberSize);
        string text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        const int scale = 3; // 5x7 glyphs drawn at 15x21 pixels
        int glyphWidth = 5 * scale, spacing = scale;
        int width = text.Length * glyphWidth + (text.Length - 1) * spacing;
        int left = (NumberSize - width) / 2, top = (NumberSize - 7 * scale) / 2;
        var ink = new bool[NumberSize, NumberSize];
        for (int i = 0; i < text.Length; i++)
        {
            string[] glyph = Digits[text[i] - '0'];
            for (int gy = 0; gy < 7; gy++)
                for (int gx = 0; gx < 5; gx++)
                {
                    if (glyph[gy][gx] != '#') continue;
                    for (int sy = 0; sy < scale; sy++)
                        for (int sx = 0; sx < scale; sx++)
                            ink[left + i * (glyphWidth + spacing) + gx * scale + sx, top + gy * scale + sy] = true;
                }
        }
        var px = texture.Pixels;
        byte outline = new Color(0.08f, 0.08f, 0.1f).R8, outlineBlue = new Color(0.08f, 0.08f, 0.1f).B8;
        for (int y = 0; y < NumberSize; y++)
            for (int x = 0; x < NumberSize; x++)
            {
                int o = (y * NumberSize + x) * 4;
                if (ink[x, y]) { px[o] = px[o + 1] = px[o + 2] = px[o + 3] = 255; }
                else if (NearInk(ink, x, y)) { px[o] = px[o + 1] = outline; px[o + 2] = outlineBlue; px[o + 3] = 255; }
                // Anything else stays clear: a new texture is all zeros.
            }
        return texture;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool NearInk(bool[,] ink, int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx >= 0 && ny >= 0 && nx < NumberSize && ny < NumberSize && ink[nx, ny]) return true;
            }
        return false;
    }

    private static readonly string[][] Digits =
    {
        new[] { ".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###." },
        new[] { "..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###." },
        new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
        new[] { ".###.", "#...#", "....#", "..##.", "....#", "#...#", ".###." },
        new[] { "...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#." },
        new[] { "#####", "#....", "####.", "....#", "....#", "#...#", ".###." },
        new[] { "..##.", ".#...", "#....", "####.", "#...#", "#...#", ".###." },
        new[] { "#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..." },
        new[] { ".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###." },
        new[] { ".###.", "#...#", "#...#", ".####", "....#", "...#.", ".##.." },
    };
}
