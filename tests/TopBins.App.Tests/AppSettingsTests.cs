using TopBins.Platform;

namespace TopBins.App.Tests;

/// <summary>The program's settings, read through a table standing in for the environment.</summary>
[Collection(StaticsCollection.Name)]
public sealed class AppSettingsTests
{
    private const string Home = "/home/player";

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
        AppSettings.SceneVariable => s.Scene ?? "none",
        AppSettings.PrefsVariable => s.PrefsPath ?? "none",
        AppSettings.DataHomeVariable => s.DataFolder,
        _ => throw new ArgumentException("no such setting: " + variable),
    };

    public static readonly string[] Variables =
    [
        AppSettings.WindowSizeVariable, AppSettings.ScreenshotVariable, AppSettings.ScreenshotFrameVariable,
        AppSettings.ScriptVariable, AppSettings.VsyncVariable, AppSettings.SeedVariable, AppSettings.MaxFramesVariable,
        AppSettings.TraceVariable, AppSettings.SceneVariable, AppSettings.PrefsVariable, AppSettings.DataHomeVariable,
    ];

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
        [AppSettings.SceneVariable] = "none",
        [AppSettings.PrefsVariable] = "none",
        [AppSettings.DataHomeVariable] = "/home/player/.local/share/TopBins",
    };

    [Fact]
    public void WithNothingSetEverySettingHasItsDefaultAndNothingIsLogged()
    {
        Log.Clear();
        var s = From();
        foreach (string variable in Variables) Assert.Equal((variable, Defaults[variable]), (variable, Setting(s, variable)));
        Assert.Equal("Top Bins", s.Window.Title);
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
    [InlineData(AppSettings.SceneVariable, "Demo", "Demo")]
    [InlineData(AppSettings.PrefsVariable, "/tmp/profile.json", "/tmp/profile.json")]
    [InlineData(AppSettings.DataHomeVariable, "/data/home", "/data/home/TopBins")]
    // Blank is the same as unset.
    [InlineData(AppSettings.DataHomeVariable, "  ", "/home/player/.local/share/TopBins")]
    [InlineData(AppSettings.SceneVariable, "", "none")]
    public void AGoodValueSetsItsSettingAndNoOther(string variable, string value, string expected)
    {
        Log.Clear();
        var s = From((variable, value));
        Assert.Equal(expected, Setting(s, variable));
        foreach (string other in Variables.Where(v => v != variable)) Assert.Equal((other, Defaults[other]), (other, Setting(s, other)));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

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
    public void AMalformedValueIsLoggedOnceAndKeepsTheDefault(string variable, string value)
    {
        Log.Clear();
        var s = From((variable, value));
        Assert.Equal(Defaults[variable], Setting(s, variable));
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith(variable + "=" + value));
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ScreenshotAndScriptRunsUseAFixedFrameTimeAndTheScriptedSeedUnlessOneIsGiven()
    {
        var scripted = From((AppSettings.ScriptVariable, "run.txt"));
        Assert.Equal(1f / 60f, scripted.Window.EffectiveFrameTime);
        Assert.Equal(WindowedHostOptions.ScriptedSeed, scripted.Window.EffectiveSeed);
        var shot = From((AppSettings.ScreenshotVariable, "shot.png"), (AppSettings.SeedVariable, "9"));
        Assert.Equal(1f / 60f, shot.Window.EffectiveFrameTime);
        Assert.Equal(9, shot.Window.EffectiveSeed);
    }

    [Fact]
    public void ThePlatformGetsTheDataFolderAndThePreferenceFileTheSettingsName()
    {
        string before = Application.DataFolder;
        string folder = Path.Combine(Path.GetTempPath(), "topbins-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            From((AppSettings.DataHomeVariable, folder)).ApplyToPlatform();
            Assert.Equal(Path.Combine(folder, "TopBins"), Application.DataFolder);
            Assert.Equal(Path.Combine(folder, "TopBins", Prefs.FileName), Prefs.Path);

            string profile = Path.Combine(folder, "profile.json");
            From((AppSettings.DataHomeVariable, folder), (AppSettings.PrefsVariable, profile)).ApplyToPlatform();
            Assert.Equal(profile, Prefs.Path);
        }
        finally
        {
            Prefs.UseFile(null);
            Application.DataFolder = before;
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
