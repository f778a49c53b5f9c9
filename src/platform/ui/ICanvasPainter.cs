using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// What the interface needs from a screen to draw itself. Rectangles are screen pixels from the
/// bottom-left corner. The desktop backend paints for real; without a window nothing is painted.
/// </summary>
public interface ICanvasPainter
{
    void FillRect(Rect rect, Color color);

    void DrawSprite(Rect rect, Sprite sprite, Color tint);

    void DrawText(string text, Rect rect, float fontSize, Color color, TextAlignment alignment);

    /// <summary>Width and height in pixels that the text takes at the size.</summary>
    Vector2 MeasureText(string text, float fontSize);
}
