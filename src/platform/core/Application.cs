using System.Diagnostics;

namespace TopBins.Platform;

/// <summary>What the game knows of the program around it: its name, its data folder, quitting and links.</summary>
public static class Application
{
    public const string ProductName = "Top Bins";

    private static readonly EngineSlot<bool> QuitSlot = new();
    private static readonly EngineSlot<Action<string>> UrlOpenerSlot = new(() => OpenWithDesktopHandler, inherited: true);
    private static readonly EngineSlot<string?> DataFolderSlot = new(inherited: true);

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static bool QuitRequested => QuitSlot.Value;

    /// <summary>Opens a web link. Replaced in tests; by default the desktop's own handler.</summary>
    public static Action<string> UrlOpener
    {
        get => UrlOpenerSlot.Value;
        set => UrlOpenerSlot.Value = value;
    }

    public static void Quit() => QuitSlot.Value = true;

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
        get => DataFolderSlot.Value ??= DataFolderFallback?.Invoke() ?? DefaultDataFolder(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        set => DataFolderSlot.Value = string.IsNullOrWhiteSpace(value) ? null : value;
    }

    /// <summary>
    /// Where a thread that has not chosen a data folder gets one; null: ~/.local/share/TopBins. A
    /// setting of the process (test hosts point it at a throwaway folder made for each thread), read
    /// once per thread and run that has no folder yet.
    /// </summary>
    public static Func<string>? DataFolderFallback { get; set; }

    /// <summary>The conventional place when no data root is given: ~/.local/share/TopBins under <paramref name="home"/>.</summary>
    public static string DefaultDataFolder(string home) => Path.Combine(home, ".local", "share", DataFolderName);

    public const string DataFolderName = "TopBins";

    /// <summary>An absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static void OpenWithDesktopHandler(string url)
    {
        // Only web links go to the handler, and as one argument: a link never becomes a command line.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsWebAddress(url)) return;
        string address = uri.AbsoluteUri;
        var log = Log.Sink;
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
                log.Error("Could not open " + address + ": " + e.Message);
            }
        });
    }
}
