/*
 * Checks how a windowed run is set up from TOPBINS_ environment variables and how an input script
 * becomes pointer and key frames. The options are read through a lookup function, so the tests
 * pass a small table and leave the real process environment alone. Bad values must not stop a run:
 * they are logged and the default stays. The script test needs a HeadlessHost, whose steps feed
 * the script's frames to Input one at a time.
 */
using System.Numerics;

namespace TopBins.Platform.Tests.Desktop;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class WindowedHostOptionsTests
{
    /// <summary>
    /// A name missing from the table gives null, just as an unset variable does. Naming one twice
    /// throws in ToDictionary.
    /// </summary>
    private static WindowedHostOptions From(params (string name, string value)[] vars)
    {
        var map = vars.ToDictionary(v => v.name, v => v.value);
        return WindowedHostOptions.FromEnvironment(name => map.GetValueOrDefault(name));
    }

    [Fact]
    public void DefaultsAreTheTitledLandscapeWindowRunningOnRealTime()
    {
        var o = From();
        Assert.Equal(("Top Bins", 1280, 720, true), (o.Title, o.Width, o.Height, o.VSync));
        Assert.Null(o.ScreenshotPath);
        // Null means no fixed step is imposed, so frames follow the real clock.
        Assert.Null(o.EffectiveFrameTime);
    }

    [Fact]
    public void ScreenshotAndScriptRunsUseAFixedFrameTime()
    {
        var o = From(("TOPBINS_SCREENSHOT", "out/shot.png"), ("TOPBINS_SCREENSHOT_FRAME", "12"), ("TOPBINS_SCRIPT", "run.txt"),
            ("TOPBINS_WINDOW_SIZE", "720x1280"), ("TOPBINS_VSYNC", "0"));
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.Equal(12, o.ScreenshotFrame);
        Assert.Equal("run.txt", o.ScriptPath);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.False(o.VSync);
        // Screenshot and script are both set here, so this shows the fixed step for the two
        // together and not for either one alone.
        Assert.Equal(1f / 60f, o.EffectiveFrameTime);
    }

    [Theory]
    [InlineData("TOPBINS_WINDOW_SIZE", "big")]
    [InlineData("TOPBINS_WINDOW_SIZE", "0x720")]
    [InlineData("TOPBINS_WINDOW_SIZE", "-5x720")]
    [InlineData("TOPBINS_SCREENSHOT_FRAME", "0")]
    [InlineData("TOPBINS_SCREENSHOT_FRAME", "ten")]
    public void MalformedValuesAreLoggedAndKeepTheDefault(string name, string value)
    {
        // Cleared first, because the check below accepts exactly one error naming the variable.
        Log.Clear();
        var o = From((name, value));
        Assert.Equal((1280, 720, WindowedHostOptions.DefaultScreenshotFrame), (o.Width, o.Height, o.ScreenshotFrame));
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(name));
    }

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
            """, host.Script);
        Assert.Single(Log.Entries, e => e.Text.StartsWith("Input script line 7 not understood"));

        // Frame by frame: two idle, click down and up on 3 and 4, press on 5, drag on 6 to 9,
        // release on 10, then Escape down and up on 11 and 12. The rejected jump line takes no
        // frame.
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
        // Twelve steps have used up the whole script; a line that took one frame more or less
        // would show here.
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
