using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// A control the player presses: a button, a toggle or a slider. A press on any raycast target
/// of its object or of its children reaches it. It shows its state (normal, pressed, disabled)
/// on its target graphic, by default the graphic on its own object.
/// </summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private SelectionTransition _transition = SelectionTransition.ColorTint;
    private ColorBlock _colors = ColorBlock.Default;
    private bool _pressed;

    /// <summary>A control that is not interactable shows its disabled look and ignores presses (which still land on the interface).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            RefreshLook();
        }
    }

    /// <summary>The graphic that shows the state; the graphic on this object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic == value) return;
            ClearLook();
            _targetGraphic = value;
            RefreshLook();
        }
    }

    public SelectionTransition Transition
    {
        get => _transition;
        set
        {
            if (_transition == value) return;
            ClearLook();
            _transition = value;
            RefreshLook();
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set { _colors = value; RefreshLook(); }
    }

    /// <summary>With <see cref="SelectionTransition.SpriteSwap"/>: the face while pressed.</summary>
    public Sprite? PressedSprite { get; set; }

    /// <summary>With <see cref="SelectionTransition.SpriteSwap"/>: the face while not interactable.</summary>
    public Sprite? DisabledSprite { get; set; }

    /// <summary>Pressed and the pointer still over it.</summary>
    public bool IsPressed
    {
        get => _pressed;
        internal set
        {
            if (_pressed == value) return;
            _pressed = value;
            RefreshLook();
        }
    }

    /// <summary>Interactable, enabled and on an active object: it answers presses.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    /// <summary>Called when a press lands on it (screen point); sliders take their value from it.</summary>
    internal virtual void PointerDown(Vector2 point) { }

    /// <summary>Called each frame the press that began on it is held.</summary>
    internal virtual void PointerDrag(Vector2 point) { }

    /// <summary>Called when the press is released over it: the click.</summary>
    internal virtual void PointerClick() { }

    protected internal override void Awake()
    {
        _targetGraphic ??= GetComponent<Graphic>();
        RefreshLook();
    }

    protected internal override void OnEnable() => RefreshLook();

    protected internal override void OnDisable()
    {
        _pressed = false;
        ClearLook();
    }

    internal void RefreshLook()
    {
        var graphic = _targetGraphic;
        if (graphic == null || IsDestroyed) return;
        if (!IsActiveAndEnabled) { ClearLook(); return; }
        bool disabled = !_interactable;
        switch (_transition)
        {
            case SelectionTransition.ColorTint:
                graphic.StateTint = disabled ? _colors.Disabled : _pressed ? _colors.Pressed : _colors.Normal;
                break;
            case SelectionTransition.SpriteSwap:
                if (graphic is Image image)
                    image.OverrideSprite = disabled ? DisabledSprite : _pressed ? PressedSprite : null;
                break;
        }
    }

    private void ClearLook()
    {
        var graphic = _targetGraphic;
        if (graphic == null) return;
        graphic.StateTint = Color.White;
        if (graphic is Image image) image.OverrideSprite = null;
    }
}
