using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// A value in a range, shown by a fill rectangle that grows from one end (and a handle that sits
/// at the value). An interactable slider follows the pointer while pressed; a display-only bar
/// (a points bar) sets <see cref="Selectable.Interactable"/> to false.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction = SliderDirection.LeftToRight;
    private UiRect? _fillRect;
    private UiRect? _handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, true); Show(); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); Show(); }
    }

    /// <summary>Rounds every value to a whole number.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); }
    }

    /// <summary>Kept between the minimum and the maximum; a change is shown at once and reported to the handlers.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 at the minimum and 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : MathUtil.InverseLerp(_min, _max, _value);
        set => Value = _min + (_max - _min) * MathUtil.Clamp01(value);
    }

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; Show(); }
    }

    /// <summary>The rectangle that the value stretches across its parent (the fill area).</summary>
    public UiRect? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; Show(); }
    }

    /// <summary>The rectangle placed at the value along its parent (the handle area).</summary>
    public UiRect? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; Show(); }
    }

    /// <summary>Sets the value without calling the handlers.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(value)) value = lo;
        value = Math.Clamp(value, lo, hi);
        if (_wholeNumbers) value = MathF.Round(value);
        if (value == _value) return;
        _value = value;
        Show();
        if (notify) OnValueChanged.Invoke(value);
    }

    private bool Vertical => _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Lays the fill and the handle out for the current value.</summary>
    private void Show()
    {
        float t = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (_fillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            var fillImage = _fillRect.GetComponent<Image>();
            if (fillImage != null && fillImage.Type == ImageType.Filled)
            {
                // A filled image shows the value by its own fill and keeps its whole rectangle.
                fillImage.FillAmount = t;
            }
            else if (Reversed) min = WithAxis(min, axis, 1f - t);
            else max = WithAxis(max, axis, t);
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect != null)
        {
            float at = Reversed ? 1f - t : t;
            _handleRect.AnchorMin = WithAxis(Vector2.Zero, axis, at);
            _handleRect.AnchorMax = WithAxis(Vector2.One, axis, at);
        }
    }

    private static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    protected internal override void Awake()
    {
        base.Awake();
        Show();
    }

    internal override void PointerDown(Vector2 point) => Follow(point);

    internal override void PointerDrag(Vector2 point) => Follow(point);

    private void Follow(Vector2 point)
    {
        if (!IsInteractable) return;
        // The value runs along the area the fill or the handle moves in.
        Transform? areaObject = _fillRect?.Transform.Parent ?? _handleRect?.Transform.Parent;
        UiRect.Resolve(areaObject ?? Transform, out Rect area, out _);
        float t = Vertical
            ? (area.Height > 0f ? (point.Y - area.Y) / area.Height : 0f)
            : (area.Width > 0f ? (point.X - area.X) / area.Width : 0f);
        t = MathUtil.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
