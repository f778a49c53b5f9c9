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
/// key Escape        # tap a key (Escape, Space, Enter, Left, Right, Up, Down, R, P)
/// </code>
/// A line it does not understand is logged and skipped.
/// </summary>
public static class InputScript
{
    public static ScriptedInput Parse(string text, ScriptedInput? into = null)
    {
        var script = into ?? new ScriptedInput();
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (!Apply(script, words)) Log.Error($"Input script line {n + 1} not understood: {lines[n].Trim()}");
        }
        return script;
    }

    /// <summary>Reads a script file; a missing file is logged and gives an empty script.</summary>
    public static ScriptedInput Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the input script {path}: {e.Message}");
            return new ScriptedInput();
        }
    }

    private static bool Apply(ScriptedInput script, string[] w)
    {
        switch (w[0].ToLowerInvariant())
        {
            case "wait" when w.Length == 2 && Int(w[1], out int frames):
                script.Idle(frames);
                return true;
            case "hold" when w.Length == 2 && Int(w[1], out int frames):
                script.Hold(frames);
                return true;
            case "press" when w.Length == 3 && Point(w[1], w[2], out var at):
                script.Press(at);
                return true;
            case "drag" when w.Length == 4 && Point(w[1], w[2], out var to) && Int(w[3], out int frames) && frames >= 1:
                script.DragTo(to, frames);
                return true;
            case "release" when w.Length == 1:
                script.Release();
                return true;
            case "click" when w.Length == 3 && Point(w[1], w[2], out var at):
                script.Click(at);
                return true;
            case "tap" when w.Length == 3 && Point(w[1], w[2], out var at):
                script.Tap(at);
                return true;
            case "key" when w.Length == 2 && Enum.TryParse<Key>(w[1], ignoreCase: true, out var key) && Enum.IsDefined(key):
                script.TapKey(key);
                return true;
            default:
                return false;
        }
    }

    private static bool Int(string s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= 0;

    private static bool Point(string x, string y, out Vector2 point)
    {
        point = default;
        if (!float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out float px)) return false;
        if (!float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out float py)) return false;
        point = new Vector2(px, py);
        return true;
    }
}
