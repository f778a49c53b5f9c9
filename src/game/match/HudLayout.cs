using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// Lays the level's interface out for the screen's orientation: side by side along the top on a
/// wide screen; on a tall one the score and the buttons move down a row so nothing overlaps.
/// </summary>
public class HudLayout : Component
{
    public Canvas? canvas;
    public UiRect? points;
    public UiRect? popup;
    public UiRect[] buttons = Array.Empty<UiRect>();

    private static readonly Vector2 LandscapeReference = new(1280f, 720f);
    private static readonly Vector2 PortraitReference = new(720f, 1280f);
    private const float PortraitDrop = 110f;

    private ScreenOrientation? _applied;
    private Vector2 _pointsAnchor, _pointsPosition, _popupAnchor, _popupPosition;
    private Vector2[] _buttonPositions = Array.Empty<Vector2>();

    protected override void Awake()
    {
        if (points != null) { _pointsAnchor = points.AnchorMin; _pointsPosition = points.AnchoredPosition; }
        if (popup != null) { _popupAnchor = popup.AnchorMin; _popupPosition = popup.AnchoredPosition; }
        _buttonPositions = buttons.Select(b => b.AnchoredPosition).ToArray();
        Apply();
    }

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
        // On a tall screen the score sits under the points bar, at the left.
        var scoreAnchor = tall ? new Vector2(0f, 1f) : _pointsAnchor;
        if (points != null) Move(points, scoreAnchor, tall ? new Vector2(125f, -166f) : _pointsPosition);
        if (popup != null) Move(popup, scoreAnchor, tall ? new Vector2(125f, -246f) : _popupPosition);
        for (int i = 0; i < buttons.Length; i++)
            buttons[i].AnchoredPosition = _buttonPositions[i] - (tall ? new Vector2(0f, PortraitDrop - 44f) : Vector2.Zero);
    }

    private static void Move(UiRect rect, Vector2 anchor, Vector2 position)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
    }
}
