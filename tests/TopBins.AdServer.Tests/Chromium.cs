using PuppeteerSharp;

namespace TopBins.AdServer.Tests;

/// <summary>Debian's chromium, driven headless through PuppeteerSharp, for the tests that open pages.</summary>
internal static class Chromium
{
    public const string Path = "/usr/bin/chromium";
    public const string Missing = "no chromium to open the pages in (Debian: apt-get install chromium)";

    public static bool Installed => File.Exists(Path);

    public static Task<IBrowser> LaunchAsync(int width, int height) => Puppeteer.LaunchAsync(new LaunchOptions
    {
        ExecutablePath = Path,
        Headless = true,
        Pipe = true,
        // Root cannot keep chromium's sandbox; any other user keeps it.
        Args = Environment.UserName == "root" ? ["--no-sandbox"] : [],
        DefaultViewport = new ViewPortOptions { Width = width, Height = height },
        Timeout = 30_000,
    });
}
