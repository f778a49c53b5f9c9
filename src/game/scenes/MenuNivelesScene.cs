using System.Globalization;
using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What the level menu's builder made.</summary>
public sealed record MenuNivelesObjects(MenuLevelsScript Script, Button[] Levels, Text Coins, Button Shop, Button Training, Button Home, Button Leaderboard, LeaderboardPanel Board);

/// <summary>
/// "MenuNiveles", the level menu: fifty level buttons in a grid (ten across on a wide screen,
/// five on a tall one), each with its padlock, its number once open and its row of three stars;
/// the coin balance; the shop, training, duel and home buttons; LEADERBOARD under the bar, and its panel.
/// </summary>
public static class MenuNivelesScene
{
    public const string Name = SceneNames.MenuNiveles;

    public static void Register() => SceneManager.Register(Name, () => Build());

    private static readonly Vector2 WideCell = new(118, 96), TallCell = new(132, 94);
    private static readonly Vector2 WideButton = new(104, 86), TallButton = new(116, 84);

    public static MenuNivelesObjects Build()
    {
        MenuScenery.Stadium(new Vector3(3f, 1.8f, -22f), new Vector3(0f, 1.4f, 0f));
        var (canvas, layout) = MenuScenery.Canvas(veil: true);
        var root = canvas.Transform;
        var script = canvas.AddComponent<MenuLevelsScript>();
        script.star_true = HudSprites.StarOn;

        var (_, coins) = MenuScenery.TopBar(root, layout, GameTexts.Get("LEVELS"), withCoins: true);
        script.monedasTotales = coins;
        var home = Ui.Button("Inicio", root, MenuScenery.TopLeft, new Vector2(90, -48), new Vector2(140, 64), GameTexts.Get("HOME"), Ui.ButtonAlt, script.homePulsado, 24f);
        layout.Add(home.GameObject, Placement.At(MenuScenery.TopLeft, new Vector2(80, -48), new Vector2(130, 64)));
        // Shop, training and the duel sit in the bar on a wide screen and in a row of their own under it on a tall one.
        var shop = Ui.Button("Tienda", root, MenuScenery.TopRight, new Vector2(-300, -48), new Vector2(150, 64), GameTexts.Get("SHOP"), Ui.ButtonFace, script.StorePulsado, 24f);
        layout.Add(shop.GameObject, Placement.At(MenuScenery.Top, new Vector2(235, -140), new Vector2(220, 64)));
        var training = Ui.Button("Entrenamiento", root, MenuScenery.TopLeft, new Vector2(252, -48), new Vector2(170, 64), GameTexts.Get("TRAINING"), Ui.ButtonAlt, script.trainingPulsado, 24f);
        layout.Add(training.GameObject, Placement.At(MenuScenery.Top, new Vector2(-235, -140), new Vector2(220, 64)));
        var duel = Ui.Button("Duelo", root, MenuScenery.TopLeft, new Vector2(402, -48), new Vector2(114, 64), GameTexts.Get("DUEL"), Ui.ButtonAlt, script.duelPulsado, 24f);
        layout.Add(duel.GameObject, Placement.At(MenuScenery.Top, new Vector2(0, -140), new Vector2(220, 64)));

        // ---- the grid, clear of the banner strip along the bottom edge ----
        // LEADERBOARD between the bar (or the row under it) and the grid.
        var leaderboard = Ui.Button("BotonClasificacion", root, MenuScenery.Top, new Vector2(0, -131), new Vector2(320, 56), GameTexts.Get("LEADERBOARD"), Ui.Accent, () => { }, 26f);
        layout.Add(leaderboard.GameObject, Placement.At(MenuScenery.Top, new Vector2(0, -206), new Vector2(320, 56)));
        leaderboard.GetComponentInChildren<Text>()!.Color = Ui.Panel.WithAlpha(1f);

        var grid = Ui.Box("Niveles", root, MenuScenery.Bottom, new Vector2(0, 74 + 2.5f * WideCell.Y), new Vector2(10 * WideCell.X, 5 * WideCell.Y));
        layout.Add(grid, Placement.At(MenuScenery.Bottom, new Vector2(0, 100 + 5 * TallCell.Y), new Vector2(5 * TallCell.X, 10 * TallCell.Y)));
        var selection = grid.AddComponent<MyMultiSelection>();
        var buttons = new Button[MenuLevelsScript.NumLevels];
        for (int i = 0; i < buttons.Length; i++)
        {
            var button = LevelButton(grid.Transform, i + 1, script);
            int wideCol = i % 10, wideRow = i / 10, tallCol = i % 5, tallRow = i / 5;
            var rect = button.GetComponent<UiRect>()!;
            Placement.At(MenuScenery.TopLeft, new Vector2((wideCol + 0.5f) * WideCell.X, -(wideRow + 0.5f) * WideCell.Y), WideButton).ApplyTo(rect);
            layout.Add(rect, Placement.At(MenuScenery.TopLeft, new Vector2((tallCol + 0.5f) * TallCell.X, -(tallRow + 0.5f) * TallCell.Y), TallButton));
            buttons[i] = button;
            selection._gos.Add(button.GameObject);
        }
        selection.count = selection._gos.Count;

        // Over everything else, shut until LEADERBOARD opens it.
        var board = BoardPanelBuilder.Build(root, layout);
        leaderboard.OnClick.AddListener(board.Pressed);
        return new MenuNivelesObjects(script, buttons, coins!, shop, training, home, leaderboard, board);
    }

    /// <summary>
    /// One level's button, tagged "Levels" and named "Level (n)": child 0 the padlock, child 1
    /// the open face with the number (shown once the level is open), child 2 the three stars.
    /// </summary>
    private static Button LevelButton(Transform parent, int level, MenuLevelsScript script)
    {
        var obj = new GameObject(MenuLevelsScript.ButtonName(level), parent) { Tag = MenuLevelsScript.LevelsTag };
        obj.AddComponent<UiRect>();
        Ui.Fill(obj, Color.White, MenuSprites.Face(Ui.ButtonAlt), raycastTarget: true);
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(script.cargarNivel);

        Ui.Fill(Ui.Box("Candado", obj.Transform, MenuScenery.Middle, new Vector2(0, 10), new Vector2(56, 56)), Color.White, MenuSprites.Lock);

        var open = Ui.Stretch("Abierto", obj.Transform);
        Ui.Fill(open, Color.White, MenuSprites.Face(Ui.ButtonFace));
        Ui.Label(Ui.Box("Numero", open.Transform, MenuScenery.Middle, new Vector2(0, 12), new Vector2(100, 56)), level.ToString(CultureInfo.InvariantCulture), 40f, Color.White);
        open.SetActive(false);

        var stars = Ui.Box("Estrellas", obj.Transform, MenuScenery.Bottom, new Vector2(0, 18), new Vector2(90, 28));
        for (int k = 0; k < 3; k++)
            Ui.Fill(Ui.Box("Estrella" + k, stars.Transform, MenuScenery.Middle, new Vector2((k - 1) * 28, 0), new Vector2(28, 28)), Color.White, HudSprites.StarOff);
        return button;
    }
}
