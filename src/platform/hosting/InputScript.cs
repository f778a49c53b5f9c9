using System.Globalization;
using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// A scripted pointer path in plain text, one step a line, positions in pixels from the bottom-left:
/// <code>
/// wait 10           # frames with nothing new
/// press 640 200     # pointer down
/// drag 640 500 12   # move the held pointer there over 12 frames
/// hold 5            # stay held for 5 frames
/// release           # pointer up
/// click 100 80      # press and release
/// tap 100 80        # press and release within one frame
/// key Escape        # tap a key (Escape, Space, Enter, Left, Right, Up, Down, R, P, A, D)
/// </code>
/// A line it does not understand, or whose count or position is out of bounds, is logged with the
/// reason and skipped. Reading takes time in proportion to the script's length, and memory in
/// proportion to its lines, whatever the counts.
/// </summary>
public static class InputScript
{
    /// <summary>The most frames one step may take: over four hours at 60 frames a second.</summary>
    public const int MaxStepFrames = 1_000_000;

    /// <summary>The most frames a whole script may take.</summary>
    public const long MaxScriptFrames = int.MaxValue;

    /// <summary>Positions are pixels: anything further out than this is a typing slip.</summary>
    public const float MaxCoordinate = 1_000_000f;

    /// <summary>The largest script file read (a script of a hundred thousand steps is a few megabytes).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    public static ScriptedInput Parse(string text, ScriptedInput? into = null)
    {
        var script = into ?? new ScriptedInput();
        int n = 0;
        foreach (var rawLine in text.AsSpan().EnumerateLines())
        {
            n++;
            var line = rawLine;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            string[] words = line.ToString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            string? error = Apply(script, words);
            if (error != null) Log.Error($"Input script line {n} {error}: {rawLine.Trim().ToString()}");
        }
        return script;
    }

    /// <summary>Reads a script file; a missing or oversized file is logged and gives an empty script.</summary>
    public static ScriptedInput Load(string path)
    {
        try
        {
            long size = new FileInfo(path).Length;
            if (size > MaxFileBytes)
            {
                Log.Error($"The input script {path} is {size} bytes, more than the {MaxFileBytes} a script may have; not played.");
                return new ScriptedInput();
            }
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the input script {path}: {e.Message}");
            return new ScriptedInput();
        }
    }

    // Null when the step was added; otherwise why not, to follow "line N".
    private static string? Apply(ScriptedInput script, string[] w)
    {
        string verb = w[0].ToLowerInvariant();
        int arguments = verb switch
        {
            "wait" or "hold" or "key" => 1,
            "press" or "click" or "tap" => 2,
            "drag" => 3,
            "release" => 0,
            _ => -1,
        };
        if (arguments < 0 || w.Length != arguments + 1) return "not understood";
        Vector2 at = default;
        if (arguments >= 2 && Point(w[1], w[2], out at) is { } badPoint) return badPoint;
        int frames = 1;
        string? badCount = null;
        if (verb is "wait" or "hold") frames = Count(w[1], 0, out badCount);
        else if (verb == "drag") frames = Count(w[3], 1, out badCount);
        if (badCount != null) return badCount;
        if (script.RemainingFrames + frames > MaxScriptFrames)
            return $"would make the script longer than {MaxScriptFrames} frames";
        switch (verb)
        {
            case "wait": script.Idle(frames); break;
            case "hold": script.Hold(frames); break;
            case "press": script.Press(at); break;
            case "drag": script.DragTo(at, frames); break;
            case "release": script.Release(); break;
            case "click": script.Click(at); break;
            case "tap": script.Tap(at); break;
            case "key":
                if (!Enum.TryParse<Key>(w[1], ignoreCase: true, out var key) || !Enum.IsDefined(key))
                    return $"names no key (known: {string.Join(", ", Enum.GetNames<Key>())})";
                script.TapKey(key);
                break;
        }
        return null;
    }

    // The count, or -1 with the reason.
    private static int Count(string s, int least, out string? error)
    {
        error = null;
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= least && value <= MaxStepFrames) return value;
        error = $"needs a frame count from {least} to {MaxStepFrames}, not {s}";
        return -1;
    }

    private static string? Point(string x, string y, out Vector2 point)
    {
        point = default;
        if (!float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out float px)
            || !float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out float py))
            return "not understood";
        if (!(MathF.Abs(px) <= MaxCoordinate && MathF.Abs(py) <= MaxCoordinate))
            return $"needs a position within {MaxCoordinate} pixels, not {x} {y}";
        point = new Vector2(px, py);
        return null;
    }
}
