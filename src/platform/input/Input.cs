using System.Numerics;

namespace TopBins.Platform;

/// <summary>The input of the current frame, as components read it.</summary>
public static class Input
{
    /// <summary>One run's input: this frame's and the last.</summary>
    private sealed class Frame
    {
        public InputSnapshot Now;
        public InputSnapshot Before;
        public bool PointerOverInterface;
        public object? BackKeyOwner;
        public bool BackTaken;
    }

    private static readonly EngineSlot<Frame> Slot = new(() => new Frame());

    // Inherited: a host or a test picks the source before or after it makes the engine.
    private static readonly EngineSlot<IInputSource?> SourceSlot = new(inherited: true);

    /// <summary>Where the host reads input from each frame; nothing is pressed when unset.</summary>
    public static IInputSource? Source
    {
        get => SourceSlot.Value;
        set => SourceSlot.Value = value;
    }

    /// <summary>
    /// Set by the interface when the press that began this touch landed on a control, so the
    /// pitch does not also take it as a swipe. The interface decides it afresh at every press.
    /// </summary>
    public static bool PointerOverInterface
    {
        get => Slot.Value.PointerOverInterface;
        set => Slot.Value.PointerOverInterface = value;
    }

    public static Vector3 MousePosition => new(Slot.Value.Now.PointerPosition, 0f);
    public static Vector2 PointerPosition => Slot.Value.Now.PointerPosition;

    /// <summary>Pointer button 0 is the primary pointer; the others are never pressed.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && Slot.Value.Now.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && PointerUp;

    public static bool PointerDown
    {
        get
        {
            var f = Slot.Value;
            return f.Now.PointerPressed || (f.Now.PointerHeld && !f.Before.PointerHeld);
        }
    }

    public static bool PointerUp
    {
        get
        {
            var f = Slot.Value;
            return f.Now.PointerReleased || (!f.Now.PointerHeld && f.Before.PointerHeld && !f.Now.PointerPressed);
        }
    }

    public static bool PointerHeld => Slot.Value.Now.PointerHeld;

    /// <summary>One touch while the pointer is held (or while a quick click is being reported).</summary>
    public static int TouchCount
    {
        get
        {
            var f = Slot.Value;
            return f.Now.PointerHeld || f.Now.PointerPressed ? 1 : 0;
        }
    }

    public static bool GetKey(Key key)
    {
        var f = Slot.Value;
        return !Withheld(f, key) && f.Now.IsKeyHeld(key);
    }

    /// <summary>Every key <see cref="GetKey"/> answers true for this frame, one bit per <see cref="Key"/>, in one read.</summary>
    public static uint KeysHeld
    {
        get
        {
            var f = Slot.Value;
            uint keys = f.Now.KeysHeld;
            if (Withheld(f, Key.Escape)) keys &= ~(1u << (int)Key.Escape);
            return keys;
        }
    }

    public static bool GetKeyDown(Key key)
    {
        var f = Slot.Value;
        return !Withheld(f, key) && f.Now.IsKeyHeld(key) && !f.Before.IsKeyHeld(key);
    }

    /// <summary>The characters typed this frame ('\b' for a backspace); "" when none.</summary>
    public static string TypedText => Slot.Value.Now.Typed ?? "";

    public static bool GetKeyUp(Key key)
    {
        var f = Slot.Value;
        return !Withheld(f, key) && !f.Now.IsKeyHeld(key) && f.Before.IsKeyHeld(key);
    }

    /// <summary>
    /// While set, the back key (Escape) belongs to this owner alone: an overlay over the whole screen
    /// sets it while shown, so the screen below it does not also go back. Everyone else's GetKey*
    /// for Escape answers false until the key is let go; the owner asks <see cref="BackKeyDown"/>.
    /// </summary>
    public static object? BackKeyOwner
    {
        get => Slot.Value.BackKeyOwner;
        set => Slot.Value.BackKeyOwner = value;
    }

    /// <summary>The back key went down this frame and belongs to <paramref name="owner"/>.</summary>
    public static bool BackKeyDown(object owner)
    {
        var f = Slot.Value;
        return ReferenceEquals(owner, f.BackKeyOwner) && f.Now.IsKeyHeld(Key.Escape) && !f.Before.IsKeyHeld(Key.Escape);
    }

    // A press taken by an owner stays taken until it is let go (Frame.BackTaken), even if the owner
    // gives the key back in the same frame (closing the overlay it opened).
    private static bool Withheld(Frame f, Key key) => key == Key.Escape && (f.BackTaken || f.BackKeyOwner != null);

    /// <summary>
    /// Takes this frame's state from the source, less what an ad or a web page on screen takes; the
    /// hosts call it once per frame before stepping.
    /// </summary>
    public static void BeginFrame()
    {
        var f = Slot.Value;
        f.Before = f.Now;
        var source = SourceSlot.Value;
        var raw = source?.Read() ?? new InputSnapshot { PointerPosition = f.Before.PointerPosition };
        f.Now = source is IRecordedInputSource { PlaysRecording: true } ? raw : WebViews.Intercept(AdScreen.Intercept(raw));
        f.BackTaken = f.Now.IsKeyHeld(Key.Escape) && (f.BackTaken || f.BackKeyOwner != null);
    }
}
