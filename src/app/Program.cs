using TopBins.Platform;

namespace TopBins;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.EchoToStandardError = true;
        // Until the window lands, the app runs a short headless demonstration of the engine loop.
        using var host = new HeadlessHost();
        Log.Info(Application.ProductName + ": headless demonstration (no window yet)");
        host.RunFor(1f);
        Log.Info($"Ran {host.FramesStepped} frames, {Time.SinceStart:0.00} s of game time.");
        return 0;
    }
}
