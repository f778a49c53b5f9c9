using System.Numerics;
using TopBins.Platform.Tests.Ui;

namespace TopBins.Platform.Tests.Core;


public sealed class PointerEventQueueTests
{
    // Events: D x = down at (x, 0), U x = up, M x = move; "|" ends what arrived before one frame.
    // Frames: "down x", "held x", "up x", "free x" (not held, no edge).
    [Theory]
    [InlineData("D 5 U 5", "down 5, up 5, free 5")] // an instant click
    [InlineData("D 1 M 2 M 3 U 3", "down 1, held 3, up 3, free 3")] // a swipe inside one frame ends held at its end
    [InlineData("D 1 U 1 D 2 U 2", "down 1, up 1, down 2, up 2, free 2")] // a double click inside one frame
    [InlineData("D 1 | M 2 | U 2", "down 1, held 2, up 2, free 2")] // one event a frame is taken as it comes
    [InlineData("M 4 D 4 U 4", "down 4, up 4, free 4")] // moves before a press only place it
    [InlineData("U 3", "free 3, free 3, free 3")] // a release without a press is no edge
    public void EveryPressAndReleaseReachesAFrameInOrder(string events, string frames)
    {
        var queue = new PointerEventQueue();
        var bursts = events.Split('|');
        var seen = new List<string>();
        bool deviceHeld = false;
        Vector2 devicePosition = default;
        for (int frame = 0; seen.Count < frames.Split(", ").Length; frame++)
        {
            // The device reports where the events fed so far left it.
            if (frame < bursts.Length) (deviceHeld, devicePosition) = Feed(queue, bursts[frame], deviceHeld);
            seen.Add(Describe(queue.NextFrame(deviceHeld, devicePosition)));
        }
        Assert.Equal(frames, string.Join(", ", seen));
    }

    [Fact]
    public void WithNothingQueuedTheDeviceStateIsTakenWithItsEdges()
    {
        var queue = new PointerEventQueue();
        Assert.Equal("down 7", Describe(queue.NextFrame(true, new Vector2(7, 0))));
        Assert.Equal("held 8", Describe(queue.NextFrame(true, new Vector2(8, 0))));
        Assert.Equal("up 9", Describe(queue.NextFrame(false, new Vector2(9, 0))));
    }

    [Fact]
    public void ATapWithinOneFrameClicksAButtonAndAnotherTapClicksItAgain()
    {
        using var ui = new UiFixture();
        var button = ui.ButtonBox("NEXT", new Vector2(100f, 100f), new Vector2(100f, 100f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Step();

        ui.Host.Script.Tap(new Vector2(150f, 150f)).Tap(new Vector2(150f, 150f));
        ui.Host.StepFrames(5);
        Assert.Equal(2, clicks);
        Assert.False(Input.PointerHeld);
        Assert.Equal(0, ui.Host.Script.Remaining);
    }

    private static (bool held, Vector2 at) Feed(PointerEventQueue queue, string burst, bool held)
    {
        var w = burst.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Vector2 at = default;
        for (int i = 0; i < w.Length; i += 2)
        {
            at = new Vector2(float.Parse(w[i + 1], System.Globalization.CultureInfo.InvariantCulture), 0f);
            var kind = w[i] switch { "D" => PointerEventKind.Down, "U" => PointerEventKind.Up, _ => PointerEventKind.Move };
            if (kind != PointerEventKind.Move) held = kind == PointerEventKind.Down;
            queue.Add(new PointerEvent(kind, at));
        }
        return (held, at);
    }

    private static string Describe(InputSnapshot s)
    {
        string what = s.PointerPressed ? "down" : s.PointerReleased ? "up" : s.PointerHeld ? "held" : "free";
        return $"{what} {s.PointerPosition.X:0}";
    }
}
