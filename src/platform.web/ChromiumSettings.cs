namespace TopBins.Platform.Web;

/// <summary>How the real web views find and drive their browser.</summary>
public sealed record ChromiumSettings
{
    /// <summary>The browser's executable; null looks for one on PATH.</summary>
    public string? BrowserPath { get; init; }

    /// <summary>The PATH searched when no browser is named; null reads the process's.</summary>
    public string? SearchPath { get; init; }

    /// <summary>The longest the browser may take to start.</summary>
    public TimeSpan LaunchTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>The longest any one call to the browser may take (open a page, run a script, click).</summary>
    public TimeSpan CallTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The longest a page may take to load.</summary>
    public TimeSpan LoadTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>JPEG quality of the page's frames, 1 to 100.</summary>
    public int FrameQuality { get; init; } = 80;
}
