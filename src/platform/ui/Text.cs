using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// A line (or lines) of text inside its rectangle. The font size is in reference pixels and
/// scales with the canvas. Texts do not take presses unless asked to, so a label over the pitch
/// never stops a swipe.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";

    // The last best-fit answer, so an unchanged label is not measured again every frame.
    private string? _fitValue;
    private float _fitWidth, _fitHeight, _fitScale, _fitSize;

    public Text()
    {
        RaycastTarget = false;
        Color = Color.Black;
    }

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Reference pixels.</summary>
    public float FontSize { get; set; } = 14f;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Picks the largest size between the minimum and maximum at which the text fits its rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 10f;
    public float MaxFontSize { get; set; } = 40f;

    /// <summary>The size, in screen pixels, the text was last painted at.</summary>
    public float PaintedFontSize { get; private set; }

    internal override void Paint(ICanvasPainter painter, in Rect rect, Vector2 scale)
    {
        if (_value.Length == 0) return;
        Color color = PaintedColor;
        if (color.A <= 0f) return;
        float size = BestFit ? FitSize(painter, rect, scale.Y) : FontSize * scale.Y;
        if (size <= 0f) return;
        PaintedFontSize = size;
        painter.DrawText(_value, rect, size, color, Alignment);
    }

    private float FitSize(ICanvasPainter painter, in Rect rect, float scale)
    {
        if (ReferenceEquals(_fitValue, _value) && _fitWidth == rect.Width && _fitHeight == rect.Height && _fitScale == scale)
            return _fitSize;

        // Whole reference sizes, largest that fits; the minimum when nothing does.
        int lo = (int)MathF.Ceiling(MathF.Max(1f, MathF.Min(MinFontSize, MaxFontSize)));
        int hi = (int)MathF.Floor(MathF.Max(MinFontSize, MaxFontSize));
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Vector2 needed = painter.MeasureText(_value, mid * scale);
            if (needed.X <= rect.Width && needed.Y <= rect.Height) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        _fitValue = _value;
        _fitWidth = rect.Width;
        _fitHeight = rect.Height;
        _fitScale = scale;
        _fitSize = best * scale;
        return _fitSize;
    }
}
