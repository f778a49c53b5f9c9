using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// Where an interface element sits inside its parent's rectangle. The anchors are fractions
/// (0..1) of the parent rectangle; the offsets are reference pixels from the anchored points
/// (OffsetMin from the lower-left anchor, OffsetMax from the upper-right one, both positive
/// right and up). Equal anchors give a fixed-size box at a point; split anchors stretch with
/// the parent. The object's local scale (x, y) scales the box, its children and its text about
/// the pivot; its 3D position and rotation play no part.
/// An object without a UiRect under a canvas takes its parent's rectangle as it is.
/// </summary>
public sealed class UiRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;
    public Vector2 AnchorMax { get; set; } = Half;

    /// <summary>The point of the box (fractions of its size) that the anchored position places and that scaling keeps still.</summary>
    public Vector2 Pivot { get; set; } = Half;

    /// <summary>The pivot's distance in reference pixels from the point the anchors give (their pivot-weighted middle).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>How much larger than the anchored span the box is, in reference pixels; its size when the anchors meet.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The lower-left corner's offset from the lower-left anchor, in reference pixels.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            // Moves the lower-left corner and keeps the upper-right one.
            Vector2 shift = value - OffsetMin;
            SizeDelta -= shift;
            AnchoredPosition += shift * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor, in reference pixels (negative is an inset).</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            Vector2 shift = value - OffsetMax;
            SizeDelta += shift;
            AnchoredPosition += shift * Pivot;
        }
    }

    /// <summary>Sets anchors and both offsets at once.</summary>
    public UiRect Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + SizeDelta * Pivot;
        return this;
    }

    /// <summary>Fills the parent, less the insets (reference pixels) from each of its edges.</summary>
    public UiRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) =>
        Place(Vector2.Zero, Vector2.One, new Vector2(left, bottom), new Vector2(-right, -top));

    /// <summary>A box of the given size (reference pixels) with its pivot at the anchor point plus the position.</summary>
    public UiRect PlaceAt(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>
    /// Pins the box to one edge of the parent: the inset from that edge and the size along that
    /// axis, both in reference pixels; the other axis is left as it is.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        bool vertical = edge is RectEdge.Top or RectEdge.Bottom;
        bool far = edge is RectEdge.Top or RectEdge.Right;
        float anchor = far ? 1f : 0f;
        float pivot = vertical ? Pivot.Y : Pivot.X;
        float position = far ? -inset - size * (1f - pivot) : inset + size * pivot;
        if (vertical)
        {
            AnchorMin = AnchorMin with { Y = anchor };
            AnchorMax = AnchorMax with { Y = anchor };
            SizeDelta = SizeDelta with { Y = size };
            AnchoredPosition = AnchoredPosition with { Y = position };
        }
        else
        {
            AnchorMin = AnchorMin with { X = anchor };
            AnchorMax = AnchorMax with { X = anchor };
            SizeDelta = SizeDelta with { X = size };
            AnchoredPosition = AnchoredPosition with { X = position };
        }
    }

    /// <summary>The box on screen now, in pixels from the bottom-left, through the parents up to the canvas.</summary>
    public Rect ScreenRect
    {
        get
        {
            Resolve(Transform, out Rect rect, out _);
            return rect;
        }
    }

    /// <summary>Screen pixels per reference pixel here: the canvas's scale times the local scales on the way.</summary>
    public Vector2 ScreenScale
    {
        get
        {
            Resolve(Transform, out _, out Vector2 scale);
            return scale;
        }
    }

    /// <summary>Whether a screen point (pixels from the bottom-left) lies on the box.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>The box inside a parent box; the scale turns reference pixels into screen pixels.</summary>
    internal void Layout(in Rect parent, Vector2 parentScale, out Rect rect, out Vector2 scale)
    {
        Vector2 parentMin = new(parent.X, parent.Y);
        Vector2 parentSize = new(parent.Width, parent.Height);
        Vector2 min = parentMin + AnchorMin * parentSize + OffsetMin * parentScale;
        Vector2 max = parentMin + AnchorMax * parentSize + OffsetMax * parentScale;

        Vector3 local = Transform.LocalScale;
        Vector2 own = new(local.X, local.Y);
        if (own != Vector2.One)
        {
            Vector2 pivot = min + (max - min) * Pivot;
            min = pivot + (min - pivot) * own;
            max = pivot + (max - pivot) * own;
        }
        // A box turned inside out (negative size or scale) still covers the span between its corners.
        Vector2 lo = Vector2.Min(min, max), hi = Vector2.Max(min, max);
        rect = new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        scale = parentScale * Vector2.Abs(own);
    }

    /// <summary>The rectangle and scale of any object of an interface tree, walking up to its canvas.</summary>
    internal static void Resolve(Transform t, out Rect rect, out Vector2 scale)
    {
        UiRect? ui = null;
        Canvas? canvas = null;
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Canvas cv) canvas ??= cv;
            else if (c is UiRect r) ui ??= r;
        }
        if (canvas != null)
        {
            rect = Canvas.ScreenArea;
            float s = canvas.ScaleFactor;
            scale = new Vector2(s, s);
            return;
        }
        if (t.Parent == null)
        {
            // Outside any canvas the window itself is the parent, one pixel a reference pixel.
            rect = Canvas.ScreenArea;
            scale = Vector2.One;
        }
        else
        {
            Resolve(t.Parent, out rect, out scale);
        }
        if (ui != null)
        {
            Rect parent = rect;
            ui.Layout(parent, scale, out rect, out scale);
        }
    }
}
