/*
 * Plays a scripted swipe and key tap through a HeadlessHost while a component polls Input in
 * Update and logs what each frame shows.
 */
using System.Numerics;

namespace TopBins.Platform.Tests.Core;

public sealed class InputTests
{
    private sealed class PointerLog : Component
    {
        public readonly List<string> Events = new();

        protected internal override void Update()
        {
            // The else chain logs at most one pointer entry a frame, with the press taking
            // precedence over the hold.
            if (Input.GetMouseButtonDown(0)) Events.Add($"down {Input.MousePosition.X:0},{Input.MousePosition.Y:0}");
            else if (Input.GetMouseButton(0)) Events.Add($"held {Input.MousePosition.X:0},{Input.MousePosition.Y:0}");
            else if (Input.GetMouseButtonUp(0)) Events.Add("up");
            if (Input.GetKeyDown(Key.Escape)) Events.Add("back");
        }
    }

    [Fact]
    public void AScriptedSwipePressesDragsAndReleasesFrameByFrame()
    {
        using var host = new HeadlessHost();
        var log = host.Build(() => new GameObject("p").AddComponent<PointerLog>());
        // The drag covers 300 units in 3 frames, hence the stops at 200, 300 and 400.
        host.Script.Press(new Vector2(100, 100)).DragTo(new Vector2(100, 400), 3).Release().TapKey(Key.Escape);
        host.StepFrames(8);
        Assert.Equal(new[] { "down 100,100", "held 100,200", "held 100,300", "held 100,400", "up", "back" }, log.Events);
        Assert.Equal(0, Input.TouchCount);
    }
}
