using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// The root of a piece of interface. Its area is the whole window; everything under it is laid
/// out in reference pixels and scaled to the window. Canvases paint in ascending
/// <see cref="SortOrder"/> (equal orders in creation order), all above the 3D view.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;
    private UiModule? _module;

    /// <summary>The screen size the layout was made for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>: 0 follows the width, 1 the height, between blends them.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>With <see cref="CanvasScaleMode.ConstantPixelSize"/>: screen pixels per reference pixel.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>Higher orders paint later, on top, and take presses first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            _module?.MarkOrderDirty();
        }
    }

    /// <summary>Set at creation; breaks ties between equal sort orders.</summary>
    internal long Sequence;

    /// <summary>Screen pixels per reference pixel for the current window.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = Screen.Width, h = Screen.Height;
            float rw = MathF.Max(1f, ReferenceResolution.X), rh = MathF.Max(1f, ReferenceResolution.Y);
            switch (ScaleMode)
            {
                case CanvasScaleMode.ConstantPixelSize:
                    return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
                case CanvasScaleMode.Expand:
                    return MathF.Min(w / rw, h / rh);
                case CanvasScaleMode.Shrink:
                    return MathF.Max(w / rw, h / rh);
                default:
                    // Blending in log space keeps a 2x wider and 2x shorter window at scale 1 for a match of 0.5.
                    float match = MathUtil.Clamp01(MatchWidthOrHeight);
                    float logWidth = MathF.Log2(w / rw);
                    float logHeight = MathF.Log2(h / rh);
                    return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
            }
        }
    }

    /// <summary>The canvas's area: the whole window, in pixels from the bottom-left.</summary>
    public static Rect ScreenArea => new(0f, 0f, Screen.Width, Screen.Height);

    /// <summary>Converts a length in reference pixels into screen pixels.</summary>
    public float ToScreen(float referencePixels) => referencePixels * ScaleFactor;

    /// <summary>Converts a length in screen pixels into reference pixels.</summary>
    public float ToReference(float screenPixels)
    {
        float scale = ScaleFactor;
        return scale > 0f ? screenPixels / scale : screenPixels;
    }

    protected internal override void Awake()
    {
        var engine = Engine.Current;
        if (engine == null) return;
        _module = engine.GetOrAddModule<UiModule>();
        _module.Register(this);
    }

    protected internal override void OnDestroy()
    {
        _module?.Unregister(this);
        _module = null;
    }
}
