using Raylib_cs;

namespace TopBins.Platform.Tests.Desktop;

/// <summary>A PNG's pixels, addressed like the game's screen: x from the left, y up from the bottom.</summary>
internal sealed class Picture
{
    private readonly byte[] _rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Decoded by Raylib's image loader, which needs no window.</summary>
    public static unsafe Picture Load(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, "Could not read " + path);
            var colors = Raylib.LoadImageColors(image);
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(colors, rgba.Length).CopyTo(rgba);
            Raylib.UnloadImageColors(colors);
            return new Picture(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (int r, int g, int b) At(int x, int y)
    {
        int row = Height - 1 - y;
        int i = (row * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>The share of pixels in a region (bottom-left origin) that pass the test.</summary>
    public float Share(int x0, int y0, int x1, int y1, Func<(int r, int g, int b), bool> test, Func<int, int, bool>? skip = null)
    {
        int hits = 0, total = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                if (skip != null && skip(x, y)) continue;
                total++;
                if (test(At(x, y))) hits++;
            }
        return total == 0 ? 0f : hits / (float)total;
    }

    public int Count(int x0, int y0, int x1, int y1, Func<(int r, int g, int b), bool> test) =>
        (int)MathF.Round(Share(x0, y0, x1, y1, test) * ((x1 - x0 + 1) / 2) * ((y1 - y0 + 1) / 2));
}
