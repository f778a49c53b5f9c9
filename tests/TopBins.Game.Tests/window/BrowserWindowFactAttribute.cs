using TopBins.Platform.Tests.Desktop;

namespace TopBins.Game.Tests.Window;

/// <summary>A window test that also needs a browser for the pages: skipped, saying why, where there is none.</summary>
public sealed class BrowserWindowFactAttribute : FactAttribute
{
    public BrowserWindowFactAttribute()
    {
        if (AppRun.ScreenProblem is string problem) Skip = problem;
        else if (!OnPath("chromium") && !OnPath("chromium-browser"))
            Skip = "No chromium on PATH (apt-get install chromium; test.sh does it when run as root), so no ad page can be shown.";
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));
}
