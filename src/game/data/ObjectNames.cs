namespace TopBins.Game;

/// <summary>Names of the scene objects that the game finds or recognises by name.</summary>
public static class ObjectNames
{
    /// <summary>The ball's pivot: turned toward the goal each turn; barriers stand under it.</summary>
    public const string BallParent = "Ball_parent_AI";

    // The goal frame: a ball touching one of these plays the post sound.
    public const string PoleLeft = "pole_left";
    public const string PoleRight = "pole_right";
    public const string PoleTop = "pole_top";
    public static readonly IReadOnlyList<string> GoalFrame = [PoleLeft, PoleRight, PoleTop];

    public const string MainCamera = "Main Camera";
    public const string BackCamera = "Back Camera";
    public const string CameraManager = "CameraManager";
    public const string DirectionalLight = "Directional Light";
    public const string Ground = "Ground";
    public const string EmptyLookAt = "EmptyLookAt";
    public const string BallTarget = "BallTarget";
    public const string Kicker = "Lanzador";
    public const string Goalkeeper = "Portero";
    public const string GoalkeeperTriggers = "GoalkeeperTriggers";
    public const string GoalkeeperTwin = "PorteroClone";
    public const string Wall = "Wall";
    public const string WallDefenderPrefix = "Jugador_Barrera";
    public const string GoalDetermine = "GoalDetermine";
    public const string GameController = "GameController";
    public const string AudioManager = "AudioManager";
    public const string RunAfter = "RunAfter";

    // The ad layer; the network controller's two children are its editor mock views.
    public const string PubliController = "PubliController";
    public const string AdmobController = "AdmobController";
    public const string BannerEditorTests = "BannerEditorTests";
    public const string InterstitialEditorTests = "InterstitialEditorTests";
    public const string NuestraController = "NuestraController";
    public const string AnaliticaController = "AnaliticaController";

    // The level's interface.
    public const string Canvas = "Canvas";
    public const string BarraPuntuacion = "BarraPuntuacion";
    public const string PanelPausa = "PanelPausa";
    public const string PanelFinJuego = "PanelFinJuego";
    public const string ImagenBloqueo = "ImagenBloqueo";
    public const string Loading = "Loading";
}
