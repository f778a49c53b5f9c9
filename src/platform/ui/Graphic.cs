using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// Something the interface paints in its object's rectangle: an image or a text. Its colour's
/// alpha is its opacity. A raycast target takes presses, and so hides what lies under it.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a press on this graphic lands on the interface (and on the control it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The state tint a control lays over this graphic (pressed, disabled); white when none.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>
    /// An opacity a control lays over this graphic without touching its colour: a toggle's
    /// checkmark fades to 0 when off, as the game's own alpha stays what the game set.
    /// </summary>
    public float ShownAlpha { get; internal set; } = 1f;

    /// <summary>The colour it is painted with: its own, times the state tint, times the shown alpha.</summary>
    public Color PaintedColor
    {
        get
        {
            Color c = Color, t = StateTint;
            return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * ShownAlpha);
        }
    }

    /// <summary>The screen rectangle the graphic fills now.</summary>
    public Rect ScreenRect
    {
        get
        {
            UiRect.Resolve(Transform, out Rect rect, out _);
            return rect;
        }
    }

    /// <summary>Paints into the resolved rectangle; the scale turns reference pixels into screen pixels.</summary>
    internal abstract void Paint(ICanvasPainter painter, in Rect rect, Vector2 scale);
}
