using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins;

public static class Program
{
    /// <summary>Opens another registered scene than the game's first, e.g. "Demo" for the window check.</summary>
    public const string SceneVariable = "TOPBINS_SCENE";

    public static int Main(string[] args)
    {
        Log.EchoToStandardError = true;
        using var host = new WindowedHost(WindowedHostOptions.FromEnvironment());
        if (!host.IsOpen) return 1;
        WebAddresses.Current = LinkSettings.FromEnvironment();
        GameScenes.RegisterAll();
        DemoScene.Register();
        string scene = Environment.GetEnvironmentVariable(SceneVariable) is { Length: > 0 } asked && SceneManager.IsRegistered(asked)
            ? asked
            : GameScenes.First;
        GameTrace.StartIfAsked();
        host.LoadScene(scene);
        return host.Run();
    }
}
