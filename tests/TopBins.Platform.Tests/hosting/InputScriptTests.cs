using System.Numerics;

namespace TopBins.Platform.Tests.Hosting;

/// <summary>Pointer scripts, as scripted window runs replay them.</summary>
[Collection(EngineCollection.Name)]
public sealed class InputScriptTests
{
    [Fact]
    public void ScriptTurnsIntoPointerFramesInPixelsFromTheBottomLeft()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        var script = InputScript.Parse("""
            # a tap, then a drag upward
            wait 2
            click 100 50
            press 10.5 20
            drag 10.5 120 4   # four frames
            release
            jump 3 4
            key escape
            tap 300 40        # press and release in the same frame
            """, host.Script);
        Assert.Single(Log.Entries, e => e.Text.StartsWith("Input script line 7 not understood"));

        host.StepFrames(2);
        Assert.False(Input.PointerHeld);
        host.Step();
        Assert.True(Input.PointerDown);
        Assert.Equal(new Vector2(100, 50), Input.PointerPosition);
        host.Step();
        Assert.True(Input.PointerUp);
        host.Step();
        Assert.True(Input.PointerDown);
        host.StepFrames(4);
        Assert.True(Input.PointerHeld);
        Assert.Equal(new Vector2(10.5f, 120), Input.PointerPosition);
        host.Step();
        Assert.True(Input.PointerUp);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Escape));
        host.Step();
        Assert.True(Input.GetKeyUp(Key.Escape));
        host.Step();
        Assert.True(Input.PointerDown);
        Assert.Equal(new Vector2(300, 40), Input.PointerPosition);
        host.Step();
        Assert.True(Input.PointerUp);
        Assert.Equal(0, script.Remaining);
    }

    [Fact]
    public void MissingScriptFileIsLoggedAndGivesNoInput()
    {
        Log.Clear();
        var script = InputScript.Load(Path.Combine(Path.GetTempPath(), "topbins-no-such-script.txt"));
        Assert.Equal(0, script.Remaining);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
    }
}
