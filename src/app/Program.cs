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
        var settings = AppSettings.FromEnvironment(Environment.GetEnvironmentVariable);
        settings.ApplyToPlatform();
        // Started before the window so it warms up on a worker thread while the window opens.
        var adServer = settings.NeedsEmbeddedAdServer ? EmbeddedAdServerStart.Begin(settings) : null;
        if (adServer != null) settings = settings.WithEmbeddedAdServer(adServer.BaseAddress);
        try
        {
            return Run(settings);
        }
        finally
        {
            adServer?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
        }
    }

    private static int Run(AppSettings settings)
    {
        using var host = new WindowedHost(settings.Window);
        if (!host.IsOpen) return WindowedHost.NoWindowExitCode;
        // The level's rarer paths (its end, the results panel) then cost their frame no compiling.
        Precompiler.InBackground(typeof(GameScenes).Assembly, typeof(Engine).Assembly, typeof(WindowedHost).Assembly);
        // Pages show in a real browser, started in the background by the first web view; the
        // host closes it when the window closes.
        WebViews.Factory = new ChromiumWebViewFactory(new ChromiumSettings { BrowserPath = settings.BrowserPath });
        // A new engine puts the game's statics back to their defaults, so its settings go in after.
        GameSettings.Current = settings.Game;
        GameScenes.RegisterAll();
        DemoScene.Register();
        DemoWebScene.Register();
        string scene = GameScenes.First;
        if (settings.Scene != null)
        {
            if (SceneManager.IsRegistered(settings.Scene)) scene = settings.Scene;
            else Log.Error($"{AppSettings.SceneVariable}={settings.Scene} is not a scene; opening {scene}. The scenes are: {string.Join(", ", SceneManager.RegisteredNames.Order(StringComparer.Ordinal))}.");
        }
        if (settings.Trace) GameTrace.Start();
        host.LoadScene(scene);
        return host.Run();
    }
}
