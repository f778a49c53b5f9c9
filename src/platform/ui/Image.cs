using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// A picture, or a plain colour when it has no sprite, stretched over its rectangle and tinted by
/// its colour. A filled image shows only the part its fill amount gives (a bar that grows).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    // The cut of the sprite that a partial fill shows; remade only when the cut changes.
    private Sprite? _cutSource;
    private Sprite? _cut;
    private int _cutX, _cutY, _cutWidth, _cutHeight;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (horizontal) or bottom (vertical), 1 from the right or top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>With <see cref="ImageType.Filled"/>: the part shown, from 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>A control's sprite that shows in place of the own one (pressed or disabled face); the own sprite stays.</summary>
    public Sprite? OverrideSprite { get; internal set; }

    /// <summary>The sprite painted now: a control's override, else the own sprite.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Sizes the rectangle to the sprite's pixels (one pixel a reference pixel).</summary>
    public void SetNativeSize()
    {
        var sprite = ActiveSprite;
        var rect = GetComponent<UiRect>();
        if (sprite == null || rect == null) return;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(sprite.Width, sprite.Height);
    }

    internal override void Paint(ICanvasPainter painter, in Rect rect, Vector2 scale)
    {
        Color color = PaintedColor;
        if (color.A <= 0f) return;
        var sprite = ActiveSprite;
        if (Type != ImageType.Filled || _fillAmount >= 1f)
        {
            if (sprite == null) painter.FillRect(rect, color);
            else painter.DrawSprite(rect, sprite, color);
            return;
        }
        if (_fillAmount <= 0f) return;

        float fraction = _fillAmount;
        if (sprite != null)
        {
            sprite = Cut(sprite, out fraction);
            if (sprite == null) return;
        }
        Rect part = PartOf(rect, fraction);
        if (sprite == null) painter.FillRect(part, color);
        else painter.DrawSprite(part, sprite, color);
    }

    private Rect PartOf(in Rect rect, float fraction)
    {
        bool far = FillOrigin == 1;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = rect.Width * fraction;
            return new Rect(far ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
        }
        float h = rect.Height * fraction;
        return new Rect(rect.X, far ? rect.YMax - h : rect.Y, rect.Width, h);
    }

    /// <summary>The part of the sprite the fill shows, in whole texture pixels, and the fraction it really is.</summary>
    private Sprite? Cut(Sprite sprite, out float fraction)
    {
        bool far = FillOrigin == 1;
        int x = sprite.X, y = sprite.Y, w = sprite.Width, h = sprite.Height;
        if (FillMethod == FillMethod.Horizontal)
        {
            int kept = (int)MathF.Round(sprite.Width * _fillAmount);
            fraction = sprite.Width > 0 ? kept / (float)sprite.Width : 0f;
            w = kept;
            if (far) x = sprite.X + sprite.Width - kept;
        }
        else
        {
            // Texture rows run from the top, the screen from the bottom.
            int kept = (int)MathF.Round(sprite.Height * _fillAmount);
            fraction = sprite.Height > 0 ? kept / (float)sprite.Height : 0f;
            h = kept;
            if (!far) y = sprite.Y + sprite.Height - kept;
        }
        if (w <= 0 || h <= 0) return null;
        if (w == sprite.Width && h == sprite.Height) return sprite;
        if (_cut == null || _cutSource != sprite || _cutX != x || _cutY != y || _cutWidth != w || _cutHeight != h)
        {
            _cutSource = sprite;
            _cutX = x; _cutY = y; _cutWidth = w; _cutHeight = h;
            _cut = new Sprite(sprite.Name, sprite.Texture, x, y, w, h);
        }
        return _cut;
    }
}
