using TopBins.Platform;

namespace TopBins.Game;

/// <summary>The ad layer's objects in a scene: the mediation controller and its network controllers.</summary>
public sealed record AdLayerObjects(PubliController Controller, InAdmobController Admob);

/// <summary>
/// Builds the ad layer's objects. The first scene of a run calls it; the copies that a scene loaded
/// again makes stay passive and go with their scene, while the first ones survive.
/// </summary>
public static class AdLayer
{
    /// <summary>Scenes that carry a banner: the menus, never the pitch (it would cover the ball).</summary>
    public const string EscenasConBanners = "MenuNiveles,Shop_Ropa,Settings";

    public static AdLayerObjects Build()
    {
        var admobObject = new GameObject("AdmobController");
        var admob = admobObject.AddComponent<InAdmobController>();
        // The editor's mock banner and interstitial, switched by the editor-test operations.
        new GameObject("BannerEditorTests", admobObject.Transform).SetActive(false);
        new GameObject("InterstitialEditorTests", admobObject.Transform).SetActive(false);

        var controller = new GameObject("PubliController").AddComponent<PubliController>();
        controller.escenasConBanners = EscenasConBanners;
        controller.controladoresRedes.Add(admobObject);
        return new AdLayerObjects(controller, admob);
    }
}
