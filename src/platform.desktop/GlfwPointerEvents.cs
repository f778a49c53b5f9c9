using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TopBins.Platform.Desktop;

/// <summary>
/// Raylib samples the mouse once a frame, so a press and a release that reach the window between
/// two frames (a touchpad tap, an instant click) cancel out. The window library underneath reports
/// every button and cursor event through callbacks, but Raylib keeps those functions to itself: they
/// are found here by name in the library's own symbol table, and ours are set in front of Raylib's,
/// which still get every event. Where the table is not there (another platform, a stripped build),
/// <see cref="TryInstall"/> says why and the pointer is sampled as before.
/// </summary>
internal static unsafe class GlfwPointerEvents
{
    private const string SetButtonCallback = "glfwSetMouseButtonCallback";
    private const string SetCursorCallback = "glfwSetCursorPosCallback";
    private const string CurrentContext = "glfwGetCurrentContext";
    private const int LeftButton = 0, Release = 0, Press = 1;

    private static PointerEventQueue? _queue;
    private static nint _previousButton;
    private static nint _previousCursor;
    private static bool _held;

    /// <summary>Sends the left button's presses and releases, and the cursor while it is held, to the queue.</summary>
    public static bool TryInstall(PointerEventQueue queue, out string? failure)
    {
        try
        {
            failure = Install(queue);
        }
        catch (Exception e) when (RaylibSymbols.IsLookupFailure(e))
        {
            failure = e.Message;
        }
        return failure == null;
    }

    private static string? Install(PointerEventQueue queue)
    {
        if (!OperatingSystem.IsLinux()) return "the window library's events are reached on Linux only";
        var symbols = RaylibSymbols.Find([SetButtonCallback, SetCursorCallback, CurrentContext], out string? failure);
        if (symbols == null) return failure;
        var current = (delegate* unmanaged[Cdecl]<nint>)symbols[CurrentContext];
        var setButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)symbols[SetButtonCallback];
        var setCursor = (delegate* unmanaged[Cdecl]<nint, nint, nint>)symbols[SetCursorCallback];
        nint window = current();
        if (window == 0) return "no window is open";

        _queue = queue;
        _held = false;
        _previousButton = setButton(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        _previousCursor = setCursor(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (_previousButton != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_previousButton)(window, button, action, mods);
        if (button != LeftButton || _queue == null) return;
        try
        {
            if (action == Press) { _held = true; _queue.Down(Position()); }
            else if (action == Release) { _held = false; _queue.Up(Position()); }
        }
        catch (Exception e)
        {
            // Nothing may be thrown back into the native library.
            Log.Error("Pointer event lost: " + e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        if (_previousCursor != 0) ((delegate* unmanaged[Cdecl]<nint, double, double, void>)_previousCursor)(window, x, y);
        if (!_held || _queue == null) return;
        try
        {
            _queue.Move(Position());
        }
        catch (Exception e)
        {
            Log.Error("Pointer event lost: " + e.Message);
        }
    }

    // Raylib's own cursor handler has already run, so its position is where this event happened.
    private static Vector2 Position() => RaylibInput.ToBottomLeft(Raylib.GetMousePosition(), Raylib.GetScreenHeight());
}
