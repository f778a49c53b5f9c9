using System.Numerics;

namespace TopBins.Platform;

/// <summary>What happened to the primary pointer, in the order it happened.</summary>
public enum PointerEventKind
{
    Down,
    Up,
    Move,
}

public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

/// <summary>
/// Keeps the pointer's presses, releases and moves that arrive between frames and hands them to the
/// frames one edge at a time, so a press and a release inside one frame (a tap on a touchpad, an
/// instant click) are both seen, in order, and a quick swipe is seen held at its end before it lets go.
/// When nothing is queued, the device's own state is taken as it is, so a missed event cannot leave
/// the pointer stuck.
/// </summary>
public sealed class PointerEventQueue
{
    /// <summary>More than this waiting means the frames stopped coming; the oldest are dropped.</summary>
    private const int Limit = 1024;

    private readonly List<PointerEvent> _events = new();
    private bool _held;
    private Vector2 _position;

    public int Count => _events.Count;

    public void Add(PointerEvent e)
    {
        // Moves between edges only matter for where the pointer ended up.
        if (e.Kind == PointerEventKind.Move && _events.Count > 0 && _events[^1].Kind == PointerEventKind.Move)
        {
            _events[^1] = e;
            return;
        }
        if (_events.Count >= Limit) _events.RemoveAt(0);
        _events.Add(e);
    }

    public void Down(Vector2 at) => Add(new PointerEvent(PointerEventKind.Down, at));
    public void Up(Vector2 at) => Add(new PointerEvent(PointerEventKind.Up, at));
    public void Move(Vector2 at) => Add(new PointerEvent(PointerEventKind.Move, at));

    /// <summary>
    /// The pointer for the next frame: the moves up to the next press or release, and that edge,
    /// unless this frame already moved the held pointer (the release waits a frame so the end of the
    /// swipe is seen first). <paramref name="deviceHeld"/> and <paramref name="devicePosition"/> are
    /// the device's state now, used once the queue is empty.
    /// </summary>
    public InputSnapshot NextFrame(bool deviceHeld, Vector2 devicePosition)
    {
        bool pressed = false, released = false, movedHeld = false;
        int taken = 0;
        for (; taken < _events.Count; taken++)
        {
            var e = _events[taken];
            if (e.Kind == PointerEventKind.Move)
            {
                _position = e.Position;
                movedHeld |= _held;
                continue;
            }
            bool down = e.Kind == PointerEventKind.Down;
            if (down == _held)
            {
                // A press while held (or a release while up) adds nothing but its place.
                _position = e.Position;
                continue;
            }
            if (!down && movedHeld) break;
            _position = e.Position;
            _held = down;
            pressed = down;
            released = !down;
            taken++;
            break;
        }
        _events.RemoveRange(0, taken);
        if (_events.Count == 0 && !pressed && !released)
        {
            _position = devicePosition;
            if (deviceHeld != _held)
            {
                _held = deviceHeld;
                pressed = deviceHeld;
                released = !deviceHeld;
            }
        }
        return new InputSnapshot { PointerHeld = _held, PointerPressed = pressed, PointerReleased = released, PointerPosition = _position };
    }

    public void Clear()
    {
        _events.Clear();
        _held = false;
    }
}
