/*
 * Builds the level's whole interface in code, as a tree of objects under one canvas. Build first
 * puts the controlling components on the canvas so that buttons can be bound to their methods,
 * then makes the score bar, score, counter and buttons, then the panels that cover them.
 * BuildEndPanel makes the results panel, whose retry and menu presses look up the level's
 * GameScript when they happen. Creation order matters throughout, because child positions follow
 * it and some of them are relied on as indices. Finished pieces are stored in the components or
 * returned in one record for the caller to drive.
 */
using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What the level's interface hands to the components that drive it.</summary>
internal sealed record GameHudObjects(
    GameObject Canvas,
    CanvasGameControl Control,
    Slider PointsBar,
    Text PointsText,
    Text PointsAnimated,
    Animator PointsAnimator,
    Text BallsText,
    GameObject BlockingImage,
    GameObject PausePanel,
    GameScript Script);

/// <summary>
/// The level's heads-up display: the points bar with its three star markers at the top-left, the
/// score in the middle, the balls left and the menu, retry and pause buttons at the top-right, and
/// the pause, loading, blocking and end-of-level panels over everything.
/// </summary>
internal static class GameHud
{
    /// <summary>
    /// Anchors are shares of the parent with y growing upward, so offsets from the top edge are
    /// negative in y to go down, and offsets from the right edge are negative in x to go left.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1), Middle = new(0.5f, 0.5f);

    public static GameHudObjects Build()
    {
        var canvas = Ui.Canvas("Canvas");
        // Both components must exist before any button is made: the handlers below are methods of
        // these two instances. Their panel fields stay unset until the panels are built further
        // down.
        var control = canvas.AddComponent<CanvasGameControl>();
        var script = canvas.AddComponent<GameScript>();
        Transform root = canvas.Transform;

        // ---- points bar: background, the bar, then the three star markers (children 2, 3, 4) ----
        var bar = Ui.Box("BarraPuntuacion", root, TopLeft, new Vector2(260, -62), new Vector2(470, 96));
        Ui.Fill(Ui.Stretch("Fondo", bar.Transform), Ui.Panel);
        // Anchored along the bottom edge with 22 units cut from each side: a strip 426 wide and 20
        // high (16 to 36) inside the 470-wide bar. The marker positions below repeat these
        // numbers, so change them together.
        var sliderObject = Ui.Group("SliderPuntos", bar.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(22, 16), new Vector2(-22, 36));
        Ui.Fill(sliderObject, new Color(0.32f, 0.38f, 0.5f));
        var fill = Ui.Stretch("Fill", sliderObject.Transform);
        Ui.Fill(fill, Ui.Accent);
        var slider = sliderObject.AddComponent<Slider>();
        // The scale runs from 0 to 10 whatever the level's points are, and the markers stand at 4,
        // 7 and 10 on the same scale.
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        // The bar only displays a value; the player cannot drag it.
        slider.Interactable = false;
        slider.FillRect = fill.GetComponent<UiRect>();
        slider.Value = 0f;
        float barLeft = 22f, barWidth = 470f - 44f;
        foreach (float step in new[] { 4f, 7f, 10f })
        {
            // Turns a step into an offset from the bar's middle, half of 470 being 235. Step 4
            // gives 22 + 170.4 - 235 = -42.6, step 7 gives 85.2, and step 10 gives 213, exactly
            // the strip's right end.
            float x = barLeft + barWidth * step / 10f - 235f;
            var marker = Ui.Box("Marcador" + step, bar.Transform, new Vector2(0.5f, 0), new Vector2(x, 62), new Vector2(60, 44));
            var star = Ui.Box("Estrella", marker.Transform, Middle, new Vector2(-12, 0), new Vector2(34, 34));
            Ui.Fill(star, Color.White, HudSprites.StarOff);
            var label = Ui.Box("Puntos", marker.Transform, Middle, new Vector2(20, 0), new Vector2(44, 30));
            Ui.Label(label, "", 18f, Color.White, TextAlignment.MiddleLeft);
        }

        // ---- the score, and the "+N" that pops over it ----
        var pointsPanel = Ui.Box("Puntuacion", root, Top, new Vector2(0, -58), new Vector2(200, 88));
        Ui.Fill(pointsPanel, Ui.Panel);
        var caption = Ui.Box("Titulo", pointsPanel.Transform, Top, new Vector2(0, -16), new Vector2(200, 24));
        Ui.Label(caption, "POINTS", 17f, new Color(0.7f, 0.78f, 0.9f));
        var pointsValue = Ui.Box("PointsTextUI", pointsPanel.Transform, Middle, new Vector2(0, -10), new Vector2(200, 56));
        var pointsText = Ui.Label(pointsValue, "0", 44f, Color.White);
        // A child of the canvas, not of the score panel, so moving that panel does not carry it
        // along; the layout component below is handed both rectangles.
        var popupObject = Ui.Box("PointsTextAnimated", root, Top, new Vector2(0, -136), new Vector2(220, 60));
        var popupText = Ui.Label(popupObject, "", 46f, Ui.Accent);
        var popupAnimator = FigureAnimations.AddAnimator(popupObject, FigureAnimations.PointsPopup());
        popupObject.AddComponent<PointsPopup>();

        // ---- balls left and the level's buttons ----
        var balls = Ui.Box("Bolas", root, TopRight, new Vector2(-110, -40), new Vector2(180, 56));
        Ui.Fill(balls, Ui.Panel);
        Ui.Fill(Ui.Box("Icono", balls.Transform, new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(38, 38)), Color.White, HudSprites.Ball);
        var ballsText = Ui.Label(Ui.Box("numTiros", balls.Transform, Middle, new Vector2(24, 0), new Vector2(110, 50)), "0", 34f, Color.White);
        var buttons = new[]
        {
            Ui.Button("Volver", root, TopRight, new Vector2(-240, -104), new Vector2(100, 44), "MENU", Ui.ButtonAlt, script.volver, 20f),
            Ui.Button("Restart", root, TopRight, new Vector2(-134, -104), new Vector2(100, 44), "RETRY", Ui.ButtonAlt, script.restart, 20f),
            Ui.Button("Pausa", root, TopRight, new Vector2(-40, -104), new Vector2(72, 44), "II", Ui.ButtonAlt, script.PausaPulsado, 22f),
        };
        // Receives the score, the popup and the three buttons, in the order menu, retry, pause.
        // The points bar and the ball counter are not handed over.
        var layout = canvas.AddComponent<HudLayout>();
        layout.canvas = canvas.GetComponent<Canvas>();
        layout.points = pointsPanel.GetComponent<UiRect>();
        layout.popup = popupObject.GetComponent<UiRect>();
        layout.buttons = buttons.Select(b => b.GetComponent<UiRect>()!).ToArray();

        // ---- the panels over the play ----
        var pause = Ui.Stretch("PanelPausa", root);
        // The pause panel only covers the screen: presses outside its button still reach the pitch.
        Ui.Fill(pause, new Color(0f, 0f, 0f, 0.55f));
        Ui.Label(Ui.Box("Titulo", pause.Transform, Middle, new Vector2(0, 70), new Vector2(600, 80)), "PAUSED", 60f, Color.White);
        // Bound to the same handler as the pause button, so that one method has to serve both
        // pausing and resuming.
        Ui.Button("Continuar", pause.Transform, Middle, new Vector2(0, -30), new Vector2(240, 64), "RESUME", Ui.ButtonFace, script.PausaPulsado);
        pause.SetActive(false);
        script.panelPausa = pause;

        // Unlike the pause panel, this one is a raycast target, so while active it takes the
        // presses that would reach what lies beneath.
        var blocking = Ui.Stretch("ImagenBloqueo", root);
        Ui.Fill(blocking, new Color(0f, 0f, 0f, 0.25f), raycastTarget: true);
        blocking.SetActive(false);

        var end = BuildEndPanel(root, control);

        // Made last under the canvas, after the end panel, and also a raycast target.
        var loading = Ui.Stretch("Loading", root);
        Ui.Fill(loading, new Color(0.02f, 0.04f, 0.08f, 0.92f), raycastTarget: true);
        Ui.Label(Ui.Box("Texto", loading.Transform, Middle, Vector2.Zero, new Vector2(500, 80)), "Loading...", 40f, Color.White);
        loading.SetActive(false);

        // Only now do all these objects exist. The bar is passed whole, so its child order
        // (background, strip, then markers) must be kept.
        control.PanelFinJuego = end;
        control.BarraPuntuacion = bar;
        control.Loading = loading;
        control.estrellaOn = HudSprites.StarOn;

        return new GameHudObjects(canvas, control, slider, pointsText, popupText, popupAnimator, ballsText, blocking, pause, script);
    }

    /// <summary>
    /// The end-of-level panel. Child 0 is the star row (stars 3, 2, 1 as children 0, 1, 2; the level
    /// title as child 3; retry, menu and next-level buttons as children 4, 5, 6); child 1 holds the
    /// coin balance (its child 0) with the "+50" payment text under it.
    /// </summary>
    private static GameObject BuildEndPanel(Transform root, CanvasGameControl control)
    {
        var end = Ui.Stretch("PanelFinJuego", root);
        Ui.Fill(end, new Color(0f, 0f, 0f, 0.45f), raycastTarget: true);

        var row = Ui.Box("Estrellas", end.Transform, Middle, new Vector2(0, 10), new Vector2(640, 430));
        // The background goes on the row itself rather than in a child, which keeps the first star
        // at index 0.
        Ui.Fill(row, Ui.Panel);
        // Star 1 sits on the left and lights first.
        Ui.Fill(Ui.Box("Estrella3", row.Transform, Middle, new Vector2(150, 70), new Vector2(120, 120)), Color.White, HudSprites.StarOff);
        Ui.Fill(Ui.Box("Estrella2", row.Transform, Middle, new Vector2(0, 95), new Vector2(140, 140)), Color.White, HudSprites.StarOff);
        Ui.Fill(Ui.Box("Estrella1", row.Transform, Middle, new Vector2(-150, 70), new Vector2(120, 120)), Color.White, HudSprites.StarOff);
        Ui.Label(Ui.Box("Nivel", row.Transform, Top, new Vector2(0, -32), new Vector2(600, 50)), "LEVEL", 40f, Ui.Accent);
        Ui.Button("Reintentar", row.Transform, new Vector2(0.5f, 0), new Vector2(-200, 56), new Vector2(170, 62), "RETRY", Ui.ButtonAlt, RestartLevel);
        Ui.Button("Menu", row.Transform, new Vector2(0.5f, 0), new Vector2(-10, 56), new Vector2(170, 62), "MENU", Ui.ButtonAlt, BackToMenu);
        Ui.Button("Siguiente", row.Transform, new Vector2(0.5f, 0), new Vector2(190, 56), new Vector2(190, 62), "NEXT", Ui.ButtonFace, control.nextLevelPulsado);

        // Must follow the star row to be the end panel's child 1.
        var coins = Ui.Box("Monedas", end.Transform, Middle, new Vector2(0, -52), new Vector2(300, 60));
        var balance = Ui.Box("Saldo", coins.Transform, Middle, new Vector2(24, 0), new Vector2(200, 56));
        Ui.Label(balance, "0", 40f, Color.White, TextAlignment.MiddleLeft);
        var payment = Ui.Box("Pago", balance.Transform, Middle, new Vector2(150, 0), new Vector2(120, 50));
        Ui.Label(payment, "", 36f, Ui.Accent);
        FigureAnimations.AddAnimator(payment, FigureAnimations.PointsPopup());
        payment.AddComponent<PointsPopup>().rise = 40f;
        // Created after the balance, which therefore stays child 0.
        Ui.Fill(Ui.Box("Icono", coins.Transform, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(46, 46)), Color.White, HudSprites.CoinIcon);

        // This panel is not deactivated here as the pause, blocking and loading panels are; it
        // gets this component instead, once its children are in place.
        end.AddComponent<StartsHidden>();
        return end;
    }

    // The panel's retry and menu buttons do what the level's own buttons do.
    private static void RestartLevel() => GameObject.FindObjectOfType<GameScript>()?.restart();

    /// <summary>
    /// The script is searched for at each press, since the end panel is built with only the control
    /// at hand; if none is found, the press does nothing.
    /// </summary>
    private static void BackToMenu() => GameObject.FindObjectOfType<GameScript>()?.volver();
}
