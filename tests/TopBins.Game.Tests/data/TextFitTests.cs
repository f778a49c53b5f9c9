using TopBins.Game.Tests.Menus;
using TopBins.Platform;

namespace TopBins.Game.Tests.Data;

/// <summary>
/// Every text of every screen, hidden panels included, in both languages and at the four screen
/// sizes, measured with the window font's own widths: each fits its box at the size it is painted
/// (a text that shrinks to fit is painted at its minimum when nothing larger fits), lies on the
/// screen, and a Spanish screen shows no English text the catalogue has a Spanish one for.
/// </summary>
public sealed class TextFitTests
{
    private static readonly string[] Scenes =
        { SceneNames.Splash, SceneNames.Settings, SceneNames.MenuNiveles, SceneNames.ShopRopa, SceneNames.GameScene, SceneNames.GameSceneTraining };

    // Every sentence the store can give for a save problem; the strip shows the widest.
    private static readonly string[] SaveProblems =
        new[] { "permission denied", "its folder cannot be made", "the path is too long", "the disk is full",
                "it is locked by another program", "a folder is in the way", "input/output error" }
        .SelectMany(reason => new[]
        {
            "Progress cannot be saved: the save file cannot be read (" + reason + ").",
            "Progress cannot be saved: the save file cannot be written (" + reason + ").",
        }).ToArray();

    public static TheoryData<string, string, int, int> Screens()
    {
        var data = new TheoryData<string, string, int, int>();
        foreach (string scene in Scenes)
            foreach (string language in new[] { GameTexts.EnglishCode, GameTexts.SpanishCode })
                foreach (var (w, h) in new[] { (1280, 720), (720, 1280), (1920, 1080), (1024, 768) })
                    data.Add(scene, language, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryTextFitsItsBoxOnScreen(string scene, string language, int width, int height)
    {
        using var menu = new MenuFixture(width, height, seed: () =>
        {
            Prefs.SetString(ProgressKeys.Idioma, language);
            // Two-digit level and a five-digit balance: the widest the level's texts get in play.
            Prefs.SetInt(ProgressKeys.NivelTotal, 50);
            Prefs.SetInt(ProgressKeys.Nivel, 50);
            Prefs.SetInt(ProgressKeys.MonedasTotales, 12350);
            Prefs.SetInt(ProgressKeys.Publicidad, 1);
        });
        menu.Open(scene);
        // The widest each text of the scores gets: a full board, a sixteen-letter nickname being typed, the panel's rank.
        if (scene == SceneNames.MenuNiveles) MenuLayoutTests.OpenFullBoard();
        if (GameObject.FindObjectOfType<NicknameField>() is { } field)
        {
            field.Pressed();
            field.Type(new string('W', 16));
        }
        if (GameObject.FindObjectOfType<LevelScore>() is { standing: { } standing }) standing.Value = GameTexts.Format("BEST {0} · YOU #{1}", 999_999, 99_999);
        if (scene == SceneNames.GameScene) Assert.NotNull(GameObject.FindObjectOfType<LevelScore>());
        // A watched replay's caption with the widest nickname and points.
        if (scene == SceneNames.GameScene) ReplayWatch.BuildCaption(GameTexts.Format(ReplayWatch.Caption, new string('W', 16), 999_999));
        if (GameObject.FindObjectOfType<SaveNotice>() is { } notice)
            notice.text.Value = SaveProblems.Select(GameTexts.SaveProblem).MaxBy(s => FontMetrics.DejaVuSans.Value.Measure(s, 10f).X)!;

        var painter = new MeasuringPainter();
        UiSystem.PaintAll(painter);

        Assert.NotEmpty(painter.Texts);
        var faults = new List<string>();
        foreach (var (text, rect, size) in painter.Texts)
        {
            var needed = FontMetrics.DejaVuSans.Value.Measure(text, size);
            if (needed.X > rect.Width + 0.5f || needed.Y > rect.Height + 0.5f)
                faults.Add($"\"{text}\" needs {needed.X:0}x{needed.Y:0} at {size:0.#} px in {rect.Width:0}x{rect.Height:0}");
            if (rect.X < -0.5f || rect.Y < -0.5f || rect.XMax > width + 0.5f || rect.YMax > height + 0.5f)
                faults.Add($"\"{text}\" at {rect} leaves the screen");
            if (language == GameTexts.SpanishCode && GameTexts.Keys.Contains(text) && GameTexts.In(GameLanguage.Spanish, text) != text)
                faults.Add($"\"{text}\" is shown in English");
        }
        faults.AddRange(Log.Entries.Where(e => e.Text.StartsWith("No Spanish text", StringComparison.Ordinal)).Select(e => e.Text));
        Assert.True(faults.Count == 0, $"{scene} in {language} on {width}x{height}:\n" + string.Join("\n", faults));
    }
}
