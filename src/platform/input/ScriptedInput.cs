using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// Input played from a script, one entry per frame: press at a point, drag along a path over N
/// frames, release, tap keys, or press and release within a single frame (as a touchpad tap does),
/// which goes through the same event queue as the window's pointer. When the script runs out the
/// last pointer state holds.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Frame> _frames = new();
    private readonly PointerEventQueue _events = new();
    private InputSnapshot _last;

    private readonly record struct Frame(InputSnapshot Snapshot, bool Tap);

    /// <summary>Frames still to come, counting a tap's release that waits for its frame.</summary>
    public int Remaining => _frames.Count + (_events.Count > 0 ? 1 : 0);

    public InputSnapshot Read()
    {
        if (_events.Count > 0) _last = _events.NextFrame(false, _last.PointerPosition);
        else if (_frames.Count > 0)
        {
            var frame = _frames.Dequeue();
            if (frame.Tap)
            {
                // Both edges arrive before the frame reads them.
                _events.Clear();
                _events.Down(frame.Snapshot.PointerPosition);
                _events.Up(frame.Snapshot.PointerPosition);
                _last = _events.NextFrame(false, frame.Snapshot.PointerPosition);
            }
            else _last = frame.Snapshot;
        }
        else
        {
            // Edges last one frame; keys tapped by the script are released.
            _last.PointerPressed = false;
            _last.PointerReleased = false;
            _last.KeysHeld = 0;
        }
        return _last;
    }

    private InputSnapshot Tail => _frames.Count > 0 ? _frames.Last().Snapshot : _last;

    private void Add(InputSnapshot snapshot) => _frames.Enqueue(new Frame(snapshot, false));

    public ScriptedInput Press(Vector2 at)
    {
        Add(new InputSnapshot { PointerHeld = true, PointerPressed = true, PointerPosition = at });
        return this;
    }

    /// <summary>Moves the held pointer in a straight line to the point over the given frames.</summary>
    public ScriptedInput DragTo(Vector2 to, int frames)
    {
        Vector2 from = Tail.PointerPosition;
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++)
            Add(new InputSnapshot { PointerHeld = true, PointerPosition = Vector2.Lerp(from, to, i / (float)frames) });
        return this;
    }

    /// <summary>Drags through every point of a path, spending the frames evenly over the legs.</summary>
    public ScriptedInput DragAlong(IReadOnlyList<Vector2> path, int frames)
    {
        if (path.Count == 0) return this;
        int legs = path.Count;
        int perLeg = Math.Max(1, frames / legs);
        foreach (var point in path) DragTo(point, perLeg);
        return this;
    }

    public ScriptedInput Hold(int frames)
    {
        var tail = Tail;
        for (int i = 0; i < frames; i++)
            Add(new InputSnapshot { PointerHeld = tail.PointerHeld, PointerPosition = tail.PointerPosition });
        return this;
    }

    public ScriptedInput Release()
    {
        Add(new InputSnapshot { PointerReleased = true, PointerPosition = Tail.PointerPosition });
        return this;
    }

    /// <summary>Press, drag to the end point over the frames, release: one swipe.</summary>
    public ScriptedInput Swipe(Vector2 from, Vector2 to, int frames) => Press(from).DragTo(to, frames).Release();

    public ScriptedInput Click(Vector2 at) => Press(at).Release();

    /// <summary>A press and a release that both arrive within one frame, at the point.</summary>
    public ScriptedInput Tap(Vector2 at)
    {
        _frames.Enqueue(new Frame(new InputSnapshot { PointerPosition = at }, true));
        return this;
    }

    public ScriptedInput TapKey(Key key)
    {
        var tail = Tail;
        var down = new InputSnapshot { PointerHeld = tail.PointerHeld, PointerPosition = tail.PointerPosition };
        down.SetKey(key, true);
        Add(down);
        Add(new InputSnapshot { PointerHeld = tail.PointerHeld, PointerPosition = tail.PointerPosition });
        return this;
    }

    /// <summary>A frame with nothing new.</summary>
    public ScriptedInput Idle(int frames = 1) => Hold(frames);

    public void Clear()
    {
        _frames.Clear();
        _events.Clear();
    }
}
