using System.Globalization;

namespace TopBins.Platform;

/// <summary>
/// How the window opens and whether the run is scripted. <see cref="FromEnvironment"/> reads the
/// TOPBINS_* settings that the README lists.
/// </summary>
public sealed record WindowedHostOptions
{
    public const string WindowSizeVariable = "TOPBINS_WINDOW_SIZE";
    public const string ScreenshotVariable = "TOPBINS_SCREENSHOT";
    public const string ScreenshotFrameVariable = "TOPBINS_SCREENSHOT_FRAME";
    public const string ScriptVariable = "TOPBINS_SCRIPT";
    public const string VsyncVariable = "TOPBINS_VSYNC";
    public const string SeedVariable = "TOPBINS_SEED";
    public const string MaxFramesVariable = "TOPBINS_FRAMES";

    /// <summary>The seed scripted and screenshot runs use unless one is given, so they replay exactly.</summary>
    public const int ScriptedSeed = 1;

    public const int DefaultScreenshotFrame = 30;
    public const float ScriptedFrameTime = 1f / 60f;

    public string Title { get; init; } = Application.ProductName;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool VSync { get; init; } = true;
    public bool Antialiasing { get; init; } = true;

    /// <summary>When set, a PNG of frame <see cref="ScreenshotFrame"/> is written here and the program quits.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotFrame { get; init; } = DefaultScreenshotFrame;

    /// <summary>A file of pointer steps that replaces the mouse (see <see cref="InputScript"/>).</summary>
    public string? ScriptPath { get; init; }

    /// <summary>
    /// Seconds every frame lasts instead of the measured time; scripted and screenshot runs use
    /// 1/60 s so that they come out the same every time.
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Stop after this many frames (benchmarks, tests); null runs until the window closes.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Seed of the engine's randomness; null leaves it unpredictable (normal play).</summary>
    public int? Seed { get; init; }

    public int? EffectiveSeed => Seed ?? (ScriptPath != null || ScreenshotPath != null ? ScriptedSeed : null);

    public float? EffectiveFrameTime =>
        FixedFrameTime ?? (ScriptPath != null || ScreenshotPath != null ? ScriptedFrameTime : null);

    /// <summary>The options the environment asks for; a malformed value is logged and left at its default.</summary>
    public static WindowedHostOptions FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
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
