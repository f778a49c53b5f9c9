namespace TopBins.Platform;

/// <summary>Frame timing as the components see it. Written only by the engine loop.</summary>
public static class Time
{
    internal static double Now;
    internal static float FrameDelta;
    internal static bool InFixedStep;

    /// <summary>Seconds since the engine started (virtual time in the headless host).</summary>
    public static float SinceStart => (float)Now;

    /// <summary>Precise time since start, for schedulers.</summary>
    public static double SinceStartPrecise => Now;

    /// <summary>The current frame's step; inside the physics step, the fixed step.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;

    /// <summary>Physics step in seconds (the engine default is 0.02; the game sets 0.008).</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>
    /// Longest frame step anything sees (default 0.33 s; the game sets 0.2): a longer frame is cut
    /// to it for the clock, the frame hooks, timed sequences, tweens, animation and the physics catch-up.
    /// </summary>
    public static float MaximumDeltaTime { get; set; } = 0.3333333f;

    public static int FrameCount { get; internal set; }

    internal static void Reset()
    {
        Now = 0;
        FrameDelta = 0;
        InFixedStep = false;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 0.3333333f;
        FrameCount = 0;
    }
}
