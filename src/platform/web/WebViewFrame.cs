namespace TopBins.Platform;

/// <summary>One picture of a page: RGBA pixels, rows from the top. Never changed once made.</summary>
public sealed class WebViewFrame
{
    public WebViewFrame(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width} x {height} frame needs {width * height * 4} bytes, not {rgba.Length}.");
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
}
