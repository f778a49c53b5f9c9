using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>
/// The level menu's leaderboard panel: a dark cover over the menu and a box with BACK, the level
/// between its arrows, ten lines and one more for this device's row, each line with its rank,
/// nickname, points, stars and WATCH; a status line over the lines while loading or failing.
/// Wide and tall screens each get their own line height; columns are shares of the line's width.
/// </summary>
internal static class BoardPanelBuilder
{
    private static readonly Vector2 Top = new(0.5f, 1), TopLeft = new(0, 1), Middle = new(0.5f, 0.5f);

    // A line is as tall as its WATCH button, which must stay 40 pixels on the squarest screen (a 1024 x 768 window draws at 0.8).
    private const float WideHeader = 60f, WideLine = 52f, TallHeader = 92f, TallLine = 64f, YouGap = 8f;

    // Columns as shares of a line: rank, nickname, points, stars, WATCH.
    private static readonly (float from, float to)[] Columns = [(0f, 0.14f), (0.15f, 0.5f), (0.5f, 0.64f), (0.655f, 0.8f), (0.81f, 0.995f)];

    public static LeaderboardPanel Build(Transform root, OrientationLayout layout)
    {
        var cover = Ui.Stretch("PanelClasificacion", root);
        Ui.Fill(cover, new Color(0.01f, 0.02f, 0.05f, 0.78f), raycastTarget: true);
        // On the menu's canvas, which is always there: the panel comes back open after WATCH.
        var script = root.GameObject.AddComponent<LeaderboardPanel>();
        script.panel = cover;
        script.starOn = HudSprites.StarOn;
        script.starOff = HudSprites.StarOff;

        // From just above the banners to the top of the screen on a wide one.
        var box = Ui.Box("Tabla", cover.Transform, Middle, new Vector2(0, 24), new Vector2(900, 652));
        Ui.Fill(box, Ui.Panel);
        layout.Add(box, Placement.At(Middle, new Vector2(0, 30), new Vector2(680, 1000)));
        var b = box.Transform;

        var back = Ui.Button("Volver", b, TopLeft, new Vector2(85, -31), new Vector2(130, 52), GameTexts.Get("BACK"), Ui.ButtonAlt, script.BackPressed, 24f);
        layout.Add(back.GameObject, Placement.At(TopLeft, new Vector2(80, -46), new Vector2(130, 56)));
        var previous = Ui.Button("Anterior", b, Top, new Vector2(-180, -31), new Vector2(60, 52), "<", Ui.ButtonFace, script.Previous, 30f);
        layout.Add(previous.GameObject, Placement.At(Top, new Vector2(-150, -46), new Vector2(60, 56)));
        var next = Ui.Button("Siguiente", b, Top, new Vector2(180, -31), new Vector2(60, 52), ">", Ui.ButtonFace, script.Next, 30f);
        layout.Add(next.GameObject, Placement.At(Top, new Vector2(150, -46), new Vector2(60, 56)));
        var titleBox = Ui.Box("Nivel", b, Top, new Vector2(0, -31), new Vector2(280, 52));
        layout.Add(titleBox, Placement.At(Top, new Vector2(0, -46), new Vector2(230, 56)));
        script.title = Ui.Label(titleBox, GameTexts.Format("LEVEL {0}", LevelRules.LevelCount), 36f, Ui.Accent);
        script.title.BestFit = true;
        script.title.MinFontSize = 22f;
        script.title.MaxFontSize = 36f;

        var lines = new BoardLine[11];
        for (int i = 0; i < lines.Length; i++) lines[i] = Line(b, layout, script, i, you: i == lines.Length - 1);
        script.lines = lines;

        var statusBox = Ui.Box("Estado", b, Middle, new Vector2(0, 20), new Vector2(820, 60));
        layout.Add(statusBox, Placement.At(Middle, new Vector2(0, 40), new Vector2(640, 60)));
        script.status = Ui.Label(statusBox, "", 28f, Color.White);
        script.status.BestFit = true;
        script.status.MinFontSize = 18f;
        script.status.MaxFontSize = 28f;
        cover.SetActive(false);
        return script;
    }

    private static BoardLine Line(Transform box, OrientationLayout layout, LeaderboardPanel script, int index, bool you)
    {
        float Center(float header, float line) => -(header + line * 0.5f + index * line + (you ? YouGap : 0f));
        var obj = new GameObject("Fila" + index, box);
        var rect = obj.AddComponent<UiRect>();
        new Placement(TopLeft, new Vector2(1, 1), new Vector2(0, Center(WideHeader, WideLine)), new Vector2(-20, WideLine - 2)).ApplyTo(rect);
        layout.Add(rect, new Placement(TopLeft, new Vector2(1, 1), new Vector2(0, Center(TallHeader, TallLine)), new Vector2(-20, TallLine - 6)));
        var line = new BoardLine { Root = obj, Background = Ui.Fill(obj, script.lineFace) };
        line.Rank = Ui.Label(Cell(obj, 0), "", 24f, Ui.Accent);
        line.Rank.BestFit = true;
        line.Rank.MinFontSize = 16f;
        line.Rank.MaxFontSize = 24f;
        line.Name = Ui.Label(Cell(obj, 1), "", 24f, Color.White, TextAlignment.MiddleLeft);
        line.Name.BestFit = true;
        line.Name.MinFontSize = 14f;
        line.Name.MaxFontSize = 24f;
        line.Points = Ui.Label(Cell(obj, 2), "", 24f, Color.White, TextAlignment.MiddleRight);
        var stars = Cell(obj, 3);
        line.Stars = new Image[3];
        for (int k = 0; k < 3; k++)
        {
            var star = Ui.Box("Estrella" + k, stars.Transform, new Vector2((k + 0.5f) / 3f, 0.5f), Vector2.Zero, new Vector2(26, 26));
            line.Stars[k] = Ui.Fill(star, Color.White, HudSprites.StarOff);
        }
        int at = index;
        var watchCell = Cell(obj, 4);
        line.Watch = Ui.Button("Ver", watchCell.Transform, Middle, Vector2.Zero, new Vector2(0, 0), GameTexts.Get("WATCH"), Ui.ButtonFace, () => script.Watch(at), 20f);
        line.Watch.GetComponent<UiRect>()!.Stretch(0, 0, 0, 0);
        obj.SetActive(false);
        return line;
    }

    private static GameObject Cell(GameObject line, int column)
    {
        var (from, to) = Columns[column];
        return Ui.Group("Columna" + column, line.Transform, new Vector2(from, 0), new Vector2(to, 1), Vector2.Zero, Vector2.Zero);
    }
}
