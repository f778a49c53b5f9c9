/*
 * Builds AppSettings from a made-up environment and checks what each variable does to them. From
 * supplies the variables and Setting turns one setting into text, so the tables of defaults and
 * cases can be compared as strings. A good value may change only its own setting and those listed
 * in Follows; a malformed one leaves the default and logs one error. The remaining tests cover the
 * fallback folder, fixed timing for scripted runs, handing the paths to the platform and the
 * embedded ad server. Log, Application and Prefs are shared static state, so tests clear the log
 * before counting entries and put the platform paths back.
 */
using TopBins.Platform;

namespace TopBins.App.Tests;

/// <summary>The program's settings, read through a table standing in for the environment.</summary>
public sealed class AppSettingsTests
{
    /// <summary>
    /// The home folder passed to FromEnvironment; the default data folder and database path below
    /// are built on it.
    /// </summary>
    private const string Home = "/home/player";

    /// <summary>
    /// A variable that is not listed reads as null, as an unset one does in the real environment.
    /// Naming the same variable twice makes ToDictionary throw.
    /// </summary>
    private static AppSettings From(params (string name, string value)[] vars)
    {
        var map = vars.ToDictionary(v => v.name, v => v.value);
        return AppSettings.FromEnvironment(name => map.GetValueOrDefault(name), Home);
    }

    // One setting as text, so a table can say what it expects.
    private static string Setting(AppSettings s, string variable) => variable switch
    {
        AppSettings.WindowSizeVariable => $"{s.Window.Width}x{s.Window.Height}",
        AppSettings.ScreenshotVariable => s.Window.ScreenshotPath ?? "none",
        AppSettings.ScreenshotFrameVariable => s.Window.ScreenshotFrame.ToString(),
        AppSettings.ScriptVariable => s.Window.ScriptPath ?? "none",
        AppSettings.VsyncVariable => s.Window.VSync ? "on" : "off",
        AppSettings.SeedVariable => s.Window.Seed?.ToString() ?? "none",
        AppSettings.MaxFramesVariable => s.Window.MaxFrames?.ToString() ?? "none",
        AppSettings.TraceVariable => s.Trace ? "on" : "off",
        AppSettings.PrecompileVariable => s.Precompile ? "on" : "off",
        AppSettings.SceneVariable => s.Scene ?? "none",
        AppSettings.PrefsVariable => s.PrefsPath ?? "none",
        AppSettings.DataHomeVariable => s.DataFolder,
        AppSettings.BrowserVariable => s.BrowserPath ?? "none",
        AppSettings.AdServerVariable => Address(s.AdServer),
        AppSettings.AnalyticsServerVariable => Address(s.AnalyticsServer),
        AppSettings.AdPagesVariable => Address(s.AdPagesServer),
        AppSettings.ScoresServerVariable => Address(s.ScoresServer),
        AppSettings.AdServerDatabaseVariable => s.AdServerDatabase,
        AppSettings.AdServerPostgresVariable => s.AdServerPostgres ?? "none",
        AppSettings.PrivacyAndroidVariable => s.Game.PrivacyAndroidUrl,
        AppSettings.PrivacyIOSVariable => s.Game.PrivacyIOSUrl,
        AppSettings.StoreAndroidVariable => s.Game.StoreAndroidUrl,
        AppSettings.StoreIOSVariable => s.Game.StoreIOSUrl,
        AppSettings.AdFillVariable => s.AdFill.ToString(),
        AppSettings.KeeperLevelVariable => s.Game.KeeperLevel?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none",
        AppSettings.ReplayVariable => s.ReplayPath ?? "none",
        AppSettings.LogVariable => s.LogLevel.ToString(),
        _ => throw new ArgumentException("no such setting: " + variable),
    };

    /// <summary>
    /// Keeps two states apart that are easy to confuse: null means no address was set, so the
    /// embedded server may step in, while an empty string means the part was turned off.
    /// </summary>
    private static string Address(string? address) => address switch { null => "none", "" => "off", _ => address };

    /// <summary>
    /// The settings that the tests go through one by one. A new variable needs an entry here, a
    /// case in Setting and a line in Defaults. If it is only here, Setting throws ArgumentException
    /// or the lookup in Defaults throws KeyNotFoundException; if it is left out here, the tests
    /// pass without looking at it.
    /// </summary>
    public static readonly string[] Variables =
    [
        AppSettings.WindowSizeVariable, AppSettings.ScreenshotVariable, AppSettings.ScreenshotFrameVariable,
        AppSettings.ScriptVariable, AppSettings.VsyncVariable, AppSettings.SeedVariable, AppSettings.MaxFramesVariable,
        AppSettings.TraceVariable, AppSettings.PrecompileVariable, AppSettings.SceneVariable, AppSettings.PrefsVariable, AppSettings.DataHomeVariable,
        AppSettings.BrowserVariable,
        AppSettings.AdServerVariable, AppSettings.AnalyticsServerVariable, AppSettings.AdPagesVariable, AppSettings.ScoresServerVariable,
        AppSettings.AdServerDatabaseVariable, AppSettings.AdServerPostgresVariable,
        AppSettings.PrivacyAndroidVariable, AppSettings.PrivacyIOSVariable, AppSettings.StoreAndroidVariable, AppSettings.StoreIOSVariable,
        AppSettings.AdFillVariable,
        AppSettings.KeeperLevelVariable, AppSettings.ReplayVariable, AppSettings.LogVariable,
    ];

    /// <summary>
    /// Expected values in the form Setting writes them, so "none" stands for null and "on" or "off"
    /// for a flag. The data folder is the usual place under Home with TopBins added, and the
    /// database lies inside it.
    /// </summary>
    private static readonly Dictionary<string, string> Defaults = new()
    {
        [AppSettings.WindowSizeVariable] = "1280x720",
        [AppSettings.ScreenshotVariable] = "none",
        [AppSettings.ScreenshotFrameVariable] = "30",
        [AppSettings.ScriptVariable] = "none",
        [AppSettings.VsyncVariable] = "on",
        [AppSettings.SeedVariable] = "none",
        [AppSettings.MaxFramesVariable] = "none",
        [AppSettings.TraceVariable] = "off",
        [AppSettings.PrecompileVariable] = "on",
        [AppSettings.SceneVariable] = "none",
        [AppSettings.PrefsVariable] = "none",
        [AppSettings.DataHomeVariable] = "/home/player/.local/share/TopBins",
        [AppSettings.BrowserVariable] = "none",
        [AppSettings.AdServerVariable] = "none",
        [AppSettings.AnalyticsServerVariable] = "none",
        [AppSettings.AdPagesVariable] = "none",
        [AppSettings.ScoresServerVariable] = "none",
        [AppSettings.AdServerDatabaseVariable] = "/home/player/.local/share/TopBins/adserver.db",
        [AppSettings.AdServerPostgresVariable] = "none",
        [AppSettings.PrivacyAndroidVariable] = "https://www.example.com/topbins/privacy-android.html",
        [AppSettings.PrivacyIOSVariable] = "https://www.example.com/topbins/privacy-ios.html",
        [AppSettings.StoreAndroidVariable] = "https://www.example.com/topbins/store-android.html",
        [AppSettings.StoreIOSVariable] = "https://www.example.com/topbins/store-ios.html",
        [AppSettings.AdFillVariable] = "TestUnits",
        [AppSettings.KeeperLevelVariable] = "none",
        [AppSettings.ReplayVariable] = "none",
        [AppSettings.LogVariable] = "Info",
    };

    // Defaults that move with another setting: the embedded ad server keeps its data beside the preferences.
    private static readonly HashSet<(string Setting, string Follows)> Follows =
    [
        (AppSettings.AdServerDatabaseVariable, AppSettings.PrefsVariable),
        (AppSettings.AdServerDatabaseVariable, AppSettings.DataHomeVariable),
    ];

    [Fact]
    public void WithNothingSetEverySettingHasItsDefaultAndNothingIsLogged()
    {
        // The log is shared by the whole process, so entries left by an earlier test would spoil
        // the check at the end.
        Log.Clear();
        var s = From();
        // The variable's name is part of both tuples, so a failure says which setting is wrong.
        foreach (string variable in Variables) Assert.Equal((variable, Defaults[variable]), (variable, Setting(s, variable)));
        Assert.Equal("Top Bins", s.Window.Title);
        // Without a script, a screenshot or a seed, neither the frame time nor the seed is fixed.
        Assert.Null(s.Window.EffectiveFrameTime);
        Assert.Null(s.Window.EffectiveSeed);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(AppSettings.WindowSizeVariable, "720x1280", "720x1280")]
    [InlineData(AppSettings.WindowSizeVariable, " 800 X 600 ", "800x600")]
    [InlineData(AppSettings.WindowSizeVariable, "1024*768", "1024x768")]
    [InlineData(AppSettings.ScreenshotVariable, "out/shot.png", "out/shot.png")]
    [InlineData(AppSettings.ScreenshotFrameVariable, "12", "12")]
    [InlineData(AppSettings.ScriptVariable, "run.txt", "run.txt")]
    [InlineData(AppSettings.VsyncVariable, "0", "off")]
    [InlineData(AppSettings.VsyncVariable, "off", "off")]
    [InlineData(AppSettings.VsyncVariable, "1", "on")]
    [InlineData(AppSettings.SeedVariable, "-7", "-7")]
    [InlineData(AppSettings.MaxFramesVariable, "90", "90")]
    [InlineData(AppSettings.TraceVariable, "1", "on")]
    [InlineData(AppSettings.TraceVariable, "true", "on")]
    [InlineData(AppSettings.TraceVariable, "yes", "off")]
    [InlineData(AppSettings.PrecompileVariable, "off", "off")]
    [InlineData(AppSettings.PrecompileVariable, "0", "off")]
    [InlineData(AppSettings.PrecompileVariable, "on", "on")]
    [InlineData(AppSettings.SceneVariable, "Demo", "Demo")]
    [InlineData(AppSettings.ReplayVariable, " replays/level-01.json ", "replays/level-01.json")]
    [InlineData(AppSettings.PrefsVariable, "/tmp/profile.json", "/tmp/profile.json")]
    [InlineData(AppSettings.DataHomeVariable, "/data/home", "/data/home/TopBins")]
    [InlineData(AppSettings.BrowserVariable, "/opt/chromium/chrome", "/opt/chromium/chrome")]
    [InlineData(AppSettings.AdServerVariable, "http://ads.example:8080/", "http://ads.example:8080")]
    [InlineData(AppSettings.AnalyticsServerVariable, "https://stats.example/api", "https://stats.example/api")]
    [InlineData(AppSettings.AdPagesVariable, "http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData(AppSettings.AnalyticsServerVariable, "off", "off")]
    [InlineData(AppSettings.ScoresServerVariable, "http://scores.example:9000/", "http://scores.example:9000")]
    [InlineData(AppSettings.ScoresServerVariable, "off", "off")]
    [InlineData(AppSettings.AdServerDatabaseVariable, "/srv/ads.db", "/srv/ads.db")]
    [InlineData(AppSettings.AdServerPostgresVariable, "Host=db;Username=ads", "Host=db;Username=ads")]
    [InlineData(AppSettings.PrivacyAndroidVariable, "https://topbins.test/privacy", "https://topbins.test/privacy")]
    [InlineData(AppSettings.PrivacyIOSVariable, "http://topbins.test/ios", "http://topbins.test/ios")]
    [InlineData(AppSettings.StoreAndroidVariable, "https://store.test/app?id=1", "https://store.test/app?id=1")]
    [InlineData(AppSettings.StoreIOSVariable, " https://store.test/ios ", "https://store.test/ios")]
    // Blank is the same as unset.
    [InlineData(AppSettings.DataHomeVariable, "  ", "/home/player/.local/share/TopBins")]
    [InlineData(AppSettings.SceneVariable, "", "none")]
    [InlineData(AppSettings.AdServerVariable, "http://127.0.0.1:8080/", "http://127.0.0.1:8080")]
    [InlineData(AppSettings.AdServerVariable, "https://ads.example/publi", "https://ads.example/publi")]
    [InlineData(AppSettings.AdFillVariable, "NoFill", "Never")]
    [InlineData(AppSettings.AdFillVariable, "silent", "NoAnswer")]
    [InlineData(AppSettings.KeeperLevelVariable, "0", "0")]
    [InlineData(AppSettings.KeeperLevelVariable, "12", "12")]
    [InlineData(AppSettings.KeeperLevelVariable, "13", "13")]
    [InlineData(AppSettings.LogVariable, "debug", "Debug")]
    [InlineData(AppSettings.LogVariable, " ERROR ", "Error")]
    [InlineData(AppSettings.LogVariable, "info", "Info")]
    public void AGoodValueSetsItsSettingAndNoOther(string variable, string value, string expected)
    {
        Log.Clear();
        var s = From((variable, value));
        Assert.Equal(expected, Setting(s, variable));
        // Guards against one variable leaking into another's setting. Pairs in Follows are passed
        // over because their defaults move by design: with the preferences at /tmp/profile.json,
        // for example, the database no longer has its default path.
        foreach (string other in Variables.Where(v => v != variable && !Follows.Contains((v, variable))))
            Assert.Equal((other, Defaults[other]), (other, Setting(s, other)));
        // A value that was accepted, even a blank one or "yes" for trace, must not be reported as
        // an error.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Each case fails a different rule. A size needs exactly two numbers within range, so 0, -5,
    /// 20000 and a third number are refused. Frame counts start at 1. The data home must be an
    /// absolute path. Server addresses need http or https and may not carry a query, while store
    /// links may have one, as "?id=1" among the good values shows. Keeper level 14 is one past the
    /// highest.
    /// </summary>
    [Theory]
    [InlineData(AppSettings.WindowSizeVariable, "big")]
    [InlineData(AppSettings.WindowSizeVariable, "0x720")]
    [InlineData(AppSettings.WindowSizeVariable, "-5x720")]
    [InlineData(AppSettings.WindowSizeVariable, "20000x720")]
    [InlineData(AppSettings.WindowSizeVariable, "1280x720x2")]
    [InlineData(AppSettings.ScreenshotFrameVariable, "0")]
    [InlineData(AppSettings.ScreenshotFrameVariable, "ten")]
    [InlineData(AppSettings.SeedVariable, "1.5")]
    [InlineData(AppSettings.MaxFramesVariable, "0")]
    [InlineData(AppSettings.MaxFramesVariable, "many")]
    [InlineData(AppSettings.DataHomeVariable, "relative/data")]
    [InlineData(AppSettings.AdServerVariable, "ads.example:8080")]
    [InlineData(AppSettings.AnalyticsServerVariable, "ftp://stats.example")]
    [InlineData(AppSettings.AdPagesVariable, "http://pages.example/?x=1")]
    [InlineData(AppSettings.PrivacyAndroidVariable, "file:///etc/passwd")]
    [InlineData(AppSettings.StoreIOSVariable, "itms-apps://app")]
    [InlineData(AppSettings.StoreAndroidVariable, "www.example.com")]
    [InlineData(AppSettings.AdServerVariable, "127.0.0.1:8080")]
    [InlineData(AppSettings.AdServerVariable, "ftp://ads.example")]
    [InlineData(AppSettings.AdServerVariable, "http://ads.example/?id=1")]
    [InlineData(AppSettings.AdFillVariable, "sometimes")]
    [InlineData(AppSettings.KeeperLevelVariable, "14")]
    [InlineData(AppSettings.KeeperLevelVariable, "-1")]
    [InlineData(AppSettings.KeeperLevelVariable, "hard")]
    [InlineData(AppSettings.LogVariable, "verbose")]
    public void AMalformedValueIsLoggedOnceAndKeepsTheDefault(string variable, string value)
    {
        Log.Clear();
        var s = From((variable, value));
        // A bad value is dropped as a whole: "0x720" does not keep its valid height but gives
        // 1280x720.
        Assert.Equal(Defaults[variable], Setting(s, variable));
        // The message has to start with the variable and the value as given, so that whoever set
        // it can find it.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith(variable + "=" + value));
        // Together with the line above this proves that the one error in the log is the one about
        // this variable; a second message, on a knock-on effect for instance, would fail here.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The number is the count of errors expected. A home folder that is empty or relative gives
    /// one. A relative data home is malformed as well and adds a second, while a blank one counts
    /// as unset and adds none.
    /// </summary>
    [Theory]
    [InlineData("", null, 1)]
    [InlineData("", "relative/data", 2)]
    [InlineData("relative/home", null, 1)]
    [InlineData("relative/home", "  ", 1)]
    public void WithoutAnAbsoluteDataRootOrHomeProgressGoesSomewhereAbsoluteAndTheLogSaysWhere(string home, string? dataHome, int lines)
    {
        Log.Clear();
        // Calls FromEnvironment directly because From always passes the absolute Home.
        var s = AppSettings.FromEnvironment(name => name == AppSettings.DataHomeVariable ? dataHome : null, home);

        Assert.True(Path.IsPathRooted(s.DataFolder), s.DataFolder);
        // With no usable root the data goes below the temporary folder. GetTempPath ends in a
        // slash, which is trimmed so that only the folder itself is compared.
        Assert.StartsWith(Path.GetTempPath().TrimEnd('/'), s.DataFolder);
        Assert.Equal(lines, Log.Entries.Count(e => e.Level == LogLevel.Error));
        // One entry must name both the cause, HOME, and the folder chosen instead, or players
        // could not find their progress.
        Assert.Contains(Log.Entries, e => e.Text.Contains("HOME") && e.Text.Contains(s.DataFolder));
    }

    [Fact]
    public void ScreenshotAndScriptRunsUseAFixedFrameTimeAndTheScriptedSeedUnlessOneIsGiven()
    {
        var scripted = From((AppSettings.ScriptVariable, "run.txt"));
        // A script alone fixes the frame time at a sixtieth of a second, so the run does not
        // depend on the speed of the machine.
        Assert.Equal(1f / 60f, scripted.Window.EffectiveFrameTime);
        // No seed was given, so the scripted one fills in; in the plain case above it stays null.
        Assert.Equal(WindowedHostOptions.ScriptedSeed, scripted.Window.EffectiveSeed);
        // A screenshot fixes the frame time in the same way, but a seed that was given, 9, wins
        // over the scripted one.
        var shot = From((AppSettings.ScreenshotVariable, "shot.png"), (AppSettings.SeedVariable, "9"));
        Assert.Equal(1f / 60f, shot.Window.EffectiveFrameTime);
        Assert.Equal(9, shot.Window.EffectiveSeed);
    }

    [Fact]
    public void ThePlatformGetsTheDataFolderAndThePreferenceFileTheSettingsName()
    {
        // ApplyToPlatform changes static state that other tests read too, so the old folder is
        // kept here and put back in the finally block.
        string before = Application.DataFolder;
        // A new GUID in the name keeps this run apart from the leftovers of others.
        string folder = Path.Combine(Path.GetTempPath(), "topbins-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            From((AppSettings.DataHomeVariable, folder)).ApplyToPlatform();
            Assert.Equal(Path.Combine(folder, "TopBins"), Application.DataFolder);
            // With no preference file named, it lies in the data folder under its standard name.
            Assert.Equal(Path.Combine(folder, "TopBins", Prefs.FileName), Prefs.Path);

            string profile = Path.Combine(folder, "profile.json");
            // The same data folder again, now with a preference file outside its TopBins
            // subfolder: the named path is used as it stands.
            From((AppSettings.DataHomeVariable, folder), (AppSettings.PrefsVariable, profile)).ApplyToPlatform();
            Assert.Equal(profile, Prefs.Path);
        }
        finally
        {
            Application.DataFolder = before;
            Prefs.UseFile(null);
            // Directory.Delete throws when the folder is missing, and nothing above has to have
            // created it.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheEmbeddedAdServerStandsInForEveryAddressNotSetAndKeepsItsDataBesideThePreferences()
    {
        // No address is set here, so all four parts fall to the embedded server. The preference
        // path only decides where the database goes: the same folder, under the name adserver.db.
        var none = From((AppSettings.PrefsVariable, "/tmp/profile/prefs.json"));
        Assert.True(none.NeedsEmbeddedAdServer);
        Assert.Equal("/tmp/profile/adserver.db", none.EmbeddedAdServerOptions().DatabaseFile);
        // The address is passed in by the caller and becomes the game's address for each part that
        // had none.
        var game = none.WithEmbeddedAdServer("http://127.0.0.1:4000").Game;
        Assert.Equal(("http://127.0.0.1:4000", "http://127.0.0.1:4000", "http://127.0.0.1:4000"), (game.AdServer, game.AnalyticsServer, game.AdPagesServer));
        Assert.Equal("http://127.0.0.1:4000", game.ScoresServer);

        var some = From((AppSettings.AnalyticsServerVariable, "https://stats.example"));
        // Only the gaps are filled: the analytics address that was set stays, and the other two
        // take the embedded one.
        game = some.WithEmbeddedAdServer("http://127.0.0.1:4000").Game;
        Assert.Equal(("http://127.0.0.1:4000", "https://stats.example", "http://127.0.0.1:4000"), (game.AdServer, game.AnalyticsServer, game.AdPagesServer));

        var all = From((AppSettings.AdServerVariable, "http://a.example"), (AppSettings.AnalyticsServerVariable, "http://b.example"),
            (AppSettings.AdPagesVariable, "http://c.example"), (AppSettings.ScoresServerVariable, "http://d.example"));
        // With all four addresses set there is no gap left, so no server is needed.
        Assert.False(all.NeedsEmbeddedAdServer);
        Assert.Equal("http://d.example", all.Game.ScoresServer);
        Assert.Equal(("http://a.example", "http://b.example", "http://c.example"), (all.Game.AdServer, all.Game.AnalyticsServer, all.Game.AdPagesServer));

        // "off" turns a part off: nothing is asked of it, and no server is started for it.
        var off = From((AppSettings.AdServerVariable, "off"), (AppSettings.AnalyticsServerVariable, "off"), (AppSettings.AdPagesVariable, "off"),
            (AppSettings.ScoresServerVariable, "off"));
        // "off" is kept as an empty string and not as null, so it counts as an answer and leaves
        // no gap to fill.
        Assert.False(off.NeedsEmbeddedAdServer);
        // The game sees the empty strings themselves, which is how it can tell a part that is off
        // from one with an address.
        Assert.Equal(("", "", "", ""), (off.Game.AdServer, off.Game.AnalyticsServer, off.Game.AdPagesServer, off.Game.ScoresServer));
        // Only the scores left to the embedded server still starts it.
        Assert.True(From((AppSettings.AdServerVariable, "off"), (AppSettings.AnalyticsServerVariable, "off"), (AppSettings.AdPagesVariable, "off")).NeedsEmbeddedAdServer);
    }
}
