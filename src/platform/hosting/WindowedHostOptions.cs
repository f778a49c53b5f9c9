namespace TopBins.Platform;

/// <summary>
/// How the window opens and whether the run is scripted: a plain record that the program fills
/// (the app from its settings, a benchmark by hand). It names no native type, so it lives with the
/// engine: headless runs read <see cref="ScriptedSeed"/> to replay what a scripted window run does.
/// </summary>
public sealed record WindowedHostOptions
{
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

    /// <summary>
    /// Ctrl-C (SIGINT) and SIGTERM end the run as closing the window does (the app); off, the
    /// process's signals are left as they are (tests and benchmarks that open a window in-process).
    /// </summary>
    public bool QuitOnSignals { get; init; }

    /// <summary>Seed of the engine's randomness; null leaves it unpredictable (normal play).</summary>
    public int? Seed { get; init; }

    public int? EffectiveSeed => Seed ?? (ScriptPath != null || ScreenshotPath != null ? ScriptedSeed : null);

    public float? EffectiveFrameTime =>
        FixedFrameTime ?? (ScriptPath != null || ScreenshotPath != null ? ScriptedFrameTime : null);
}
