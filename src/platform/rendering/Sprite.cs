namespace TopBins.Platform;

/// <summary>A picture for the interface: a texture, or a part of one (pixels, origin top-left).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture)
        : this(name, texture, 0, 0, texture.Width, texture.Height) { }

    public Sprite(string name, Texture texture, int x, int y, int width, int height)
    {
        Name = name;
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
}
