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
    public const string PrecompileVariable = "TOPBINS_PRECOMPILE";
    public const string SceneVariable = "TOPBINS_SCENE";
    public const string PrefsVariable = "TOPBINS_PREFS";
    public const string DataHomeVariable = "XDG_DATA_HOME";
    public const string BrowserVariable = "TOPBINS_BROWSER";
    public const string AdServerVariable = "TOPBINS_AD_SERVER";
    public const string AnalyticsServerVariable = "TOPBINS_ANALYTICS_SERVER";
    public const string AdPagesVariable = "TOPBINS_AD_PAGES";
    public const string ScoresServerVariable = "TOPBINS_SCORES_SERVER";
    public const string AdServerDatabaseVariable = TopBins.AdServer.AdServerOptions.DatabaseVariable;
    public const string AdServerPostgresVariable = TopBins.AdServer.AdServerOptions.PostgresVariable;
    public const string KeeperLevelVariable = "TOPBINS_KEEPER_LEVEL";
    public const string PrivacyAndroidVariable = "TOPBINS_PRIVACY_ANDROID_URL";
    public const string PrivacyIOSVariable = "TOPBINS_PRIVACY_IOS_URL";
    public const string StoreAndroidVariable = "TOPBINS_STORE_ANDROID_URL";
    public const string StoreIOSVariable = "TOPBINS_STORE_IOS_URL";
    public const string AdFillVariable = "TOPBINS_AD_FILL";
    public const string ReplayVariable = "TOPBINS_REPLAY";
    public const string LogVariable = "TOPBINS_LOG";
    public const string ReplayFolderName = "replays";

    /// <summary>How the window opens and whether the run is scripted.</summary>
    public WindowedHostOptions Window { get; init; } = new();

    /// <summary>The scene to open instead of the game's first (e.g. "Demo"); null for the game.</summary>
    public string? Scene { get; init; }

    /// <summary>Log the game's moments (kicks, verdicts, scene loads) for checking scripted runs.</summary>
    public bool Trace { get; init; }

    /// <summary>
    /// Whether the game's methods are compiled on a background thread once the window is open
    /// (TOPBINS_PRECOMPILE=off turns it off, to measure the start without it).
    /// </summary>
    public bool Precompile { get; init; } = true;

    /// <summary>The least level of the lines echoed to the terminal: error, info (the default) or debug.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>The preference file in place of the data folder's (tests, several profiles).</summary>
    public string? PrefsPath { get; init; }

    /// <summary>The game's data folder: $XDG_DATA_HOME/TopBins, else ~/.local/share/TopBins.</summary>
    public string DataFolder { get; init; } = "";

    /// <summary>A replay file to play in the window instead of starting on the start screen.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The browser the web views drive; null looks for chromium on PATH.</summary>
    public string? BrowserPath { get; init; }

    /// <summary>What the game's components read.</summary>
    public GameSettings Game { get; init; } = new();

    /// <summary>The value of a server address that turns that server off.</summary>
    public const string Off = "off";

    /// <summary>Base address of the ad-configuration server; null: the embedded server's; "": none (no ads).</summary>
    public string? AdServer { get; init; }

    /// <summary>Base address of the analytics server; null: the embedded server's; "": none (no registration).</summary>
    public string? AnalyticsServer { get; init; }

    /// <summary>Base address of the static ad pages; null: the embedded server's; "": none.</summary>
    public string? AdPagesServer { get; init; }

    /// <summary>Base address of the scores server; null: the embedded server's; "": none (nothing submitted, no boards).</summary>
    public string? ScoresServer { get; init; }

    /// <summary>The embedded server's SQLite file; by default beside the preference file, so each profile has its own.</summary>
    public string AdServerDatabase { get; init; } = "";

    /// <summary>A PostgreSQL connection string for the embedded server instead of the SQLite file.</summary>
    public string? AdServerPostgres { get; init; }

    /// <summary>Some server address is not set, so the app runs the ad server itself.</summary>
    public bool NeedsEmbeddedAdServer => AdServer == null || AnalyticsServer == null || AdPagesServer == null || ScoresServer == null;

    /// <summary>How the desktop's stand-in ad network answers loads.</summary>
    public AdFill AdFill { get; init; } = AdFill.TestUnits;

    /// <summary>
    /// The settings <paramref name="read"/> gives (the process environment in the app, a table in
    /// tests); <paramref name="home"/> is the user's home folder, by default the system's.
    /// </summary>
    public static AppSettings FromEnvironment(Func<string, string?> read, string? home = null)
    {
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? prefsPath = Get(read, PrefsVariable);
        string dataFolder = ReadDataFolder(read, home);
        string? adServer = ReadAddress(read, AdServerVariable);
        string? analytics = ReadAddress(read, AnalyticsServerVariable);
        string? pages = ReadAddress(read, AdPagesVariable);
        string? scores = ReadAddress(read, ScoresServerVariable);
        string prefsFolder = prefsPath != null ? Path.GetDirectoryName(prefsPath) ?? "" : dataFolder;
        return new AppSettings
        {
            Window = ReadWindow(read),
            ReplayPath = Get(read, ReplayVariable),
            Scene = Get(read, SceneVariable),
            Trace = Get(read, TraceVariable) is "1" or "true" or "on",
            Precompile = Get(read, PrecompileVariable) is not ("0" or "false" or "off"),
            PrefsPath = prefsPath,
            BrowserPath = Get(read, BrowserVariable),
            DataFolder = dataFolder,
            AdServer = adServer,
            AnalyticsServer = analytics,
            AdPagesServer = pages,
            ScoresServer = scores,
            AdServerDatabase = Get(read, AdServerDatabaseVariable) ?? Path.Combine(prefsFolder, TopBins.AdServer.AdServerOptions.DefaultDatabaseFile),
            AdServerPostgres = Get(read, AdServerPostgresVariable),
            Game = ReadGame(read) with { AdServer = adServer ?? "", AnalyticsServer = analytics ?? "", AdPagesServer = pages ?? "", ScoresServer = scores ?? "", ReplayFolder = Path.Combine(dataFolder, ReplayFolderName) },
            AdFill = ReadAdFill(read),
            LogLevel = ReadLogLevel(read),
        };
    }

    private static LogLevel ReadLogLevel(Func<string, string?> read)
    {
        string? level = Get(read, LogVariable);
        switch (level?.ToLowerInvariant())
        {
            case null: return LogLevel.Info;
            case "error": return LogLevel.Error;
            case "info": return LogLevel.Info;
            case "debug": return LogLevel.Debug;
            default:
                Log.Error($"{LogVariable}={level} is not error, info or debug; using info.");
                return LogLevel.Info;
        }
    }

    private static GameSettings ReadGame(Func<string, string?> read)
    {
        var game = new GameSettings();
        // Links open in the desktop's handler: only web addresses are taken.
        string Link(string variable, string fallback)
        {
            string? value = Get(read, variable);
            if (value == null) return fallback;
            if (Application.IsWebAddress(value)) return value;
            Log.Error($"{variable}={value} is not an http or https address; using {fallback}.");
            return fallback;
        }
        return game with
        {
            PrivacyAndroidUrl = Link(PrivacyAndroidVariable, game.PrivacyAndroidUrl),
            PrivacyIOSUrl = Link(PrivacyIOSVariable, game.PrivacyIOSUrl),
            StoreAndroidUrl = Link(StoreAndroidVariable, game.StoreAndroidUrl),
            StoreIOSUrl = Link(StoreIOSVariable, game.StoreIOSUrl),
            KeeperLevel = ReadKeeperLevel(read),
        };
    }

    /// <summary>A goalkeeper level that wins over the keeper chosen on the settings screen; null leaves the choice to the player.</summary>
    private static int? ReadKeeperLevel(Func<string, string?> read)
    {
        string? level = Get(read, KeeperLevelVariable);
        if (level == null) return null;
        if (int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n is >= 0 and <= 13) return n;
        Log.Error($"{KeeperLevelVariable}={level} is not a goalkeeper level from 0 to 13; the keeper chosen in the settings plays.");
        return null;
    }

    /// <summary>
    /// The settings for playing a replay: the level's screen size and goalkeeper, no ads, the level
    /// scene, and a throwaway preference file so the player's progress is never touched.
    /// </summary>
    public AppSettings ForReplay(ReplayFile replay, string prefsPath) => this with
    {
        Window = Window with { Width = replay.ScreenWidth, Height = replay.ScreenHeight },
        Scene = SceneNames.GameScene,
        PrefsPath = prefsPath,
        // No ads and no servers: nothing answers differently from one playback to the next.
        AdServer = "",
        AnalyticsServer = "",
        AdPagesServer = "",
        ScoresServer = "",
        Game = Game with { KeeperLevel = replay.KeeperLevel, AdServer = "", AnalyticsServer = "", AdPagesServer = "", ScoresServer = "", ReplayFolder = null },
    };

    /// <summary>The same settings with every server address that is not set pointing at <paramref name="baseAddress"/>.</summary>
    public AppSettings WithEmbeddedAdServer(string baseAddress) => this with
    {
        Game = Game with
        {
            AdServer = AdServer ?? baseAddress,
            AnalyticsServer = AnalyticsServer ?? baseAddress,
            AdPagesServer = AdPagesServer ?? baseAddress,
            ScoresServer = ScoresServer ?? baseAddress,
        },
    };

    /// <summary>What the embedded ad server is started with.</summary>
    public TopBins.AdServer.AdServerOptions EmbeddedAdServerOptions() => new()
    {
        DatabaseFile = AdServerDatabase,
        PostgresConnectionString = AdServerPostgres ?? "",
        PagesBaseUrl = AdPagesServer ?? "",
    };

    /// <summary>
    /// An http or https base address without its trailing "/"; "off" gives "" (that part of the ad
    /// layer asks nothing); anything else is logged and left unset.
    /// </summary>
    private static string? ReadAddress(Func<string, string?> read, string variable)
    {
        string? text = Get(read, variable);
        if (text == null) return null;
        if (text == Off) return "";
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0
            && uri.Query.Length == 0 && uri.Fragment.Length == 0)
            return text.TrimEnd('/');
        Log.Error($"{variable}={text} is not an http:// or https:// base address; using the embedded ad server.");
        return null;
    }

    /// <summary>Points the platform at the data folder and the preference file; call before the host starts.</summary>
    public void ApplyToPlatform()
    {
        Application.DataFolder = DataFolder;
        Prefs.UseFile(PrefsPath);
        MobileAds.Fill = AdFill;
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

    private static AdFill ReadAdFill(Func<string, string?> read)
    {
        string? fill = Get(read, AdFillVariable);
        if (fill == null) return AdFill.TestUnits;
        if (MobileAds.TryParseFill(fill, out var value)) return value;
        Log.Error($"{AdFillVariable}={fill} is not fill, nofill or silent; the test units fill.");
        return AdFill.TestUnits;
    }

    private static string ReadDataFolder(Func<string, string?> read, string home)
    {
        string? root = Get(read, DataHomeVariable);
        // A relative root would move the saved progress with the folder the game was started from,
        // so it is ignored, as the XDG rules say; so is a home that is missing or relative.
        if (root != null && Path.IsPathRooted(root)) return Path.Combine(root, Application.DataFolderName);
        bool homeUsable = !string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home);
        string fallback = homeUsable ? Application.DefaultDataFolder(home) : LastResortDataFolder();
        if (root != null) Log.Error($"{DataHomeVariable}={root} is not an absolute path; using {fallback}.");
        if (!homeUsable)
            Log.Error($"Neither {DataHomeVariable} nor the home folder (HOME) names an absolute folder; progress is kept in {fallback}, which the system may clear.");
        return fallback;
    }

    // Somewhere absolute and the user's own when there is no home: the temporary folder.
    private static string LastResortDataFolder()
    {
        string temp = Path.GetTempPath();
        return Path.Combine(Path.IsPathRooted(temp) ? temp : "/tmp", Application.DataFolderName + "-" + (Environment.UserName is { Length: > 0 } user ? user : "user"));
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
