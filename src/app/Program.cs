using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;
using TopBins.Platform.Web;

namespace TopBins;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.EchoToStandardError = true;
        // Markup in a line is colour on a terminal and taken out in a file or a pipe.
        Log.EchoInColour = !Console.IsErrorRedirected;
        var settings = AppSettings.FromEnvironment(Environment.GetEnvironmentVariable);
        Log.EchoLevel = settings.LogLevel;
        // A replay that cannot be played says why in one line and the game starts as usual.
        ReplayFile? replay = settings.ReplayPath != null ? ReplayFile.Load(settings.ReplayPath) : null;
        string? replayPrefs = null;
        if (replay != null)
        {
            replayPrefs = Path.Combine(Path.GetTempPath(), $"topbins-replay-{Environment.ProcessId}.json");
            settings = settings.ForReplay(replay, replayPrefs);
        }
        try
        {
            return Run(settings, replay);
        }
        finally
        {
            if (replayPrefs != null) try { File.Delete(replayPrefs); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Run(AppSettings settings, ReplayFile? replay)
    {
        settings.ApplyToPlatform();
        // Started before the window so it warms up on a worker thread while the window opens.
        var adServer = settings.NeedsEmbeddedAdServer ? EmbeddedAdServerStart.Begin(settings) : null;
        if (adServer != null) settings = settings.WithEmbeddedAdServer(adServer.BaseAddress);
        try
        {
            return RunWindow(settings, replay);
        }
        finally
        {
            adServer?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
        }
    }

    private static int RunWindow(AppSettings settings, ReplayFile? replay)
    {
        // Ctrl-C and SIGTERM quit as closing the window does: progress saved, browser and server stopped.
        using var host = new WindowedHost(settings.Window with { QuitOnSignals = true });
        if (!host.IsOpen) return WindowedHost.NoWindowExitCode;
        // The level's rarer paths (its end, the results panel) then cost their frame no compiling.
        if (settings.Precompile) Precompiler.InBackground(typeof(GameScenes).Assembly, typeof(Engine).Assembly, typeof(WindowedHost).Assembly);
        // Pages show in a real browser, started in the background by the first web view; the
        // host closes it when the window closes.
        WebViews.Factory = new ChromiumWebViewFactory(new ChromiumSettings { BrowserPath = settings.BrowserPath });
        // A new engine puts the game's statics back to their defaults, so its settings go in after.
        GameSettings.Current = settings.Game;
        // Replays being written when an earlier run was killed (or its disk filled) left their temporary files.
        if (settings.Game.ReplayFolder is { } replays) ReplayFile.RemoveStaleTemporaryFiles(replays);
        if (replay != null)
        {
            Prefs.DeleteAll();
            LevelProgress.SetNivel(replay.Level);
            LevelProgress.SetNivelTotal(replay.Level);
            ProgressStore.SetInt(ProgressKeys.Publicidad, replay.Publicidad);
            var playback = new ReplayPlayback(replay, after: Input.Source);
            ReplayPlayback.Pending = playback;
            Input.Source = playback;
            Log.Info($"Playing the replay of level {replay.Level}: {replay.Shots.Count} shot{(replay.Shots.Count == 1 ? "" : "s")} over {playback.FrameCount} frames.");
        }
        GameScenes.RegisterAll();
        DemoScene.Register();
        DemoWebScene.Register();
        string scene = GameScenes.First;
        if (settings.Scene != null)
        {
            if (SceneManager.IsRegistered(settings.Scene)) scene = settings.Scene;
            else Log.Error($"{AppSettings.SceneVariable}={settings.Scene} is not a scene; opening {scene}. The scenes are: {string.Join(", ", SceneManager.RegisteredNames.Order(StringComparer.Ordinal))}.");
        }
        Action? frameReport = null;
        if (settings.Trace) { GameTrace.Start(); frameReport = GameTrace.TimeFrames(host); }
        host.LoadScene(scene);
        int code = host.Run();
        frameReport?.Invoke();
        return code;
    }
}
