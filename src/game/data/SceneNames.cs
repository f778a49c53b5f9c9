namespace TopBins.Game;

/// <summary>Every scene of the game, by the name it is loaded with.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string Settings = "Settings";
    public const string MenuNiveles = "MenuNiveles";
    public const string ShopRopa = "Shop_Ropa";
    public const string GameScene = "GameScene";
    public const string GameSceneTraining = "GameSceneTraining";

    /// <summary>Every scene the game can load, built or still to come.</summary>
    public static readonly IReadOnlyList<string> All = [Splash, Settings, MenuNiveles, ShopRopa, GameScene, GameSceneTraining];
}
