using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What <see cref="InterfacePart.Build"/> made: what the level's components drive.</summary>
public sealed record InterfaceParts(
    GameObject Canvas,
    CanvasGameControl Control,
    Slider PointsBar,
    Text PointsText,
    Text PointsAnimated,
    Animator PointsAnimator,
    Text BallsText,
    GameObject BlockingImage,
    GameObject PausePanel,
    GameScript Script,
    SaveNotice SaveNotice);

/// <summary>
/// The level's heads-up display: the points bar with its star markers at the top-left, the score in
/// the middle, the balls left and the menu, retry and pause buttons at the top-right, and the pause,
/// loading, blocking and end-of-level panels over everything.
/// </summary>
public static class InterfacePart
{
    private static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1), Middle = new(0.5f, 0.5f), Bottom = new(0.5f, 0);

    // The level's own buttons, left to right at the top-right.
    private static readonly ButtonRow<GameScript>[] LevelButtons =
    {
        new("Volver", TopRight, new(-240, -104), new(100, 44), "MENU", Ui.ButtonAlt, s => s.volver, 20f),
        new("Restart", TopRight, new(-134, -104), new(100, 44), "RETRY", Ui.ButtonAlt, s => s.restart, 20f),
        new("Pausa", TopRight, new(-40, -104), new(72, 44), "II", Ui.ButtonAlt, s => s.PausaPulsado, 22f),
    };

    // The end-of-level panel's star row, by child index: star 1 sits on the left and lights first.
    private static readonly (int child, string name, Vector2 center, float size)[] ResultStars =
    {
        (LevelCanvasChildren.Star3, "Estrella3", new(150, 70), 120f),
        (LevelCanvasChildren.Star2, "Estrella2", new(0, 95), 140f),
        (LevelCanvasChildren.Star1, "Estrella1", new(-150, 70), 120f),
    };

    // Its buttons: retry and menu do what the level's own buttons do.
    private static readonly (int child, ButtonRow<CanvasGameControl> button)[] ResultButtons =
    {
        (LevelCanvasChildren.RetryButton, new("Reintentar", Bottom, new(-200, 56), new(170, 62), "RETRY", Ui.ButtonAlt, _ => RestartLevel)),
        (LevelCanvasChildren.MenuButton, new("Menu", Bottom, new(-10, 56), new(170, 62), "MENU", Ui.ButtonAlt, _ => BackToMenu)),
        (LevelCanvasChildren.NextButton, new("Siguiente", Bottom, new(190, 56), new(190, 62), "NEXT", Ui.ButtonFace, c => c.nextLevelPulsado)),
    };

    public static InterfaceParts Build(int nivel)
    {
        var canvas = Ui.Canvas(ObjectNames.Canvas);
        var control = canvas.AddComponent<CanvasGameControl>();
        control.nivel_actual = nivel;
        var script = canvas.AddComponent<GameScript>();
        script.nivel_actual = nivel;
        Transform root = canvas.Transform;

        var (bar, slider) = BuildPointsBar(root);

        // ---- the score, and the "+N" that pops over it ----
        var pointsPanel = Ui.Box("Puntuacion", root, Top, new Vector2(0, -58), new Vector2(200, 88));
        Ui.Fill(pointsPanel, Ui.Panel);
        var caption = Ui.Box("Titulo", pointsPanel.Transform, Top, new Vector2(0, -16), new Vector2(200, 24));
        Ui.Label(caption, GameTexts.Get("POINTS"), 17f, new Color(0.7f, 0.78f, 0.9f));
        var pointsValue = Ui.Box("PointsTextUI", pointsPanel.Transform, Middle, new Vector2(0, -10), new Vector2(200, 56));
        var pointsText = Ui.Label(pointsValue, "0", 44f, Color.White);
        var popupObject = Ui.Box("PointsTextAnimated", root, Top, new Vector2(0, -136), new Vector2(220, 60));
        var popupText = Ui.Label(popupObject, "", 46f, Ui.Accent);
        var popupAnimator = FigureAnimations.AddAnimator(popupObject, FigureAnimations.PointsPopup());
        popupObject.AddComponent<PointsPopup>();

        // ---- balls left and the level's buttons ----
        var balls = Ui.Box("Bolas", root, TopRight, new Vector2(-110, -40), new Vector2(180, 56));
        Ui.Fill(balls, Ui.Panel);
        Ui.Fill(Ui.Box("Icono", balls.Transform, new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(38, 38)), Color.White, HudSprites.Ball);
        var ballsText = Ui.Label(Ui.Box("numTiros", balls.Transform, Middle, new Vector2(24, 0), new Vector2(110, 50)), "0", 34f, Color.White);
        var buttons = LevelButtons.Select(b => b.Build(root, script)).ToArray();
        var layout = canvas.AddComponent<HudLayout>();
        layout.canvas = canvas.GetComponent<Canvas>();
        layout.points = pointsPanel.GetComponent<UiRect>();
        layout.popup = popupObject.GetComponent<UiRect>();
        layout.buttons = buttons.Select(b => b.GetComponent<UiRect>()!).ToArray();

        // ---- the panels over the play ----
        var pause = Ui.Stretch(ObjectNames.PanelPausa, root);
        // The pause panel only covers the screen: presses outside its button still reach the pitch.
        Ui.Fill(pause, new Color(0f, 0f, 0f, 0.55f));
        Ui.Label(Ui.Box("Titulo", pause.Transform, Middle, new Vector2(0, 70), new Vector2(600, 80)), GameTexts.Get("PAUSED"), 60f, Color.White);
        Ui.Button("Continuar", pause.Transform, Middle, new Vector2(0, -30), new Vector2(240, 64), GameTexts.Get("RESUME"), Ui.ButtonFace, script.PausaPulsado);
        pause.SetActive(false);
        script.panelPausa = pause;

        var blocking = Ui.Stretch(ObjectNames.ImagenBloqueo, root);
        Ui.Fill(blocking, new Color(0f, 0f, 0f, 0.25f), raycastTarget: true);
        blocking.SetActive(false);

        var end = BuildEndPanel(root, control);

        var loading = Ui.Stretch(ObjectNames.Loading, root);
        Ui.Fill(loading, new Color(0.02f, 0.04f, 0.08f, 0.92f), raycastTarget: true);
        Ui.Label(Ui.Box("Texto", loading.Transform, Middle, Vector2.Zero, new Vector2(500, 80)), GameTexts.Get("Loading..."), 40f, Color.White);
        loading.SetActive(false);

        var notice = BuildSaveNotice(canvas);

        control.PanelFinJuego = end;
        control.BarraPuntuacion = bar;
        control.Loading = loading;
        control.estrellaOn = HudSprites.StarOn;

        return new InterfaceParts(canvas, control, slider, pointsText, popupText, popupAnimator, ballsText, blocking, pause, script, notice);
    }

    /// <summary>
    /// A thin strip along the bottom, over everything (the results panel included) and hidden while
    /// saving works: it says that progress cannot be saved and why. It never takes a press.
    /// </summary>
    private static SaveNotice BuildSaveNotice(GameObject canvas)
    {
        var strip = Ui.Group("AvisoGuardado", canvas.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(16, 10), new Vector2(-16, 44));
        Ui.Fill(strip, new Color(0.06f, 0.09f, 0.16f, 0.9f));
        var mark = Ui.Group("Marca", strip.Transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0), new Vector2(34, 0));
        Ui.Fill(mark, Ui.Accent);
        Ui.Label(Ui.Stretch("Texto", mark.Transform), "!", 24f, new Color(0.06f, 0.09f, 0.16f));
        var textObject = Ui.Group("Texto", strip.Transform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(46, 2), new Vector2(-10, -2));
        var text = Ui.Label(textObject, "", 18f, Color.White, TextAlignment.MiddleLeft);
        // A tall screen has less room across: the sentence shrinks a little rather than running out.
        text.BestFit = true;
        text.MinFontSize = 12f;
        text.MaxFontSize = 18f;
        strip.SetActive(false);
        var notice = canvas.AddComponent<SaveNotice>();
        notice.panel = strip;
        notice.text = text;
        return notice;
    }

    /// <summary>The points bar: its background, the slider, then a marker (star, points label) per star step.</summary>
    private static (GameObject bar, Slider slider) BuildPointsBar(Transform root)
    {
        const float width = 470f, inset = 22f;
        var bar = Ui.Box(ObjectNames.BarraPuntuacion, root, TopLeft, new Vector2(260, -62), new Vector2(width, 96));
        Ui.Fill(Ui.Stretch("Fondo", bar.Transform), Ui.Panel);
        var sliderObject = Ui.Group("SliderPuntos", bar.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(inset, 16), new Vector2(-inset, 36));
        Ui.Fill(sliderObject, new Color(0.32f, 0.38f, 0.5f));
        var fill = Ui.Stretch("Fill", sliderObject.Transform);
        Ui.Fill(fill, Ui.Accent);
        var slider = sliderObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = LevelRules.BarMaximum;
        slider.Interactable = false;
        slider.FillRect = fill.GetComponent<UiRect>();
        slider.Value = 0f;
        float barWidth = width - 2f * inset;
        for (int i = 0; i < LevelRules.StarSteps.Count; i++)
        {
            float step = LevelRules.StarSteps[i];
            float x = inset + barWidth * step / LevelRules.BarMaximum - width * 0.5f;
            var marker = Ui.Box("Marcador" + step, bar.Transform, Bottom, new Vector2(x, 62), new Vector2(60, 44));
            Ui.ExpectChild(marker, LevelCanvasChildren.BarFirstMarker + i);
            var star = Ui.Box("Estrella", marker.Transform, Middle, new Vector2(-12, 0), new Vector2(34, 34));
            Ui.ExpectChild(star, LevelCanvasChildren.MarkerStar);
            Ui.Fill(star, Color.White, HudSprites.StarOff);
            var label = Ui.Box("Puntos", marker.Transform, Middle, new Vector2(20, 0), new Vector2(44, 30));
            Ui.Label(label, "", 18f, Color.White, TextAlignment.MiddleLeft);
        }
        return (bar, slider);
    }

    /// <summary>
    /// The end-of-level panel: the star row (stars, level title, buttons) and the coin group (the
    /// balance with the "+50" payment under it), each child where <see cref="LevelCanvasChildren"/> says.
    /// </summary>
    private static GameObject BuildEndPanel(Transform root, CanvasGameControl control)
    {
        var end = Ui.Stretch(ObjectNames.PanelFinJuego, root);
        Ui.Fill(end, new Color(0f, 0f, 0f, 0.45f), raycastTarget: true);

        var row = Ui.Box("Estrellas", end.Transform, Middle, new Vector2(0, 10), new Vector2(640, 430));
        Ui.ExpectChild(row, LevelCanvasChildren.StarRow);
        Ui.Fill(row, Ui.Panel);
        foreach (var (child, name, center, size) in ResultStars)
        {
            var star = Ui.Box(name, row.Transform, Middle, center, new Vector2(size, size));
            Ui.ExpectChild(star, child);
            Ui.Fill(star, Color.White, HudSprites.StarOff);
        }
        var title = Ui.Box("Nivel", row.Transform, Top, new Vector2(0, -32), new Vector2(600, 50));
        Ui.ExpectChild(title, LevelCanvasChildren.LevelTitle);
        Ui.Label(title, GameTexts.Get("LEVEL"), 40f, Ui.Accent);
        foreach (var (child, button) in ResultButtons) Ui.ExpectChild(button.Build(row.Transform, control), child);

        var coins = Ui.Box("Monedas", end.Transform, Middle, new Vector2(0, -52), new Vector2(300, 60));
        Ui.ExpectChild(coins, LevelCanvasChildren.CoinGroup);
        var balance = Ui.Box("Saldo", coins.Transform, Middle, new Vector2(24, 0), new Vector2(200, 56));
        Ui.ExpectChild(balance, LevelCanvasChildren.Balance);
        Ui.Label(balance, "0", 40f, Color.White, TextAlignment.MiddleLeft);
        var payment = Ui.Box("Pago", balance.Transform, Middle, new Vector2(150, 0), new Vector2(120, 50));
        Ui.ExpectChild(payment, LevelCanvasChildren.Payment);
        Ui.Label(payment, "", 36f, Ui.Accent);
        FigureAnimations.AddAnimator(payment, FigureAnimations.PointsPopup());
        payment.AddComponent<PointsPopup>().rise = 40f;
        Ui.Fill(Ui.Box("Icono", coins.Transform, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(46, 46)), Color.White, HudSprites.CoinIcon);

        end.AddComponent<StartsHidden>();
        return end;
    }

    // The panel's retry and menu buttons do what the level's own buttons do.
    private static void RestartLevel() => GameObject.FindObjectOfType<GameScript>()?.restart();

    private static void BackToMenu() => GameObject.FindObjectOfType<GameScript>()?.volver();
}
