namespace TopBins.Platform;

/// <summary>
/// The mobile ad network as the desktop stands it in: initialised with an app id, it answers loads
/// of interstitials and banner views after a short simulated network delay, on a worker thread as
/// a phone's ad library does. Which loads fill is <see cref="Fill"/>'s choice; a load that gets no
/// answer fails after <see cref="LoadTimeout"/>. A new engine starts it afresh (all but the fill
/// setting), and answers still travelling from before are dropped.
/// </summary>
public static class MobileAds
{
    /// <summary>The network's published test units; these fill on the desktop.</summary>
    public const string TestBannerUnit = "ca-app-pub-3940256099942544/6300978111";
    public const string TestInterstitialUnit = "ca-app-pub-3940256099942544/1033173712";

    public const string NoFillMessage = "No fill";
    public const string TimeoutMessage = "Timeout";
    public const string NotInitialisedMessage = "The ad network is not initialised";

    public static readonly TimeSpan DefaultFillDelay = TimeSpan.FromSeconds(0.6);
    public static readonly TimeSpan DefaultLoadTimeout = TimeSpan.FromSeconds(10);

    private static int _generation;

    static MobileAds() => StaticState.OnReset(Reset);

    public static bool IsInitialized { get; private set; }

    public static string AppId { get; private set; } = "";

    /// <summary>Which loads fill; a setting of the app, so a new engine keeps it.</summary>
    public static AdFill Fill { get; set; } = AdFill.TestUnits;

    /// <summary>How long an answer takes to come.</summary>
    public static TimeSpan FillDelay { get; set; } = DefaultFillDelay;

    /// <summary>How long a load waits for an answer before it fails.</summary>
    public static TimeSpan LoadTimeout { get; set; } = DefaultLoadTimeout;

    public static void Initialize(string appId)
    {
        AppId = appId ?? "";
        IsInitialized = true;
    }

    /// <summary>Reads the fill setting: "fill", "nofill" or "silent", in any case.</summary>
    public static bool TryParseFill(string? text, out AdFill fill)
    {
        (bool known, fill) = (text ?? "").Trim().ToLowerInvariant() switch
        {
            "fill" => (true, AdFill.Always),
            "nofill" => (true, AdFill.Never),
            "silent" => (true, AdFill.NoAnswer),
            _ => (false, AdFill.TestUnits),
        };
        return known;
    }

    public static void Reset()
    {
        Interlocked.Increment(ref _generation);
        IsInitialized = false;
        AppId = "";
        FillDelay = DefaultFillDelay;
        LoadTimeout = DefaultLoadTimeout;
        AdScreen.Clear();
    }

    internal static int Generation => Volatile.Read(ref _generation);

    /// <summary>The answer a load of the unit gets: null to fill, else the failure's message; and when it comes.</summary>
    internal static (string? failure, TimeSpan after) Answer(string unit, string testUnit)
    {
        if (!IsInitialized) return (NotInitialisedMessage, TimeSpan.Zero);
        return Fill switch
        {
            AdFill.Always => (null, FillDelay),
            AdFill.Never => (NoFillMessage, FillDelay),
            AdFill.NoAnswer => (TimeoutMessage, LoadTimeout),
            _ => unit == testUnit ? (null, FillDelay) : (NoFillMessage, FillDelay),
        };
    }

    /// <summary>Runs the action on a worker thread after the delay, unless the network was started afresh meanwhile.</summary>
    internal static void OnWorker(TimeSpan delay, Action action)
    {
        int generation = Generation;
        _ = Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            if (generation != Generation) return;
            try { action(); }
            catch (Exception e) { Log.Error("An ad event handler failed: " + e); }
        });
    }
}
