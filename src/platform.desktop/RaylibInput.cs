using System.Numerics;
using Raylib_cs;

namespace TopBins.Platform.Desktop;

/// <summary>
/// The window's mouse and keyboard as the game's input: the left button is the primary pointer
/// (and one touch while held), Escape is the phone's back key, positions are pixels from the bottom-left.
/// Button events are queued as they arrive, so a click shorter than a frame is not lost.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly PointerEventQueue _pointer = new();

    /// <summary>Make it once the window is open: it takes the window's pointer events from then on.</summary>
    public RaylibInput()
    {
        EventsQueued = GlfwPointerEvents.TryInstall(_pointer, out string? failure);
        if (!EventsQueued) Log.Info($"Pointer sampled once a frame ({failure}): a click shorter than a frame may be missed.");
    }

    /// <summary>False where the window's events could not be reached and the pointer is sampled each frame.</summary>
    public bool EventsQueued { get; }

    private static readonly (Key key, KeyboardKey raylib)[] Keys =
    {
        (Key.Escape, KeyboardKey.Escape),
        (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.R, KeyboardKey.R),
        (Key.P, KeyboardKey.P),
        (Key.A, KeyboardKey.A),
        (Key.D, KeyboardKey.D),
    };

    public InputSnapshot Read()
    {
        Vector2 mouse = ToBottomLeft(Raylib.GetMousePosition(), Raylib.GetScreenHeight());
        var snapshot = _pointer.NextFrame(Raylib.IsMouseButtonDown(MouseButton.Left), mouse);
        foreach (var (key, raylib) in Keys)
            if (Raylib.IsKeyDown(raylib) || Raylib.IsKeyPressed(raylib)) snapshot.SetKey(key, true);
        snapshot.Typed = TypedThisFrame();
        return snapshot;
    }

    // The characters the keyboard gave since the last frame, and a backspace (held, it repeats).
    private static string? TypedThisFrame()
    {
        System.Text.StringBuilder? typed = null;
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) (typed ??= new()).Append('\b');
        for (int c = Raylib.GetCharPressed(), n = 0; c > 0 && n < 64; c = Raylib.GetCharPressed(), n++)
            if (c <= 0xFFFF && !char.IsSurrogate((char)c)) (typed ??= new()).Append((char)c);
        return typed?.ToString();
    }

    /// <summary>Raylib counts y down from the top; the game counts it up from the bottom.</summary>
    public static Vector2 ToBottomLeft(Vector2 topLeft, int screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);
}
