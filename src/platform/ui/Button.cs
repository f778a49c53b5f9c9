namespace TopBins.Platform;

/// <summary>
/// A control that runs its handlers when pressed and released over it. While a handler runs,
/// <see cref="EventSystem.CurrentSelectedGameObject"/> is the button's object, so one handler
/// bound to many buttons can tell which was pressed.
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>As a tap on it would: selects it and runs the handlers, unless it is not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        EventSystem.SetSelectedGameObject(GameObject);
        OnClick.Invoke();
    }

    internal override void PointerClick() => OnClick.Invoke();
}
