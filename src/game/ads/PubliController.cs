using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The way into the ad layer from the game. Until the mediation lands, asking for an
/// interstitial only logs the request.
/// </summary>
public class PubliController : Component
{
    public static void cargarInter(int i) => Log.Info("aaa11: Cargando Inter " + i);
}
