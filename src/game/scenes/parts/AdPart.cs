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

        var controller = new GameObject(ObjectNames.PubliController).AddComponent<PubliController>();
        controller.escenasConBanners = EscenasConBanners;
        controller.controladoresRedes.Add(admobObject);
        controller.controladoresRedes.Add(nuestra.GameObject);

        var analitica = new GameObject(ObjectNames.AnaliticaController).AddComponent<InAnaliticaController>();
        return new AdParts(controller, admob, nuestra, analitica);
    }
}
