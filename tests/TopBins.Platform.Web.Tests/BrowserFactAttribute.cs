namespace TopBins.Platform.Web.Tests;

/// <summary>A test that drives a real browser: skipped, saying why, where none is installed.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public static string? Browser { get; } = BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH"), out _);

    public BrowserFactAttribute()
    {
        if (Browser == null)
            Skip = "No chromium on PATH (apt-get install chromium; test.sh does it when run as root), so no page can be opened.";
    }
}
