using System.Numerics;

namespace TopBins.Platform;

/// <summary>The input of the current frame, as components read it.</summary>
public static class Input
{
    private static InputSnapshot _now;
    private static InputSnapshot _before;

    /// <summary>Where the host reads input from each frame; nothing is pressed when unset.</summary>
    public static IInputSource? Source { get; set; }

    /// <summary>
    /// Set by the interface when the press that began this touch landed on a control, so the
    /// pitch does not also take it as a swipe. The interface decides it afresh at every press.
    /// </summary>
    public static bool PointerOverInterface { get; set; }

    public static Vector3 MousePosition => new(_now.PointerPosition, 0f);
    public static Vector2 PointerPosition => _now.PointerPosition;

    /// <summary>Pointer button 0 is the primary pointer; the others are never pressed.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && _now.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && PointerUp;

    public static bool PointerDown => _now.PointerPressed || (_now.PointerHeld && !_before.PointerHeld);
    public static bool PointerUp => _now.PointerReleased || (!_now.PointerHeld && _before.PointerHeld && !_now.PointerPressed);
    public static bool PointerHeld => _now.PointerHeld;

    /// <summary>One touch while the pointer is held (or while a quick click is being reported).</summary>
    public static int TouchCount => _now.PointerHeld || _now.PointerPressed ? 1 : 0;

    public static bool GetKey(Key key) => _now.IsKeyHeld(key);
    public static bool GetKeyDown(Key key) => _now.IsKeyHeld(key) && !_before.IsKeyHeld(key);
    public static bool GetKeyUp(Key key) => !_now.IsKeyHeld(key) && _before.IsKeyHeld(key);

    /// <summary>
    /// Takes this frame's state from the source, less what an ad or a web page on screen takes; the
    /// hosts call it once per frame before stepping.
    /// </summary>
    public static void BeginFrame()
    {
        _before = _now;
        _now = WebViews.Intercept(AdScreen.Intercept(Source?.Read() ?? new InputSnapshot { PointerPosition = _before.PointerPosition }));
    }

    internal static void Reset()
    {
        _now = default;
        _before = default;
        PointerOverInterface = false;
    }
}
