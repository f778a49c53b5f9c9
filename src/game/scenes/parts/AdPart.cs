using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What <see cref="AdPart.Build"/> made: the mediation controller and the mobile ad network's controller.</summary>
public sealed record AdParts(PubliController Controller, InAdmobController Admob);

/// <summary>
/// The ad layer's objects. The run's first scene calls it; in a scene loaded again the copies stay
/// passive and go with their scene, while the first ones survive every change.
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

        var controller = new GameObject(ObjectNames.PubliController).AddComponent<PubliController>();
        controller.escenasConBanners = EscenasConBanners;
        controller.controladoresRedes.Add(admobObject);
        return new AdParts(controller, admob);
    }
}
