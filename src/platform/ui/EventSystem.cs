namespace TopBins.Platform;

/// <summary>
/// The interface's selection: the object of the control the last press landed on. A press on an
/// interactable control selects it; a press anywhere else clears the selection. Click handlers
/// read it to learn which of several buttons bound to them was pressed.
/// </summary>
public static class EventSystem
{
    private static readonly EngineSlot<GameObject?> Selected = new();

    /// <summary>The selected control's object, or null (also once that object is destroyed).</summary>
    public static GameObject? CurrentSelectedGameObject =>
        Selected.Value is { IsDestroyed: false } selected ? selected : null;

    public static void SetSelectedGameObject(GameObject? obj) => Selected.Value = obj;

    /// <summary>Whether the press now under way began on the interface (the same as <see cref="Input.PointerOverInterface"/>).</summary>
    public static bool IsPointerOverInterface => Input.PointerOverInterface;
}
