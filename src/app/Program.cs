using TopBins.Platform;

namespace TopBins;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.EchoToStandardError = true;
        using var host = new WindowedHost(WindowedHostOptions.FromEnvironment());
        if (!host.IsOpen) return 1;
        // The demonstration scene stands in until the game's scenes are registered here.
        DemoScene.Register();
        host.LoadScene(DemoScene.Name);
        return host.Run();
    }
}
