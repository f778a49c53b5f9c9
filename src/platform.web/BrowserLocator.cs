namespace TopBins.Platform.Web;

/// <summary>Finds the browser to drive: the one the settings name, else a chromium or chrome on PATH.</summary>
public static class BrowserLocator
{
    public static readonly string[] Names = ["chromium", "chromium-browser", "google-chrome", "google-chrome-stable", "chrome"];

    /// <summary>The browser's path, or null with the reason in <paramref name="problem"/>.</summary>
    public static string? Find(string? configuredPath, string? pathVariable, out string problem)
    {
        problem = "";
        if (!string.IsNullOrWhiteSpace(configuredPath))
        {
            if (File.Exists(configuredPath)) return configuredPath;
            problem = $"The browser named in the settings, {configuredPath}, does not exist.";
            return null;
        }
        foreach (string folder in (pathVariable ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (string name in Names)
            {
                string candidate = Path.Combine(folder, name);
                if (File.Exists(candidate)) return candidate;
            }
        }
        problem = $"No browser was found on PATH (looked for {string.Join(", ", Names)}); install chromium or name a browser in the settings.";
        return null;
    }
}
