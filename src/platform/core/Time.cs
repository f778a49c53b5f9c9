namespace TopBins.Platform;

/// <summary>Frame timing as the components see it, the current engine's own. Written only by the engine loop.</summary>
public static class Time
{
    /// <summary>One run's clock; the engine keeps a reference to its own.</summary>
    internal sealed class Clock
    {
        public double Now;
        public float FrameDelta;
        public bool InFixedStep;
        public float FixedDeltaTime = 0.02f;
        public float MaximumDeltaTime = 0.3333333f;
        public int FrameCount;
    }

    private static readonly EngineSlot<Clock> Slot = new(() => new Clock());

    internal static Clock State => Slot.Value;

    internal static double Now
    {
        get => Slot.Value.Now;
        set => Slot.Value.Now = value;
    }

    /// <summary>Seconds since the engine started (virtual time in the headless host).</summary>
    public static float SinceStart => (float)Slot.Value.Now;

    /// <summary>Precise time since start, for schedulers.</summary>
    public static double SinceStartPrecise => Slot.Value.Now;

    /// <summary>The current frame's step; inside the physics step, the fixed step.</summary>
    public static float DeltaTime
    {
        get
        {
            var clock = Slot.Value;
            return clock.InFixedStep ? clock.FixedDeltaTime : clock.FrameDelta;
        }
    }

    /// <summary>Physics step in seconds (the engine default is 0.02; the game sets 0.008).</summary>
    public static float FixedDeltaTime
    {
        get => Slot.Value.FixedDeltaTime;
        set => Slot.Value.FixedDeltaTime = value;
    }

    /// <summary>
    /// Longest frame step anything sees (default 0.33 s; the game sets 0.2): a longer frame is cut
    /// to it for the clock, the frame hooks, timed sequences, tweens, animation and the physics catch-up.
    /// </summary>
    public static float MaximumDeltaTime
    {
        get => Slot.Value.MaximumDeltaTime;
        set => Slot.Value.MaximumDeltaTime = value;
    }

    public static int FrameCount
    {
        get => Slot.Value.FrameCount;
        internal set => Slot.Value.FrameCount = value;
    }

    internal static bool InFixedStep => Slot.Value.InFixedStep;
}
