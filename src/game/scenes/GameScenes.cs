using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    /// <summary>The scene the app opens with: the start screen, which holds the first sound player.</summary>
    public const string First = SceneNames.Splash;

    /// <summary>Each built scene and its builder.</summary>
    private static readonly (string name, Action build)[] Scenes =
    {
        (SceneNames.Splash, () => SplashScene.Build()),
        (SceneNames.Settings, () => SettingsScene.Build()),
        (SceneNames.MenuNiveles, () => MenuNivelesScene.Build()),
        (SceneNames.ShopRopa, () => ShopScene.Build()),
        (SceneNames.GameScene, GameScene.Build),
        (SceneNames.GameSceneTraining, TrainingScene.Build),
    };

    /// <summary>The names of the scenes built so far.</summary>
    public static IEnumerable<string> Names => Scenes.Select(s => s.name);

    public static void RegisterAll()
    {
        foreach (var (name, build) in Scenes) SceneManager.Register(name, build);
    }
}
