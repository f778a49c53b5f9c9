using System.Numerics;
using Raylib_cs;

namespace TopBins.Platform.Desktop;

/// <summary>
/// The window's mouse and keyboard as the game's input: the left button is the primary pointer
/// (and one touch while held), Escape is the phone's back key, positions are pixels from the bottom-left.
/// </summary>
public sealed class RaylibInput : IInputSource
{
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
    };

    public InputSnapshot Read()
    {
        Vector2 mouse = Raylib.GetMousePosition();
        var snapshot = new InputSnapshot
        {
            PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left),
            PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left),
            PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left),
            PointerPosition = ToBottomLeft(mouse, Raylib.GetScreenHeight()),
        };
        foreach (var (key, raylib) in Keys)
            if (Raylib.IsKeyDown(raylib) || Raylib.IsKeyPressed(raylib)) snapshot.SetKey(key, true);
        return snapshot;
    }

    /// <summary>Raylib counts y down from the top; the game counts it up from the bottom.</summary>
    public static Vector2 ToBottomLeft(Vector2 topLeft, int screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);
}
