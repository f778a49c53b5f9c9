using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What <see cref="TrainingInterfacePart.Build"/> made.</summary>
public sealed record TrainingInterfaceParts(
    GameObject Canvas,
    ObstaculosTraining Editor,
    TrainingExit Exit,
    Text BallsText,
    GameObject PrincipalPanel,
    GameObject PanelBarrier,
    GameObject PanelObstacle,
    GameObject PanelWall,
    GameObject Ok);

/// <summary>
/// The training ground's interface: menu and reload at the top-left, the balls left at the top,
/// the button that opens the editor at the top-right; the editor's main panel with its three
/// categories, each category's panel of picture buttons (one per obstacle, named after the
/// handler it calls), and the "ok" popup. Everything fits 720 reference pixels across, so the
/// same layout serves a wide and a tall screen.
/// </summary>
public static class TrainingInterfacePart
{
    private static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1), Middle = new(0.5f, 0.5f), Bottom = new(0.5f, 0);

    /// <summary>One picture button: the handler it calls (also its name), its picture and caption.</summary>
    private sealed record Choice(string Name, Func<ObstaculosTraining, Action> Handler, Func<Sprite> Picture, string Caption);

    private static readonly string[] Across = { "", "CENTRE", "LEFT", "RIGHT", "WIDE LEFT" };

    // A row per number of defenders.
    private static readonly Choice[][] BarrierRows =
    {
        new Choice[]
        {
            new(nameof(ObstaculosTraining.obstaculo1_1), e => e.obstaculo1_1, () => ObstacleIcons.Barrier(1, 1), "1 " + Across[1]),
            new(nameof(ObstaculosTraining.obstaculo1_2), e => e.obstaculo1_2, () => ObstacleIcons.Barrier(1, 2), "1 " + Across[2]),
            new(nameof(ObstaculosTraining.obstaculo1_3), e => e.obstaculo1_3, () => ObstacleIcons.Barrier(1, 3), "1 " + Across[3]),
        },
        new Choice[]
        {
            new(nameof(ObstaculosTraining.obstaculo2_1), e => e.obstaculo2_1, () => ObstacleIcons.Barrier(2, 1), "2 " + Across[1]),
            new(nameof(ObstaculosTraining.obstaculo2_2), e => e.obstaculo2_2, () => ObstacleIcons.Barrier(2, 2), "2 " + Across[2]),
            new(nameof(ObstaculosTraining.obstaculo2_3), e => e.obstaculo2_3, () => ObstacleIcons.Barrier(2, 3), "2 " + Across[3]),
            new(nameof(ObstaculosTraining.obstaculo2_4), e => e.obstaculo2_4, () => ObstacleIcons.Barrier(2, 4), "2 " + Across[4]),
        },
        new Choice[]
        {
            new(nameof(ObstaculosTraining.obstaculo3_1), e => e.obstaculo3_1, () => ObstacleIcons.Barrier(3, 1), "3 " + Across[1]),
            new(nameof(ObstaculosTraining.obstaculo3_2), e => e.obstaculo3_2, () => ObstacleIcons.Barrier(3, 2), "3 " + Across[2]),
            new(nameof(ObstaculosTraining.obstaculo3_3), e => e.obstaculo3_3, () => ObstacleIcons.Barrier(3, 3), "3 " + Across[3]),
        },
        new Choice[]
        {
            new(nameof(ObstaculosTraining.obstaculo4_1), e => e.obstaculo4_1, () => ObstacleIcons.Barrier(4, 1), "4 " + Across[1]),
            new(nameof(ObstaculosTraining.obstaculo4_2), e => e.obstaculo4_2, () => ObstacleIcons.Barrier(4, 2), "4 " + Across[2]),
            new(nameof(ObstaculosTraining.obstaculo4_3), e => e.obstaculo4_3, () => ObstacleIcons.Barrier(4, 3), "4 " + Across[3]),
        },
    };

    private static readonly Choice[][] BoardRows =
    {
        new Choice[]
        {
            new(nameof(ObstaculosTraining.barrera1_0), e => e.barrera1_0, () => ObstacleIcons.GoalBoards(1, 0), "LEFT"),
            new(nameof(ObstaculosTraining.barrera0_1), e => e.barrera0_1, () => ObstacleIcons.GoalBoards(0, 1), "RIGHT"),
            new(nameof(ObstaculosTraining.barrera1_1), e => e.barrera1_1, () => ObstacleIcons.GoalBoards(1, 1), "BOTH"),
        },
    };

    // Laid out like the sheet itself: the top row of slots above the bottom row.
    private static readonly Choice[][] SheetRows =
    {
        new Choice[]
        {
            new(nameof(ObstaculosTraining.lona0_0), e => e.lona0_0, () => ObstacleIcons.Lonas(0), "TOP 1"),
            new(nameof(ObstaculosTraining.lona0_1), e => e.lona0_1, () => ObstacleIcons.Lonas(1), "TOP 2"),
            new(nameof(ObstaculosTraining.lona0_2), e => e.lona0_2, () => ObstacleIcons.Lonas(2), "TOP 3"),
            new(nameof(ObstaculosTraining.lona0_3), e => e.lona0_3, () => ObstacleIcons.Lonas(3), "TOP 4"),
        },
        new Choice[]
        {
            new(nameof(ObstaculosTraining.lona1_0), e => e.lona1_0, () => ObstacleIcons.Lonas(4), "LOW 1"),
            new(nameof(ObstaculosTraining.lona1_1), e => e.lona1_1, () => ObstacleIcons.Lonas(5), "LOW 2"),
            new(nameof(ObstaculosTraining.lona1_2), e => e.lona1_2, () => ObstacleIcons.Lonas(6), "LOW 3"),
            new(nameof(ObstaculosTraining.lona1_3), e => e.lona1_3, () => ObstacleIcons.Lonas(7), "LOW 4"),
        },
    };

    // The main panel's three categories.
    private static readonly Choice[] Categories =
    {
        new(nameof(ObstaculosTraining.activePanelBarrier), e => e.activePanelBarrier, () => ObstacleIcons.Barrier(3, 1), "DEFENDERS"),
        new(nameof(ObstaculosTraining.activePanelObstacle), e => e.activePanelObstacle, () => ObstacleIcons.GoalBoards(1, 1), "GOAL BOARDS"),
        new(nameof(ObstaculosTraining.activePanelWall), e => e.activePanelWall, () => ObstacleIcons.Lonas(0, 3, 5, 6), "CANVAS"),
    };

    public static TrainingInterfaceParts Build()
    {
        var canvas = Ui.Canvas(ObjectNames.Canvas);
        var editor = canvas.AddComponent<ObstaculosTraining>();
        var exit = canvas.AddComponent<TrainingExit>();
        exit.editor = editor;
        Transform root = canvas.Transform;

        // ---- the bar along the top ----
        Ui.Button(nameof(TrainingExit.volverPulsado), root, TopLeft, new Vector2(72, -38), new Vector2(120, 48), GameTexts.Get("MENU"), Ui.ButtonAlt, exit.volverPulsado, 20f);
        Ui.Button(nameof(ObstaculosTraining.reload), root, TopLeft, new Vector2(72, -94), new Vector2(120, 48), GameTexts.Get("RELOAD"), Ui.ButtonAlt, editor.reload, 20f);
        var balls = Ui.Box("Bolas", root, Top, new Vector2(0, -44), new Vector2(240, 76));
        Ui.Fill(balls, Ui.Panel);
        Ui.Label(Ui.Box("Titulo", balls.Transform, Top, new Vector2(0, -14), new Vector2(240, 22)), GameTexts.Get("TRAINING"), 17f, Ui.Accent);
        Ui.Fill(Ui.Box("Icono", balls.Transform, new Vector2(0, 0.5f), new Vector2(34, -10), new Vector2(32, 32)), Color.White, HudSprites.Ball);
        // The endless sign sits at the height of a lower-case letter: a size up reads like a number.
        var ballsText = Ui.Label(Ui.Box("numTiros", balls.Transform, Middle, new Vector2(18, -10), new Vector2(170, 44)), "0", 44f, Color.White);
        Ui.Button(nameof(ObstaculosTraining.activePrincipalPanel), root, TopRight, new Vector2(-104, -44), new Vector2(180, 64), GameTexts.Get("+ OBSTACLE"), Ui.ButtonFace, editor.activePrincipalPanel, 22f);

        // ---- the editor's panels ----
        var principal = Panel("principalPanel", root, new Vector2(660, 320), GameTexts.Get("ADD AN OBSTACLE"));
        Ui.Button(nameof(ObstaculosTraining.deactivePrincipalPanel), principal.Transform, TopRight, new Vector2(-34, -34), new Vector2(48, 48), "X", Ui.ButtonAlt, editor.deactivePrincipalPanel, 24f);
        Grid(principal.Transform, new[] { Categories }, editor, new Vector2(196, 184), new Vector2(170, 113), -20f, 20f);

        var barriers = Panel("panelBarrier", root, new Vector2(660, 560), GameTexts.Get("DEFENDERS"));
        Grid(barriers.Transform, BarrierRows, editor, new Vector2(140, 100), new Vector2(105, 70), 4f);
        BackButton(barriers.Transform, nameof(ObstaculosTraining.deactivePanelBarrier), editor.deactivePanelBarrier);

        var boards = Panel("panelObstacle", root, new Vector2(660, 330), GameTexts.Get("GOAL BOARDS"));
        Grid(boards.Transform, BoardRows, editor, new Vector2(196, 168), new Vector2(165, 110), 4f, 18f);
        BackButton(boards.Transform, nameof(ObstaculosTraining.deactivePanelObstacle), editor.deactivePanelObstacle);

        var sheets = Panel("panelWall", root, new Vector2(660, 400), GameTexts.Get("CANVAS"));
        Grid(sheets.Transform, SheetRows, editor, new Vector2(150, 128), new Vector2(135, 90), 4f);
        BackButton(sheets.Transform, nameof(ObstaculosTraining.deactivePanelWall), editor.deactivePanelWall);

        // ---- the confirmation under the top bar, clear of the goal: it never takes a press ----
        var ok = Ui.Box("ok", root, Top, new Vector2(0, -140), new Vector2(250, 84));
        Ui.Fill(ok, new Color(0.05f, 0.3f, 0.14f, 0.92f));
        Ui.Fill(Ui.Box("Marca", ok.Transform, new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(58, 58)), Color.White, ObstacleIcons.Tick);
        Ui.Label(Ui.Box("Texto", ok.Transform, Middle, new Vector2(30, 0), new Vector2(170, 60)), GameTexts.Get("ADDED"), 34f, Color.White);
        ok.SetActive(false);

        editor.principalPanel = principal;
        editor.panelBarrier = barriers;
        editor.panelObstacle = boards;
        editor.panelWall = sheets;
        editor.ok = ok;
        return new TrainingInterfaceParts(canvas, editor, exit, ballsText, principal, barriers, boards, sheets, ok);
    }

    /// <summary>A hidden panel in the middle with its title; it takes the presses that land on it, so none kicks.</summary>
    private static GameObject Panel(string name, Transform root, Vector2 size, string title)
    {
        var panel = Ui.Box(name, root, Middle, new Vector2(0, -20), size);
        // Nearly opaque: the goal behind would otherwise muddle the pictures.
        Ui.Fill(panel, Ui.Panel with { A = 0.95f }, raycastTarget: true);
        Ui.Label(Ui.Box("Titulo", panel.Transform, Top, new Vector2(0, -34), new Vector2(size.X - 140, 44)), title, 30f, Ui.Accent);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A picture button's caption in the run's language: its count or slot number stays as it is.</summary>
    private static string Caption(string english)
    {
        int space = english.IndexOf(' ');
        if (space > 0 && char.IsAsciiDigit(english[0])) return english[..space] + " " + GameTexts.Get(english[(space + 1)..]);
        int last = english.LastIndexOf(' ');
        if (last > 0 && char.IsAsciiDigit(english[^1])) return GameTexts.Get(english[..last]) + " " + english[(last + 1)..];
        return GameTexts.Get(english);
    }

    private static void BackButton(Transform panel, string name, Action handler) =>
        Ui.Button(name, panel, Bottom, new Vector2(0, 38), new Vector2(200, 52), GameTexts.Get("BACK"), Ui.ButtonAlt, handler, 22f);

    /// <summary>
    /// Rows of picture buttons, each row centred across the panel; the block sits a little above the
    /// panel's middle (<paramref name="rise"/>) to leave room for the back button.
    /// </summary>
    private static void Grid(Transform panel, Choice[][] rows, ObstaculosTraining editor, Vector2 cell, Vector2 picture, float rise, float gap = 10f)
    {
        float pitchX = cell.X + gap, pitchY = cell.Y + 10f;
        for (int r = 0; r < rows.Length; r++)
        {
            float y = rise + ((rows.Length - 1) * 0.5f - r) * pitchY;
            for (int c = 0; c < rows[r].Length; c++)
            {
                float x = (c - (rows[r].Length - 1) * 0.5f) * pitchX;
                var choice = rows[r][c];
                var button = Ui.Box(choice.Name, panel, Middle, new Vector2(x, y), cell);
                Ui.Fill(button, Ui.ButtonAlt, raycastTarget: true);
                button.AddComponent<Button>().OnClick.AddListener(choice.Handler(editor));
                float captionHeight = cell.Y - picture.Y - 10f;
                Ui.Fill(Ui.Box("Dibujo", button.Transform, Top, new Vector2(0, -5 - picture.Y / 2), picture), Color.White, choice.Picture());
                Ui.Label(Ui.Box("Text", button.Transform, Bottom, new Vector2(0, 3 + captionHeight / 2), new Vector2(cell.X - 6, captionHeight)), Caption(choice.Caption), MathF.Min(20f, captionHeight * 0.75f), Color.White);
            }
        }
    }
}
