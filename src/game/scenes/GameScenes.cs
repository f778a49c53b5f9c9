using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    /// <summary>The scene the app opens with until the start screen exists.</summary>
    public const string First = GameScene.Name;

    public static void RegisterAll()
    {
        GameScene.Register();
        MenuNivelesScene.Register();
    }
}
