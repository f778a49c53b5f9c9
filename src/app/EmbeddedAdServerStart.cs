using TopBins.AdServer;
using TopBins.Platform;

namespace TopBins;

/// <summary>
/// Runs the reference ad server inside the app when no server address is set, so a plain start
/// shows ads and registers the installation with nothing else to set up.
/// </summary>
public static class EmbeddedAdServerStart
{
    /// <summary>Reserves a loopback port and starts the server behind it off the main thread; null if even the port failed.</summary>
    public static EmbeddedAdServer? Begin(AppSettings settings)
    {
        EmbeddedAdServer server;
        try
        {
            server = AdServerApp.StartEmbedded(settings.EmbeddedAdServerOptions());
        }
        catch (Exception e)
        {
            Log.Error("Ad server: no loopback port to run on (" + e.Message + "); the game goes without ads.");
            return null;
        }
        Log.Info($"Ad server: {server.BaseAddress} (statistics at {server.BaseAddress}/stats)");
        server.Ready.ContinueWith(
            t => Log.Error("Ad server: could not start (" + t.Exception!.GetBaseException().Message + "); the game goes without ads."),
            TaskContinuationOptions.OnlyOnFaulted);
        return server;
    }
}
