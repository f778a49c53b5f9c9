using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What the settings screen's builder made.</summary>
public sealed record SettingsObjects(Settings Script, Button Sound, Button Home, Button[] Keepers, Button Language, NicknameField Nickname);

/// <summary>"Settings": the stored sound switch, the stored choice of keeper, the stored language switch, and HOME back to the start screen.</summary>
public static class SettingsScene
{
    public const string Name = SceneNames.Settings;

    public static void Register() => SceneManager.Register(Name, () => Build());

    public static SettingsObjects Build()
    {
        MenuScenery.Stadium(new Vector3(-6f, 2.2f, -24f), new Vector3(0f, 1.2f, 0f));
        var (canvas, layout) = MenuScenery.Canvas(veil: true);
        var root = canvas.Transform;
        var script = canvas.AddComponent<Settings>();
        script.sonido_on = MenuSprites.SoundOn;
        script.sonido_off = MenuSprites.SoundOff;

        MenuScenery.TopBar(root, layout, GameTexts.Get("SETTINGS"), withCoins: false);
        var home = Ui.Button("Inicio", root, MenuScenery.TopLeft, new Vector2(90, -48), new Vector2(140, 64), GameTexts.Get("HOME"), Ui.ButtonAlt, script.CambiarASplash, 24f);
        layout.Add(home.GameObject, Placement.At(MenuScenery.TopLeft, new Vector2(80, -48), new Vector2(130, 64)));

        // The sound switch stays where it always was; the keepers sit under it, clear of a banner.
        var panel = Ui.Box("Panel", root, MenuScenery.Middle, new Vector2(0, -60), new Vector2(620, 400));
        Ui.Fill(panel, Ui.Panel);
        layout.Add(panel, Placement.At(MenuScenery.Middle, new Vector2(0, 60), new Vector2(640, 400)));
        Ui.Label(Ui.Box("Sonido", panel.Transform, MenuScenery.Middle, new Vector2(-120, 70), new Vector2(300, 80)), GameTexts.Get("SOUND"), 46f, Color.White, TextAlignment.MiddleLeft);
        var sound = MenuScenery.IconButton("BotonSonido", panel.Transform, MenuScenery.Middle, new Vector2(170, 70), new Vector2(120, 120), MenuSprites.SoundOn, script.Sonido);
        script.botSound = sound;
        Ui.Label(Ui.Box("Nota", panel.Transform, MenuScenery.Middle, new Vector2(0, -10), new Vector2(580, 36)), GameTexts.Get("Switched off here, the sound stays off next time too."), 22f, new Color(0.7f, 0.78f, 0.9f));

        // The keepers side by side, easiest on the left; the chosen one wears the button colour.
        Ui.Label(Ui.Box("Portero", panel.Transform, MenuScenery.Middle, new Vector2(0, -62), new Vector2(560, 44)), GameTexts.Get("GOALKEEPER"), 32f, Ui.Accent);
        var choices = KeeperDifficulty.Choices;
        var keepers = new Button[choices.Count];
        for (int i = 0; i < choices.Count; i++)
        {
            int choice = i;
            float x = (i - (choices.Count - 1) * 0.5f) * 190f;
            keepers[i] = Ui.Button("Portero" + i, panel.Transform, MenuScenery.Middle, new Vector2(x, -120), new Vector2(176, 60), GameTexts.Get(choices[i].Caption), Ui.ButtonAlt, () => script.ChooseKeeper(choice), 26f);
        }
        script.keeperButtons = keepers;
        script.keeperChosenFace = Ui.ButtonFace;
        script.keeperOtherFace = Ui.ButtonAlt;
        script.keeperNote = Ui.Label(Ui.Box("NotaPortero", panel.Transform, MenuScenery.Middle, new Vector2(0, -173), new Vector2(580, 36)), "", 22f, Color.White);

        // The language in a box of its own beside the sound and keepers on a wide screen, under them on a
        // tall one: the button names the language spoken now.
        var language = Ui.Box("Idioma", root, MenuScenery.Middle, new Vector2(475, -60), new Vector2(290, 200));
        Ui.Fill(language, Ui.Panel);
        layout.Add(language, Placement.At(MenuScenery.Middle, new Vector2(0, -260), new Vector2(640, 200)));
        Ui.Label(Ui.Box("Titulo", language.Transform, MenuScenery.Middle, new Vector2(0, 45), new Vector2(260, 60)), GameTexts.Get("LANGUAGE"), 40f, Color.White);
        var switchLanguage = Ui.Button("BotonIdioma", language.Transform, MenuScenery.Middle, new Vector2(0, -40), new Vector2(240, 66), GameTexts.OwnName(GameTexts.Language), Ui.ButtonFace, script.Idioma, 30f);

        // The nickname the leaderboards show, above the rest: the field is a button that starts typing.
        var nickBox = Ui.Box("Apodo", root, MenuScenery.Middle, new Vector2(0, 210), new Vector2(620, 100));
        Ui.Fill(nickBox, Ui.Panel);
        layout.Add(nickBox, Placement.At(MenuScenery.Middle, new Vector2(0, 402), new Vector2(640, 100)));
        Ui.Label(Ui.Box("Titulo", nickBox.Transform, MenuScenery.Middle, new Vector2(-160, 14), new Vector2(260, 56)), GameTexts.Get("NICKNAME"), 36f, Color.White, TextAlignment.MiddleLeft);
        var fieldButton = Ui.Button("CampoApodo", nickBox.Transform, MenuScenery.Middle, new Vector2(140, 14), new Vector2(300, 60), "", Ui.ButtonAlt, () => { }, 28f);
        var field = fieldButton.GameObject.AddComponent<NicknameField>();
        fieldButton.OnClick.AddListener(field.Pressed);
        field.text = fieldButton.GetComponentInChildren<Text>();
        // Sixteen wide letters and the caret still fit: the name shrinks rather than running out.
        field.text!.BestFit = true;
        field.text.MinFontSize = 14f;
        field.text.MaxFontSize = 28f;
        field.face = fieldButton.GetComponent<Image>();
        field.editingFace = Ui.ButtonFace;
        field.idleFace = Ui.ButtonAlt;
        Ui.Label(Ui.Box("Nota", nickBox.Transform, MenuScenery.Middle, new Vector2(0, -32), new Vector2(580, 30)), GameTexts.Get("Press it to change it; Enter keeps it."), 20f, new Color(0.7f, 0.78f, 0.9f));
        return new SettingsObjects(script, sound, home, keepers, switchLanguage, field);
    }
}
