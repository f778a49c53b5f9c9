using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What <see cref="AdPart.Build"/> made: the mediation controller, the two network controllers and the install registration.</summary>
public sealed record AdParts(PubliController Controller, InAdmobController Admob, InNuestraController Nuestra, InAnaliticaController Analitica);

/// <summary>
/// The ad layer's objects. The run's first scene calls it; in a scene loaded again the copies stay
/// passive and go with their scene, while the first ones survive every change. The install
/// registration is not kept: each copy that starts sends the registration again until it is confirmed.
/// </summary>
public static class AdPart
{
    /// <summary>Scenes that carry a banner: the menus, never the pitch, where it would cover the ball.</summary>
    public const string EscenasConBanners = SceneNames.MenuNiveles + "," + SceneNames.ShopRopa + "," + SceneNames.Settings;

    public static AdParts Build()
    {
        var admobObject = new GameObject(ObjectNames.AdmobController);
        var admob = admobObject.AddComponent<InAdmobController>();
        new GameObject(ObjectNames.BannerEditorTests, admobObject.Transform).SetActive(false);
        new GameObject(ObjectNames.InterstitialEditorTests, admobObject.Transform).SetActive(false);

        var nuestra = new GameObject(ObjectNames.NuestraController).AddComponent<InNuestraController>();
        NuestraOverlay(nuestra);

        var controller = new GameObject(ObjectNames.PubliController).AddComponent<PubliController>();
        controller.escenasConBanners = EscenasConBanners;
        controller.controladoresRedes.Add(admobObject);
        controller.controladoresRedes.Add(nuestra.GameObject);

        var analitica = new GameObject(ObjectNames.AnaliticaController).AddComponent<InAnaliticaController>();
        // Like the registration, the plays the scores server did not take go out as the run starts.
        new GameObject("ScoresOutbox").AddComponent<ScoresOutbox>();
        return new AdParts(controller, admob, nuestra, analitica);
    }

    /// <summary>Above every menu and level canvas.</summary>
    public const int OverlaySortOrder = 100;

    /// <summary>
    /// The in-house interstitial's overlay (child 0 of the network's object, off until an
    /// interstitial shows): a dark screen under the page, the holder that takes the page's object
    /// (its child 0) and the close button (its child 1), which the network places in the top strip.
    /// The overlay's canvas counts in screen pixels, as the network's insets do.
    /// </summary>
    private static void NuestraOverlay(InNuestraController nuestra)
    {
        var overlay = Ui.Canvas(ObjectNames.InterNuestra, OverlaySortOrder);
        overlay.Transform.SetParent(nuestra.Transform);
        var canvas = overlay.GetComponent<Canvas>()!;
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ConstantScaleFactor = 1f;
        // Takes the presses on the strip, so the interface below it gets none.
        Ui.Fill(overlay, new Color(0.04f, 0.05f, 0.08f, 0.92f), raycastTarget: true);
        Ui.ExpectChild(overlay, 0);

        var holder = new GameObject(ObjectNames.InterNuestraHolder, overlay.Transform);
        Ui.ExpectChild(holder, 0);

        var boton = Ui.Button(ObjectNames.BotonCerrarInter, overlay.Transform, new Vector2(0f, 1f), new Vector2(22f, -22f), new Vector2(45f, 45f),
            "X", new Color(0.92f, 0.92f, 0.94f), nuestra.clickCerrarInter, fontSize: 26f);
        boton.GetComponentInChildren<Text>()!.Color = new Color(0.1f, 0.12f, 0.18f);
        Ui.ExpectChild(boton.GameObject, 1);
        overlay.SetActive(false);
    }
}
