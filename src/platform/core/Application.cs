using System.Diagnostics;

namespace TopBins.Platform;

/// <summary>What the game knows of the program around it: its name, its data folder, quitting and links.</summary>
public static class Application
{
    public const string ProductName = "Top Bins";

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Opens a web link. Replaced in tests; by default the desktop's own handler.</summary>
    public static Action<string> UrlOpener { get; set; } = OpenWithDesktopHandler;

    public static void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens a web link (http or https only; anything else is refused with a line in the log).
    /// The desktop's handler is started off the frame, so a slow one never holds up the game.
    /// </summary>
    public static void OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Error("Refused to open a link that is not a web address: " + url);
            return;
        }
        try
        {
            UrlOpener(url);
        }
        catch (Exception e)
        {
            Log.Error("Could not open " + url + ": " + e.Message);
        }
    }

    /// <summary>
    /// The user's data folder for this game (saved progress). The app sets it from its settings
    /// ($XDG_DATA_HOME/TopBins); until then, ~/.local/share/TopBins. The engine itself never reads
    /// the environment.
    /// </summary>
    public static string DataFolder
    {
        get => _dataFolder ??= DefaultDataFolder(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        set => _dataFolder = string.IsNullOrWhiteSpace(value) ? null : value;
    }

    private static string? _dataFolder;

    /// <summary>The conventional place when no data root is given: ~/.local/share/TopBins under <paramref name="home"/>.</summary>
    public static string DefaultDataFolder(string home) => Path.Combine(home, ".local", "share", DataFolderName);

    public const string DataFolderName = "TopBins";

    internal static void Reset() => QuitRequested = false;

    /// <summary>An absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static void OpenWithDesktopHandler(string url)
    {
        // Only web links go to the handler, and as one argument: a link never becomes a command line.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsWebAddress(url)) return;
        string address = uri.AbsoluteUri;
        // Starting a process can take a while; the frame does not wait for it.
        _ = Task.Run(() =>
        {
            try
            {
                var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
                {
                    UseShellExecute = false,
                    RedirectStandardOutput = false,
                    RedirectStandardError = false,
                };
                start.ArgumentList.Add(address);
                using var process = Process.Start(start);
                process?.WaitForExit(10_000);
            }
            catch (Exception e)
            {
                Log.Error("Could not open " + address + ": " + e.Message);
            }
        });
    }
}
