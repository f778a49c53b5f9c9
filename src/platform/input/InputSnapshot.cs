using System.Numerics;

namespace TopBins.Platform;

/// <summary>What an input source reports for one frame.</summary>
public struct InputSnapshot
{
    /// <summary>The primary pointer (left mouse button or first touch) is down.</summary>
    public bool PointerHeld;

    /// <summary>The pointer went down during this frame (also set for a press and release inside one frame).</summary>
    public bool PointerPressed;

    /// <summary>The pointer went up during this frame.</summary>
    public bool PointerReleased;

    /// <summary>Pixels from the bottom-left corner.</summary>
    public Vector2 PointerPosition;

    /// <summary>Keys down in this frame, one bit per <see cref="Key"/>.</summary>
    public uint KeysHeld;

    /// <summary>
    /// The characters typed during this frame, in order, with a backspace as '\b' (null when none):
    /// what a text field takes. It is not recorded in replays, since a level reads no text.
    /// </summary>
    public string? Typed;

    public readonly bool IsKeyHeld(Key key) => (KeysHeld & (1u << (int)key)) != 0;

    public void SetKey(Key key, bool held)
    {
        if (held) KeysHeld |= 1u << (int)key;
        else KeysHeld &= ~(1u << (int)key);
    }
}

/// <summary>Something that can be asked once a frame for the input state: the window, or a script.</summary>
public interface IInputSource
{
    InputSnapshot Read();
}

/// <summary>
/// Input recorded as a level saw it (a replay played back): an ad or a page on screen now takes
/// none of it, since whatever one took when it was recorded is already missing from it.
/// </summary>
public interface IRecordedInputSource : IInputSource
{
    /// <summary>False once it hands the player's own input on.</summary>
    bool PlaysRecording { get; }
}
