namespace TopBins.Platform.Tests.Desktop;

/// <summary>A test that needs a real window: skipped, saying why, where no virtual screen can be started.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!AppRun.XvfbAvailable)
            Skip = "xvfb-run is not installed (apt-get install xvfb; test.sh does it when run as root), so no window can be opened.";
    }
}
