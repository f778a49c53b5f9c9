using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// Input played from a script, one entry per frame: press at a point, drag along a path over N
/// frames, release, tap keys, or press and release within a single frame (as a touchpad tap does),
/// which goes through the same event queue as the window's pointer. When the script runs out the
/// last pointer state holds.
/// Steps are kept as runs (a held state and its length, a drag and its end points) and turned into
/// frames only as they are read, so a long wait costs no more memory than a short one.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    // One step: Frames frames of Snapshot, or, for a drag, the held pointer moving From -> Snapshot's position.
    private struct Run
    {
        public InputSnapshot Snapshot;
        public int Frames;
        public bool IsDrag;
        public bool IsTap;
        public Vector2 From;
    }

    private readonly Queue<Run> _runs = new();
    private readonly PointerEventQueue _events = new();
    private int _headFramesRead;
    private long _remaining;
    private InputSnapshot _last;
    // The state of the last queued frame: where the next step starts.
    private InputSnapshot _tail;

    /// <summary>Frames still to come (at most int.MaxValue is reported), counting a tap's release that waits for its frame.</summary>
    public int Remaining => (int)Math.Min(RemainingFrames, int.MaxValue);

    /// <summary>Frames still to come, exactly.</summary>
    public long RemainingFrames => _remaining + (_events.Count > 0 ? 1 : 0);

    public InputSnapshot Read()
    {
        if (_events.Count > 0) _last = _events.NextFrame(false, _last.PointerPosition);
        else if (_runs.Count > 0)
        {
            _last = FrameOf(_runs.Peek(), ++_headFramesRead);
            _remaining--;
            if (_headFramesRead >= _runs.Peek().Frames)
            {
                _runs.Dequeue();
                _headFramesRead = 0;
            }
        }
        else
        {
            // Edges last one frame; keys tapped by the script are released.
            _last.PointerPressed = false;
            _last.PointerReleased = false;
            _last.KeysHeld = 0;
            _last.Typed = null;
        }
        return _last;
    }

    private InputSnapshot FrameOf(in Run run, int frame)
    {
        if (run.IsTap)
        {
            // Both edges arrive before the frame reads them.
            _events.Clear();
            _events.Down(run.Snapshot.PointerPosition);
            _events.Up(run.Snapshot.PointerPosition);
            return _events.NextFrame(false, run.Snapshot.PointerPosition);
        }
        if (!run.IsDrag) return run.Snapshot;
        var snapshot = run.Snapshot;
        snapshot.PointerPosition = Vector2.Lerp(run.From, run.Snapshot.PointerPosition, frame / (float)run.Frames);
        return snapshot;
    }

    private InputSnapshot Tail => _runs.Count > 0 ? _tail : _last;

    private ScriptedInput Add(InputSnapshot snapshot, int frames = 1, bool isDrag = false, Vector2 from = default, bool isTap = false)
    {
        if (frames <= 0) return this;
        _runs.Enqueue(new Run { Snapshot = snapshot, Frames = frames, IsDrag = isDrag, IsTap = isTap, From = from });
        _remaining += frames;
        _tail = snapshot;
        return this;
    }

    public ScriptedInput Press(Vector2 at) =>
        Add(new InputSnapshot { PointerHeld = true, PointerPressed = true, PointerPosition = at });

    /// <summary>Moves the held pointer in a straight line to the point over the given frames.</summary>
    public ScriptedInput DragTo(Vector2 to, int frames) =>
        Add(new InputSnapshot { PointerHeld = true, PointerPosition = to }, Math.Max(1, frames), isDrag: true, from: Tail.PointerPosition);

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
        return Add(new InputSnapshot { PointerHeld = tail.PointerHeld, PointerPosition = tail.PointerPosition }, frames);
    }

    public ScriptedInput Release() =>
        Add(new InputSnapshot { PointerReleased = true, PointerPosition = Tail.PointerPosition });

    /// <summary>Press, drag to the end point over the frames, release: one swipe.</summary>
    public ScriptedInput Swipe(Vector2 from, Vector2 to, int frames) => Press(from).DragTo(to, frames).Release();

    public ScriptedInput Click(Vector2 at) => Press(at).Release();

    /// <summary>A press and a release that both arrive within one frame, at the point.</summary>
    public ScriptedInput Tap(Vector2 at) => Add(new InputSnapshot { PointerPosition = at }, isTap: true);

    public ScriptedInput TapKey(Key key)
    {
        var tail = Tail;
        var down = new InputSnapshot { PointerHeld = tail.PointerHeld, PointerPosition = tail.PointerPosition };
        down.SetKey(key, true);
        Add(down);
        return Add(new InputSnapshot { PointerHeld = tail.PointerHeld, PointerPosition = tail.PointerPosition });
    }

    /// <summary>The key held for the frames, then let go.</summary>
    public ScriptedInput HoldKey(Key key, int frames)
    {
        var tail = Tail;
        for (int i = 0; i < frames; i++)
        {
            var down = new InputSnapshot { PointerHeld = tail.PointerHeld, PointerPosition = tail.PointerPosition };
            down.SetKey(key, true);
            Add(down);
        }
        return Add(new InputSnapshot { PointerHeld = tail.PointerHeld, PointerPosition = tail.PointerPosition });
    }

    /// <summary>One frame in which the text is typed ('\b' a backspace), the pointer as it stands.</summary>
    public ScriptedInput Type(string text)
    {
        var tail = Tail;
        return Add(new InputSnapshot { PointerHeld = tail.PointerHeld, PointerPosition = tail.PointerPosition, Typed = text });
    }

    /// <summary>A frame with nothing new.</summary>
    public ScriptedInput Idle(int frames = 1) => Hold(frames);

    public void Clear()
    {
        _runs.Clear();
        _events.Clear();
        _headFramesRead = 0;
        _remaining = 0;
    }
}
