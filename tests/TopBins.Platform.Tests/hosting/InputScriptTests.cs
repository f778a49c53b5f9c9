/*
 * Checks that a text script is parsed into frames of pointer and key input and replayed in order.
 * Some tests hand the script to a HeadlessHost and look at Input after each step, others call Read
 * themselves and take the frames directly. A line that cannot be used is logged with its number
 * and skipped, and the rest of the script still plays. Limits on a step and on the whole script
 * keep long waits within bounds.
 */
using System.Numerics;

namespace TopBins.Platform.Tests.Hosting;

/// <summary>Pointer scripts, as scripted window runs replay them.</summary>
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
        // Lines are counted with the comment line included, which makes the unknown jump the
        // seventh.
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
        // The tap presses and releases within one script frame, yet Input shows the press on this
        // step and the release only on the next, so neither is lost.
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
        // A missing file yields an empty script and not an exception, so the caller can go on as
        // usual.
        Assert.Equal(0, script.Remaining);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Covers a count above the limit, one too large for an int, a negative one, a drag of no
    /// frames, coordinates that are huge or not a number, and an unknown key name.
    /// </summary>
    [Theory]
    [InlineData("wait 2147483647", "from 0 to 1000000")]
    [InlineData("wait 99999999999", "from 0 to 1000000")]
    [InlineData("hold -1", "from 0 to 1000000")]
    [InlineData("drag 5 5 0", "from 1 to 1000000")]
    [InlineData("drag 5 5 1000001", "from 1 to 1000000")]
    [InlineData("press 1e30 5", "within 1000000 pixels")]
    [InlineData("click NaN 4", "within 1000000 pixels")]
    [InlineData("key Tab", "names no key")]
    public void AStepOutOfBoundsIsSkippedWithItsLineAndReason(string step, string reason)
    {
        Log.Clear();
        var script = InputScript.Parse($"wait 3\n{step}\nrelease\n");

        var error = Assert.Single(Log.Entries);
        Assert.StartsWith("Input script line 2 ", error.Text);
        Assert.Contains(reason, error.Text);
        Assert.EndsWith(step, error.Text);
        // The three waiting frames and the release remain, so the bad line in between added
        // nothing and did not end the parsing.
        Assert.Equal(4, script.Remaining);
    }

    [Fact]
    public void LongStepsCostMemoryByLineAndTheWholeScriptIsBounded()
    {
        Log.Clear();
        // Two thousand two hundred steps of a million frames: past the bound of a script after 2147.
        string text = string.Concat(Enumerable.Repeat("wait 1000000\n", 2200)) + "press 10 20\ndrag 10 120 4\n";
        var script = InputScript.Parse(text);

        // The limit is applied step by step: waits that no longer fit are dropped, but the shorter
        // lines after them are still taken. The 5 is one frame for the press and four for the
        // drag.
        Assert.Equal(2147L * InputScript.MaxStepFrames + 5, script.RemainingFrames);
        // Each of the 53 waits past the limit is reported on its own.
        Assert.Equal(2200 - 2147, Log.Entries.Count(e => e.Text.Contains($"longer than {InputScript.MaxScriptFrames} frames")));

        // The frames come out as they would have been built: a million idle ones, then the press and drag.
        script = InputScript.Parse("wait 1000000\npress 10 20\ndrag 10 120 4\n");
        for (int i = 0; i < InputScript.MaxStepFrames; i++) Assert.False(script.Read().PointerHeld);
        Assert.True(script.Read().PointerPressed);
        // The drag covers 100 pixels in 4 frames, so y rises by 25 a frame from 20. The first drag
        // frame has already moved, and the last lands exactly on the target.
        float[] ys = Enumerable.Range(0, 4).Select(_ => script.Read().PointerPosition.Y).ToArray();
        Assert.Equal(new[] { 45f, 70f, 95f, 120f }, ys);
        // Reading past the end still gives a frame, with the pointer where the script left it.
        Assert.Equal(new Vector2(10, 120), script.Read().PointerPosition);
        Assert.Equal(0, script.Remaining);
    }
}
