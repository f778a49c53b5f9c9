using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    /// <summary>The scene the app opens with until the start screen exists.</summary>
    public const string First = SceneNames.GameScene;

    /// <summary>Each built scene and its builder.</summary>
    private static readonly (string name, Action build)[] Scenes =
    {
        (SceneNames.GameScene, GameScene.Build),
        (SceneNames.MenuNiveles, MenuNivelesScene.Build),
    };

    /// <summary>The names of the scenes built so far.</summary>
    public static IEnumerable<string> Names => Scenes.Select(s => s.name);

    public static void RegisterAll()
    {
        foreach (var (name, build) in Scenes) SceneManager.Register(name, build);
    }
}
