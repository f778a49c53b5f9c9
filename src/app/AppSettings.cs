using System.Globalization;
using TopBins.Game;
using TopBins.Platform;

namespace TopBins;

/// <summary>
/// Every setting the program takes from its environment, read in one place (the README's table
/// lists them). Nothing else reads a TOPBINS_* variable or the data folder's: the app hands the
/// window its options, the platform its data folder and preference file, and the game its
/// <see cref="GameSettings"/>. A malformed value is logged in one line and the default kept.
/// </summary>
public sealed record AppSettings
{
    public const string WindowSizeVariable = "TOPBINS_WINDOW_SIZE";
    public const string ScreenshotVariable = "TOPBINS_SCREENSHOT";
    public const string ScreenshotFrameVariable = "TOPBINS_SCREENSHOT_FRAME";
    public const string ScriptVariable = "TOPBINS_SCRIPT";
    public const string VsyncVariable = "TOPBINS_VSYNC";
    public const string SeedVariable = "TOPBINS_SEED";
    public const string MaxFramesVariable = "TOPBINS_FRAMES";
    public const string TraceVariable = "TOPBINS_TRACE";
    public const string SceneVariable = "TOPBINS_SCENE";
    public const string PrefsVariable = "TOPBINS_PREFS";
    public const string DataHomeVariable = "XDG_DATA_HOME";

    /// <summary>How the window opens and whether the run is scripted.</summary>
    public WindowedHostOptions Window { get; init; } = new();

    /// <summary>The scene to open instead of the game's first (e.g. "Demo"); null for the game.</summary>
    public string? Scene { get; init; }

    /// <summary>Log the game's moments (kicks, verdicts, scene loads) for checking scripted runs.</summary>
    public bool Trace { get; init; }

    /// <summary>The preference file in place of the data folder's (tests, several profiles).</summary>
    public string? PrefsPath { get; init; }

    /// <summary>The game's data folder: $XDG_DATA_HOME/TopBins, else ~/.local/share/TopBins.</summary>
    public string DataFolder { get; init; } = "";

    /// <summary>What the game's components read.</summary>
    public GameSettings Game { get; init; } = new();

    /// <summary>
    /// The settings <paramref name="read"/> gives (the process environment in the app, a table in
    /// tests); <paramref name="home"/> is the user's home folder, by default the system's.
    /// </summary>
    public static AppSettings FromEnvironment(Func<string, string?> read, string? home = null)
    {
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new AppSettings
        {
            Window = ReadWindow(read),
            Scene = Get(read, SceneVariable),
            Trace = Get(read, TraceVariable) is "1" or "true" or "on",
            PrefsPath = Get(read, PrefsVariable),
            DataFolder = ReadDataFolder(read, home),
            Game = new GameSettings(),
        };
    }

    /// <summary>Points the platform at the data folder and the preference file; call before the host starts.</summary>
    public void ApplyToPlatform()
    {
        Application.DataFolder = DataFolder;
        Prefs.UseFile(PrefsPath);
    }

    private static WindowedHostOptions ReadWindow(Func<string, string?> read)
    {
        var options = new WindowedHostOptions();
        string? size = Get(read, WindowSizeVariable);
        if (size != null)
        {
            if (TryParseSize(size, out int w, out int h)) options = options with { Width = w, Height = h };
            else Log.Error($"{WindowSizeVariable}={size} is not WIDTHxHEIGHT; using {options.Width}x{options.Height}.");
        }
        string? shot = Get(read, ScreenshotVariable);
        if (shot != null) options = options with { ScreenshotPath = shot };
        string? frame = Get(read, ScreenshotFrameVariable);
        if (frame != null)
        {
            if (int.TryParse(frame, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 1)
                options = options with { ScreenshotFrame = n };
            else Log.Error($"{ScreenshotFrameVariable}={frame} is not a frame number; using {options.ScreenshotFrame}.");
        }
        string? script = Get(read, ScriptVariable);
        if (script != null) options = options with { ScriptPath = script };
        string? seed = Get(read, SeedVariable);
        if (seed != null)
        {
            if (int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) options = options with { Seed = value };
            else Log.Error($"{SeedVariable}={seed} is not a whole number; ignored.");
        }
        string? frames = Get(read, MaxFramesVariable);
        if (frames != null)
        {
            if (int.TryParse(frames, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) && count >= 1) options = options with { MaxFrames = count };
            else Log.Error($"{MaxFramesVariable}={frames} is not a frame count; ignored.");
        }
        string? vsync = Get(read, VsyncVariable);
        if (vsync != null) options = options with { VSync = vsync is not ("0" or "false" or "off") };
        return options;
    }

    private static string ReadDataFolder(Func<string, string?> read, string home)
    {
        string fallback = Application.DefaultDataFolder(home);
        string? root = Get(read, DataHomeVariable);
        if (root == null) return fallback;
        // A relative root would move the saved progress with the folder the game was started from.
        if (!Path.IsPathRooted(root))
        {
            Log.Error($"{DataHomeVariable}={root} is not an absolute path; using {fallback}.");
            return fallback;
        }
        return Path.Combine(root, Application.DataFolderName);
    }

    /// <summary>"1280x720" (or with a capital X or a star), both sides from 1 to 16384.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        string[] parts = text.Trim().Split('x', 'X', '*');
        if (parts.Length != 2) return false;
        return int.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= 16384 && height is >= 1 and <= 16384;
    }

    private static string? Get(Func<string, string?> read, string name)
    {
        string? value = read(name);
        return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }
}
