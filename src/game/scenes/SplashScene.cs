using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What the start screen's builder made, for tests and the scripted checks.</summary>
public sealed record SplashObjects(NewSplashScript Script, Button Play, Button Shop, Button Settings, Button Sound, Button[] Links, palpitaBoton Pulse);

/// <summary>
/// "Splash", the start screen and the scene the app opens with: the stadium, the game's title,
/// PLAY, the pulsing kit-shop button and SETTINGS, the sound switch at the top-right, the styled
/// player beside the menu, and the privacy and store links along the bottom.
/// </summary>
public static class SplashScene
{
    public const string Name = SceneNames.Splash;

    public static void Register() => SceneManager.Register(Name, () => Build());

    // Where the camera stands: the player at the right of a wide screen, under the title on a tall one.
    private static readonly (Vector3 eye, Vector3 look) WideView = (new Vector3(-1.3f, 1.2f, -17.2f), new Vector3(-1.3f, 1.25f, -10f));
    private static readonly (Vector3 eye, Vector3 look) TallView = (new Vector3(0f, 1.4f, -19.6f), new Vector3(0f, -0.15f, -10f));

    public static SplashObjects Build()
    {
        // The run's ad layer: the first scene carries it, and it survives every later one.
        AdPart.Build();
        var camera = MenuScenery.Stadium(WideView.eye, WideView.look);
        var style = MenuFigures.StyledCharacter();
        style.Figure.Root.Transform.Position = new Vector3(0.5f, 0f, -11.5f);
        style.Figure.Root.Transform.LocalRotation = Rotation.Euler(0f, 200f, 0f);
        var stylist = style.Figure.Root.AddComponent<PersonajeEstiloScript>();
        stylist.pelo1 = style.Hair[0];
        stylist.pelo2 = style.Hair[1];
        stylist.pelo3 = style.Hair[2];
        stylist.pelo4 = style.Hair[3];
        stylist.Skin = style.Skin;
        stylist.Camiseta = style.Camiseta;
        stylist.skinMaterials = style.SkinMaterials;
        stylist.ropaMaterials = style.RopaMaterials;
        var ball = BallContent.Build(new Vector3(0.05f, BallContent.Radius, -11.75f));

        var (canvas, layout) = MenuScenery.Canvas(veil: false);
        var root = canvas.Transform;
        var script = canvas.AddComponent<NewSplashScript>();
        script.sonido_on = MenuSprites.SoundOn;
        script.sonido_off = MenuSprites.SoundOff;

        layout.OnChange(tall =>
        {
            var view = tall ? TallView : WideView;
            MenuScenery.Aim(camera, view.eye, view.look);
            // On a tall screen the player stands in the middle, between the title and the buttons.
            style.Figure.Root.Transform.Position = tall ? new Vector3(0f, 0f, -11.5f) : new Vector3(0.5f, 0f, -11.5f);
            ball.Ball.Transform.Position = tall ? new Vector3(-0.45f, BallContent.Radius, -11.75f) : new Vector3(0.05f, BallContent.Radius, -11.75f);
        });

        // ---- the menu column: title, PLAY, shop and settings ----
        // A tall screen gives the title a band of its own at the top; a wide one has it in the menu column.
        var band = Ui.Box("Cabecera", root, MenuScenery.Top, Vector2.Zero, Vector2.Zero);
        Ui.Fill(band, Ui.Panel.WithAlpha(1f));
        layout.Add(band, new Placement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -115), new Vector2(0, 230)));
        var column = Ui.Box("Menu", root, MenuScenery.Left, new Vector2(330, 28), new Vector2(560, 600));
        Ui.Fill(column, Ui.Panel);
        layout.Add(column, Placement.At(MenuScenery.Bottom, new Vector2(0, 365), new Vector2(640, 470)));
        var title = Ui.Box("Titulo", column.Transform, MenuScenery.Top, new Vector2(0, -86), new Vector2(520, 120));
        Ui.Label(title, Application.ProductName.ToUpperInvariant(), 92f, Ui.Accent);
        var subtitle = Ui.Box("Lema", column.Transform, MenuScenery.Top, new Vector2(0, -160), new Vector2(520, 40));
        Ui.Label(subtitle, GameTexts.Get("Free kicks into the top corners"), 26f, Color.White);
        // On a tall screen the title stands at the top of the screen, the buttons in the panel.
        layout.Add(title, Placement.At(MenuScenery.Top, new Vector2(0, 590), new Vector2(500, 120)));
        layout.Add(subtitle, Placement.At(MenuScenery.Top, new Vector2(0, 510), new Vector2(640, 40)));

        var play = Ui.Button("Jugar", column.Transform, MenuScenery.Middle, new Vector2(0, 10), new Vector2(380, 100), GameTexts.Get("PLAY"), Ui.ButtonFace, script.PlayPulsado, 46f);
        layout.Add(play.GameObject, Placement.At(MenuScenery.Top, new Vector2(0, -90), new Vector2(420, 100)));

        var shopBacking = Ui.Box("TiendaFondo", column.Transform, MenuScenery.Middle, new Vector2(-100, -150), new Vector2(170, 150));
        Ui.Fill(shopBacking, Ui.ButtonAlt);
        var shop = MenuScenery.IconButton("Tienda", shopBacking.Transform, MenuScenery.Middle, new Vector2(0, 16), new Vector2(96, 96), MenuSprites.RopaOff, script.StorePulsado, GameTexts.Get("KIT SHOP"));
        var pulse = shop.GameObject.AddComponent<palpitaBoton>();
        pulse.botRopa = shop;
        layout.Add(shopBacking, Placement.At(MenuScenery.Top, new Vector2(-110, -260), new Vector2(190, 150)));

        var settings = Ui.Button("Ajustes", column.Transform, MenuScenery.Middle, new Vector2(100, -150), new Vector2(170, 150), GameTexts.Get("SETTINGS"), Ui.ButtonAlt, script.SettingsPulsado, 24f);
        layout.Add(settings.GameObject, Placement.At(MenuScenery.Top, new Vector2(110, -260), new Vector2(190, 150)));

        // ---- the sound switch at the top-right ----
        var soundBacking = MenuScenery.Backing("SonidoFondo", root, MenuScenery.TopRight, new Vector2(-70, -70), new Vector2(100, 100));
        var sound = MenuScenery.IconButton("Sonido", soundBacking.Transform, MenuScenery.Middle, Vector2.Zero, new Vector2(80, 80), MenuSprites.SoundOn, script.Sonido);
        script.botSound = sound;

        // ---- the links along the bottom ----
        var linkBar = Ui.Group("Enlaces", root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 60));
        Ui.Fill(linkBar, Ui.Panel);
        layout.Add(linkBar, new Placement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 60), new Vector2(0, 120)));
        (string caption, Action handler)[] links =
        {
            ("Privacy policy (Android)", script.privacyPoliciesAndroid),
            ("Privacy policy (iOS)", script.privacyPoliciesIOS),
            ("Rate us on Google Play", script.rateUsAndroid),
            ("Rate us on the App Store", script.rateUsIOS),
        };
        var linkButtons = new Button[links.Length];
        for (int i = 0; i < links.Length; i++)
        {
            var anchor = new Vector2((i + 0.5f) / links.Length, 0.5f);
            var link = Ui.Box("Enlace" + i, linkBar.Transform, anchor, Vector2.Zero, new Vector2(300, 54));
            Ui.Fill(link, Color.Clear, raycastTarget: true);
            var button = link.AddComponent<Button>();
            button.OnClick.AddListener(links[i].handler);
            Ui.Label(Ui.Stretch("Text", link.Transform), GameTexts.Get(links[i].caption), 21f, new Color(0.7f, 0.8f, 1f));
            linkButtons[i] = button;
            // Two by two on a tall screen.
            layout.Add(link, Placement.At(new Vector2(i % 2 == 0 ? 0.25f : 0.75f, i < 2 ? 0.75f : 0.25f), Vector2.Zero, new Vector2(340, 52)));
        }

        return new SplashObjects(script, play, shop, settings, sound, linkButtons, pulse);
    }
}
