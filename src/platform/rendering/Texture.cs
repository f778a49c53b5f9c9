namespace TopBins.Platform;

/// <summary>
/// An image in memory: RGBA bytes, rows from the top. The game draws its textures by code; the
/// desktop backend uploads them to the graphics card on first use (and again when Version changes).
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA, 4 bytes a pixel, row 0 at the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bump after changing the pixels so the backend uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>What texture coordinates beyond [0, 1] sample: the image again (tiling) or its edge.</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }
}

/// <summary>How a texture is sampled outside [0, 1]: tiled, or stretched from its edge pixels (interface images).</summary>
public enum TextureWrapMode { Repeat, Clamp }
