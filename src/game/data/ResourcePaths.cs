namespace TopBins.Game;

/// <summary>The paths of the textures, sprites, materials, shaders and sounds the game loads by name.</summary>
public static class ResourcePaths
{
    // Kits and shirt numbers.
    public const string UniformPrefix = "Uniform/UniformFootball_";
    public const string GoalkeeperKit = "Uniform/UniformGoalkeeper";
    public const string NumberPrefix = "Numbers/number";
    public const int FirstNumber = 2;
    public const int LastNumber = 21;

    /// <summary>A country's kit texture: "Uniform/UniformFootball_" + the country's name.</summary>
    public static string Uniform(Country country) => UniformPrefix + country;

    public static string Number(int n) => NumberPrefix + n;

    /// <summary>The shop's kit material of a kit name: "Paises/" + name + "/cuerpo".</summary>
    public static string Cuerpo(string kitName) => "Paises/" + kitName + "/cuerpo";

    // The interface's sprites.
    public const string StarOn = "Sprites/estrellaOn";
    public const string StarOff = "Sprites/estrellaOff";
    public const string BallIcon = "Sprites/ball";
    public const string Coin = "Sprites/coin";

    // Shared textures and materials.
    public const string GrassTexture = "Textures/Grass";
    public const string NetTexture = "Textures/Net";
    public const string BallTexture = "Textures/Ball";
    public const string CrowdTexture = "Textures/Crowd";
    public const string BoardsTexture = "Textures/Boards";
    public const string GrassMaterial = "Materials/Grass";
    public const string LineMaterial = "Materials/Line";
    public const string GoalFrameMaterial = "Materials/GoalFrame";
    public const string BallMaterial = "Materials/Ball";
    public const string TrailMaterial = "Materials/Trail";

    // Shaders, found by name.
    public const string DiffuseShader = "Diffuse";
    public const string TransparentDiffuseShader = "Transparent/Diffuse";

    // The sound player's clips: "Audio/" + the name of the source that plays each.
    public const string MusicaMenu = "Audio/musicaMenu";
    public const string MusicaJuego = "Audio/musicaJuego";
    public const string MenuClick = "Audio/menuClick";
    public const string ShopError = "Audio/shopError";
    public const string ShopMonedas = "Audio/shopMonedas";
    public const string GameChutar = "Audio/gameChutar";
    public const string GameFallo = "Audio/gameFallo";
    public const string GamePalo = "Audio/gamePalo";
    public const string GameAciertoGol = "Audio/gameAcierto_Gol";
    public const string Copas = "Audio/Copas";

    /// <summary>Every clip, in the order of the sound player's sources.</summary>
    public static readonly IReadOnlyList<string> Sounds =
        [MusicaMenu, MusicaJuego, MenuClick, ShopError, ShopMonedas, GameChutar, GameFallo, GamePalo, GameAciertoGol, Copas];

    // The menus' sprites; the shop button pulses between "ropa_on" and "ropa_off".
    public const string SoundOn = "Sprites/sonido_on";
    public const string SoundOff = "Sprites/sonido_off";
    public const string RopaOn = "ropa_on";
    public const string RopaOff = "ropa_off";
    public const string Lock = "Sprites/candado";
    public const string EquippedTick = "Sprites/equipado";

    public static readonly IReadOnlyList<string> Sprites = [StarOn, StarOff, BallIcon, Coin, SoundOn, SoundOff, RopaOn, RopaOff, Lock, EquippedTick];
    public static readonly IReadOnlyList<string> Textures = [GrassTexture, NetTexture, BallTexture, CrowdTexture, BoardsTexture];
    public static readonly IReadOnlyList<string> Materials = [GrassMaterial, LineMaterial, GoalFrameMaterial, BallMaterial, TrailMaterial];
    public static readonly IReadOnlyList<string> Shaders = [DiffuseShader, TransparentDiffuseShader];

    /// <summary>The name the second sound player answers for a ball on the frame.</summary>
    public const string BallHitBarSound = "Ball_Hit_Bar";
}
