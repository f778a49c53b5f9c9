using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The settings the game's components read (a goalkeeper level, link and server addresses, ...).
/// The app fills it from its own settings at start, so no component ever reads the environment;
/// without the app (headless tests, benchmarks) every field keeps its default. Add a field here
/// with its default, and its reading in the app's AppSettings.
/// A new engine puts the defaults back, like the game's other statics: the app sets it once its
/// engine exists, a test after making its host.
/// </summary>
public sealed record GameSettings
{
    /// <summary>Base address of the ad-configuration server, such as "http://127.0.0.1:8080" (no trailing "/"); "" for none (no ads).</summary>
    public string AdServer { get; init; } = "";

    /// <summary>Base address of the analytics server that registers installations.</summary>
    public string AnalyticsServer { get; init; } = "";

    /// <summary>Base address of the scores server (POST /scores, GET /leaderboard, GET /replays/{id}); "" for none (nothing submitted, no boards).</summary>
    public string ScoresServer { get; init; } = "";

    /// <summary>Base address of the host of the static ad pages (the default banner and interstitial).</summary>
    public string AdPagesServer { get; init; } = "";

    /// <summary>
    /// The app's own pages, read only: an in-house ad whose address does not begin with "http" names
    /// a page here (copied into the data folder to be opened). Tests point it at a folder of their own.
    /// </summary>
    public string AssetPagesFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "pages");

    /// <summary>What the components read; the defaults until the app sets it.</summary>
    private static readonly EngineSlot<GameSettings> s_current = new(() => new GameSettings());

    /// <summary>The current engine's settings; a new engine starts from the defaults.</summary>
    public static GameSettings Current { get => s_current.Value; set => s_current.Value = value; }

    // The start screen's links: the privacy policy for each phone platform and the game's store pages.
    public string PrivacyAndroidUrl { get; init; } = "https://www.example.com/topbins/privacy-android.html";
    public string PrivacyIOSUrl { get; init; } = "https://www.example.com/topbins/privacy-ios.html";
    public string StoreAndroidUrl { get; init; } = "https://www.example.com/topbins/store-android.html";
    public string StoreIOSUrl { get; init; } = "https://www.example.com/topbins/store-ios.html";

    /// <summary>
    /// The game keeper's goalkeeper level, 0 (the game's own) to 13 (steered by a person), over the
    /// keeper the player chose on the settings screen; null plays the player's choice.
    /// </summary>
    public int? KeeperLevel { get; init; }

    /// <summary>Where each level's last replay file is kept; null keeps none (tests, benchmarks).</summary>
    public string? ReplayFolder { get; init; }
}
