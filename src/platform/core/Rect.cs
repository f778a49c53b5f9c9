using System.Numerics;

namespace TopBins.Platform;

/// <summary>A rectangle in pixels; on screen, X and Y are measured from the bottom-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;
}
