using System.Runtime.InteropServices;
using PuppeteerSharp;

namespace TopBins.Platform.Web;

/// <summary>
/// Real web views: one headless chromium for the whole run, started in the background when the
/// first view is made (a frame never waits for it), one page per view. Where no browser can be
/// found or started, each view's load reports why through its Failed callback and the game goes
/// on. The browser keeps its sandbox unless the process runs as root, where chromium refuses it.
/// </summary>
public sealed class ChromiumWebViewFactory : IWebViewFactory
{
    private readonly object _gate = new();
    private LogSink _log = Log.Sink;
    private Task<(IBrowser? browser, string problem)>? _browser;
    private bool _shutDown;

    public ChromiumWebViewFactory(ChromiumSettings? settings = null) => Settings = settings ?? new ChromiumSettings();

    public ChromiumSettings Settings { get; }

    /// <summary>Set once <see cref="Shutdown"/> began: the browser closes every page itself.</summary>
    internal bool IsShutDown
    {
        get { lock (_gate) return _shutDown; }
    }

    public IWebView Create(WebViewOptions options) => new ChromiumWebView(options, this);

    /// <summary>Starts the browser now rather than with the first view (off the main thread; returns at once).</summary>
    public void Warm() => _ = Browser();

    /// <summary>The running browser, started on first use; null with the reason when there is none.</summary>
    internal Task<(IBrowser? browser, string problem)> Browser()
    {
        lock (_gate)
        {
            if (_shutDown) return Task.FromResult<(IBrowser?, string)>((null, "The web views were shut down."));
            // The browser's lines go to the log of the run that asked for it.
            _log = Log.Sink;
            // A browser that died (killed, crashed) is started again for the views that come after.
            if (_browser is { IsCompleted: true } done && done.Result.browser is { IsConnected: false }) _browser = null;
            return _browser ??= Task.Run(LaunchAsync);
        }
    }

    private async Task<(IBrowser?, string)> LaunchAsync()
    {
        string? path = BrowserLocator.Find(Settings.BrowserPath, Settings.SearchPath ?? Environment.GetEnvironmentVariable("PATH"), out string problem);
        if (path == null) return (null, problem);
        var args = new List<string> { "--hide-scrollbars", "--mute-audio" };
        if (RunsAsRoot()) args.Add("--no-sandbox");
        var launch = new LaunchOptions
        {
            ExecutablePath = path,
            Headless = true,
            // Over a pipe the browser ends with the game, however the game ends.
            Pipe = true,
            Args = args.ToArray(),
            Timeout = (int)Settings.LaunchTimeout.TotalMilliseconds,
            ProtocolTimeout = (int)Settings.CallTimeout.TotalMilliseconds,
            DefaultViewport = null,
        };
        try
        {
            var browser = await Puppeteer.LaunchAsync(launch).WaitAsync(Settings.LaunchTimeout + TimeSpan.FromSeconds(2)).ConfigureAwait(false);
            _log.Info($"Web views: {path} started.");
            bool late;
            lock (_gate) late = _shutDown;
            if (late)
            {
                await CloseAsync(browser).ConfigureAwait(false);
                return (null, "The web views were shut down.");
            }
            return (browser, "");
        }
        catch (Exception e)
        {
            string why = $"The browser {path} could not be started: {e.Message}";
            _log.Error("Web views: " + why);
            return (null, why);
        }
    }

    public void Shutdown()
    {
        Task<(IBrowser? browser, string problem)>? started;
        lock (_gate)
        {
            _shutDown = true;
            started = _browser;
        }
        if (started is not { IsCompletedSuccessfully: true } || started.Result.browser is not { } browser) return;
        // At exit: a bounded wait, then the process goes however the browser answered.
        try { CloseAsync(browser).Wait(Settings.CallTimeout); }
        catch (Exception e) { _log.Error("Web views: closing the browser failed: " + e.Message); }
    }

    private async Task CloseAsync(IBrowser browser)
    {
        try { await browser.CloseAsync().WaitAsync(Settings.CallTimeout).ConfigureAwait(false); }
        catch (Exception)
        {
            try { browser.Process?.Kill(entireProcessTree: true); } catch (Exception) { }
        }
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();

    internal static bool RunsAsRoot()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        try { return GetEffectiveUserId() == 0; }
        catch (Exception) { return Environment.UserName == "root"; }
    }
}
