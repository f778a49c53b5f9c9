using TopBins.Platform;

namespace TopBins;

/// <summary>
/// Stand-in for the interface's button in the demonstration scene: a purple rectangle with a label
/// that logs when clicked. Painted through the renderer's overlay; replaced by the real interface.
/// </summary>
public sealed class DemoButton : Component
{
    public const string PressedLog = "Demo button pressed";
    public static readonly Color Face = new(0.55f, 0.2f, 0.75f);

    private static DemoButton? _current;
    private bool _pressStartedInside;

    /// <summary>Bottom-right corner, 260 x 80 pixels, 40 from the edges.</summary>
    public static Rect Area => new(Screen.Width - 300f, 40f, 260f, 80f);

    public int Presses { get; private set; }

    protected override void Awake() => _current = this;

    protected override void OnDestroy()
    {
        if (_current == this) _current = null;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) _pressStartedInside = Area.Contains(Input.PointerPosition);
        if (Input.GetMouseButtonUp(0) && _pressStartedInside && Area.Contains(Input.PointerPosition))
        {
            _pressStartedInside = false;
            Presses++;
            Log.Info(PressedLog);
        }
    }

    /// <summary>Paints the current stand-in button and the title text.</summary>
    public static void PaintCurrent(ICanvasPainter painter)
    {
        painter.DrawText(Application.ProductName, new Rect(30f, Screen.Height - 90f, 600f, 60f), 44f, Color.White, TextAlignment.MiddleLeft);
        var button = _current;
        if (button == null || !button.IsActiveAndEnabled) return;
        var area = Area;
        painter.FillRect(area, Face);
        string label = button.Presses == 0 ? "Press me" : $"Pressed {button.Presses}";
        painter.DrawText(label, area, 30f, Color.White, TextAlignment.MiddleCenter);
    }
}
