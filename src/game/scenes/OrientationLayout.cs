using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>Where a box sits: anchors, the pivot's offset from them and its size, in reference pixels.</summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Position, Vector2 Size)
{
    /// <summary>A box of a size with its centre at an anchor point plus an offset.</summary>
    public static Placement At(Vector2 anchor, Vector2 center, Vector2 size) => new(anchor, anchor, center, size);

    public static Placement Of(UiRect rect) => new(rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta);

    public void ApplyTo(UiRect rect)
    {
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        rect.AnchoredPosition = Position;
        rect.SizeDelta = Size;
    }
}

/// <summary>
/// Lays a menu screen out for the screen's orientation: every registered box has a place on a
/// wide screen (where the builder put it) and one on a tall screen, and the canvas takes the
/// matching reference size, so a screen reads at a glance both ways. Listeners hear each change
/// (a camera that frames the 3D models differently, say).
/// </summary>
public class OrientationLayout : Component
{
    public static readonly Vector2 LandscapeReference = new(1280f, 720f);
    public static readonly Vector2 PortraitReference = new(720f, 1280f);

    public Canvas? canvas;

    private readonly List<(UiRect rect, Placement wide, Placement tall)> _entries = new();
    private readonly List<Action<bool>> _listeners = new();
    private ScreenOrientation? _applied;

    /// <summary>Whether the layout in force is the tall one.</summary>
    public bool IsTall => _applied == ScreenOrientation.Portrait;

    /// <summary>Gives a box its place on a tall screen; its present place is its place on a wide one.</summary>
    public void Add(UiRect? rect, Placement tall)
    {
        if (rect == null) return;
        _entries.Add((rect, Placement.Of(rect), tall));
        if (_applied != null) (IsTall ? tall : Placement.Of(rect)).ApplyTo(rect);
    }

    public void Add(GameObject? obj, Placement tall) => Add(obj?.GetComponent<UiRect>(), tall);

    /// <summary>Calls the listener now with the orientation in force and again at every change.</summary>
    public void OnChange(Action<bool> listener)
    {
        _listeners.Add(listener);
        if (_applied != null) listener(IsTall);
    }

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var orientation = Screen.Orientation;
        if (_applied == orientation) return;
        _applied = orientation;
        bool tall = orientation == ScreenOrientation.Portrait;
        if (canvas != null)
        {
            canvas.ReferenceResolution = tall ? PortraitReference : LandscapeReference;
            canvas.MatchWidthOrHeight = tall ? 0f : 0.5f;
        }
        foreach (var (rect, wide, tallPlace) in _entries)
            if (!rect.IsDestroyed) (tall ? tallPlace : wide).ApplyTo(rect);
        foreach (var listener in _listeners)
        {
            try { listener(tall); }
            catch (Exception e) { Log.Error("A layout listener failed: " + e.Message); }
        }
    }
}
