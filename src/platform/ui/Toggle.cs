namespace TopBins.Platform;

/// <summary>
/// An on/off switch: a click flips it. Its checkmark graphic shows while it is on; the handlers
/// hear every change with the new state.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn = true;
    private Graphic? _graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>The checkmark: fully shown while on, hidden while off (its own colour is left alone).</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            if (_graphic == value) return;
            if (_graphic != null) _graphic.ShownAlpha = 1f;
            _graphic = value;
            ShowState();
        }
    }

    /// <summary>Sets the state without calling the handlers (for restoring a stored value).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowState();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowState()
    {
        if (_graphic != null) _graphic.ShownAlpha = _isOn ? 1f : 0f;
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowState();
    }

    internal override void PointerClick() => IsOn = !_isOn;
}
