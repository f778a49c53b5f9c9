using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>
/// "MenuNiveles" for now: a title and one button that plays the stored level. The full level
/// menu (50 buttons, locks and stars) replaces it.
/// </summary>
public static class MenuNivelesScene
{
    public const string Name = SceneNames.MenuNiveles;

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        AudioManager.Create();
        var cameraObject = new GameObject(ObjectNames.MainCamera) { Tag = Tags.MainCamera };
        cameraObject.AddComponent<Camera>().BackgroundColor = new Color(0.06f, 0.2f, 0.12f);

        var canvas = Ui.Canvas(ObjectNames.Canvas);
        var menu = canvas.AddComponent<MenuPlaceholder>();
        var center = new Vector2(0.5f, 0.5f);
        Ui.Label(Ui.Box("Titulo", canvas.Transform, center, new Vector2(0, 140), new Vector2(900, 110)), Application.ProductName.ToUpperInvariant(), 84f, Ui.Accent);
        menu.levelText = Ui.Label(Ui.Box("Nivel", canvas.Transform, center, new Vector2(0, 40), new Vector2(600, 60)), "", 36f, Color.White);
        Ui.Button("Jugar", canvas.Transform, center, new Vector2(0, -70), new Vector2(320, 90), "PLAY", Ui.ButtonFace, menu.PlayPulsado, 40f);
    }
}
