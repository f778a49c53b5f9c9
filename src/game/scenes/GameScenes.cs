using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    /// <summary>The scene the app opens with: the start screen, which holds the first sound player.</summary>
    public const string First = SplashScene.Name;

    public static void RegisterAll()
    {
        SplashScene.Register();
        SettingsScene.Register();
        MenuNivelesScene.Register();
        ShopScene.Register();
        GameScene.Register();
    }
}
