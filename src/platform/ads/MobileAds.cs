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

    /// <summary>One run's network: a new engine starts it afresh.</summary>
    private sealed class Network
    {
        public int Generation;
        public bool IsInitialized;
        public string AppId = "";
        public TimeSpan FillDelay = DefaultFillDelay;
        public TimeSpan LoadTimeout = DefaultLoadTimeout;
    }

    private static readonly EngineSlot<Network> Slot = new(() => new Network());

    // Inherited: the fill is a setting of the app, made before the engine.
    private static readonly EngineSlot<AdFill> FillSlot = new(() => AdFill.TestUnits, inherited: true);

    public static bool IsInitialized => Slot.Value.IsInitialized;

    public static string AppId => Slot.Value.AppId;

    /// <summary>Which loads fill; a setting of the app, so a new engine keeps it.</summary>
    public static AdFill Fill
    {
        get => FillSlot.Value;
        set => FillSlot.Value = value;
    }

    /// <summary>How long an answer takes to come.</summary>
    public static TimeSpan FillDelay
    {
        get => Slot.Value.FillDelay;
        set => Slot.Value.FillDelay = value;
    }

    /// <summary>How long a load waits for an answer before it fails.</summary>
    public static TimeSpan LoadTimeout
    {
        get => Slot.Value.LoadTimeout;
        set => Slot.Value.LoadTimeout = value;
    }

    public static void Initialize(string appId)
    {
        var network = Slot.Value;
        network.AppId = appId ?? "";
        network.IsInitialized = true;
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

    /// <summary>Starts this run's network afresh: answers still travelling are dropped and the screen is cleared.</summary>
    public static void Reset()
    {
        var network = Slot.Value;
        Interlocked.Increment(ref network.Generation);
        network.IsInitialized = false;
        network.AppId = "";
        network.FillDelay = DefaultFillDelay;
        network.LoadTimeout = DefaultLoadTimeout;
        AdScreen.Clear();
    }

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
        // The answer belongs to the run that asked: it runs in that run's state, on the worker.
        var run = RunState.Current;
        var network = Slot.Value;
        int generation = Volatile.Read(ref network.Generation);
        _ = Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            // Started afresh meanwhile, or its engine is gone: nobody waits for this answer any more.
            if (generation != Volatile.Read(ref network.Generation) || run.Ended) return;
            run.Run(() =>
            {
                try { action(); }
                catch (Exception e) { Log.Error("An ad event handler failed: " + e); }
            });
        });
    }
}
