using System.Numerics;
using System.Text.Json;
using System.Threading.Channels;
using PuppeteerSharp;

namespace TopBins.Platform.Web;

/// <summary>
/// One web view as one browser page (a window of its own, so a view behind another keeps
/// animating). The main thread only queues commands; a worker runs them in order against the
/// page, each with a deadline, and reports through the dispatcher. The page's pictures come from
/// the DevTools screencast while the view is shown.
/// </summary>
internal sealed class ChromiumWebView : WebViewBase
{
    private enum Kind { Load, Script, Click, Layout, Visibility, Close }

    private readonly record struct Command(Kind Kind, string Text = "", Vector2 Point = default);

    private readonly ChromiumWebViewFactory _factory;
    private readonly Channel<Command> _commands = Channel.CreateUnbounded<Command>(new UnboundedChannelOptions { SingleReader = true });
    private readonly FrameDecoder _decoder;
    // The page's worker logs to the run that opened the page.
    private readonly LogSink _log = Log.Sink;
    private volatile bool _shown;
    // After a failed load the browser shows its own error page; that is never drawn.
    private volatile bool _blank;
    private int _width, _height;
    private long _framesReceived;

    // The worker's own view of the page.
    private (int width, int height) _viewport;
    private (int width, int height)? _casting;

    public ChromiumWebView(WebViewOptions options, ChromiumWebViewFactory factory) : base(options)
    {
        _factory = factory;
        _decoder = new FrameDecoder(frame =>
        {
            if (!_blank) PublishFrame(frame);
        });
        _ = Task.Run(RunAsync);
    }

    private ChromiumSettings Settings => _factory.Settings;

    /// <summary>Sees every screencast frame as it arrives, on the browser's event thread (the decoder benchmark keeps them).</summary>
    internal Action<string>? ScreencastTap { get; set; }

    /// <summary>Screencast frames that arrived (decoded or skipped).</summary>
    public long FramesReceived => Interlocked.Read(ref _framesReceived);

    public long FramesDecoded => _decoder.Decoded;

    public TimeSpan DecodeTime => _decoder.DecodeTime;

    protected override void OnLoad(string url) => Enqueue(new Command(Kind.Load, url));

    protected override void OnEvaluateScript(string script) => Enqueue(new Command(Kind.Script, script));

    protected override void OnClick(Vector2 pagePoint) => Enqueue(new Command(Kind.Click, Point: pagePoint));

    protected override void OnResized(int width, int height)
    {
        Volatile.Write(ref _width, width);
        Volatile.Write(ref _height, height);
        Enqueue(new Command(Kind.Layout));
    }

    protected override void OnVisibilityChanged(bool visible)
    {
        _shown = visible;
        Enqueue(new Command(Kind.Visibility));
    }

    protected override void OnDispose()
    {
        _decoder.Stop();
        Enqueue(new Command(Kind.Close));
        _commands.Writer.TryComplete();
    }

    private void Enqueue(Command command) => _commands.Writer.TryWrite(command);

    private async Task RunAsync()
    {
        IPage? page = null;
        string problem;
        try
        {
            (IBrowser? browser, problem) = await _factory.Browser().ConfigureAwait(false);
            if (browser != null && !IsDisposed) page = await OpenPageAsync(browser).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            problem = "Could not open a page in the browser: " + e.Message;
            _log.Error("Web view: " + problem);
        }

        await foreach (var command in _commands.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (command.Kind == Kind.Close) break;
            if (page == null)
            {
                if (command.Kind == Kind.Load && !IsDisposed) ReportFailed($"{problem} ({command.Text} was not loaded)");
                continue;
            }
            if (IsDisposed) continue;
            try { await ExecuteAsync(page, command).ConfigureAwait(false); }
            catch (Exception e) when (command.Kind is Kind.Layout or Kind.Visibility)
            {
                // Not something the game asked of the page; the next load or script says what is wrong.
                _log.Error("Web view: " + Describe(command, e));
            }
            catch (Exception e) { ReportFailed(Describe(command, e)); }
        }

        if (page == null || _factory.IsShutDown) return;
        try
        {
            page.Client.MessageReceived -= OnProtocolMessage;
            await page.CloseAsync().WaitAsync(Settings.CallTimeout).ConfigureAwait(false);
        }
        catch (TargetClosedException) { /* the browser went first */ }
        catch (Exception e) when (_factory.IsShutDown || !page.Browser.IsConnected)
        {
            // The app is closing the browser as this page closes: the page goes with it.
            _log.Debug("Web view: the page closed with the browser: " + e.Message);
        }
        catch (Exception e)
        {
            _log.Error("Web view: closing a page failed: " + e.Message);
        }
    }

    private async Task<IPage> OpenPageAsync(IBrowser browser)
    {
        var page = await browser.NewPageAsync(new CreatePageOptions { Type = CreatePageType.Window }).WaitAsync(Settings.CallTimeout).ConfigureAwait(false);
        try
        {
            await PreparePageAsync(page).ConfigureAwait(false);
            return page;
        }
        catch (Exception)
        {
            // A half-made page is not left open in the browser.
            _ = page.CloseAsync().WaitAsync(Settings.CallTimeout).ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
            throw;
        }
    }

    private async Task PreparePageAsync(IPage page)
    {
        page.Error += (_, e) => ReportFailed("The page crashed: " + e.Error);
        page.Client.MessageReceived += OnProtocolMessage;
        // Whatever the page passes arrives as text: a string as it is, anything else as its JSON.
        await page.ExposeFunctionAsync<JsonElement, bool>(WebViews.PageFunction, value =>
        {
            ReportMessage(value.ValueKind switch
            {
                JsonValueKind.String => value.GetString() ?? "",
                JsonValueKind.Undefined => "",
                _ => value.GetRawText(),
            });
            return true;
        }).WaitAsync(Settings.CallTimeout).ConfigureAwait(false);
        if (!string.IsNullOrEmpty(Options.UserAgent))
            await page.SetUserAgentAsync(Options.UserAgent).WaitAsync(Settings.CallTimeout).ConfigureAwait(false);
        await LayoutAsync(page).ConfigureAwait(false);
    }

    private async Task ExecuteAsync(IPage page, Command command)
    {
        // A page whose browser died may still answer some calls as if it had worked.
        if (page.IsClosed || !page.Browser.IsConnected) throw new TargetClosedException("the browser is gone");
        switch (command.Kind)
        {
            case Kind.Load:
                await LoadAsync(page, command.Text).ConfigureAwait(false);
                break;
            case Kind.Script:
                // Through a handle: whatever the script gives back (a node, a window) needs no copy to the app.
                var result = await page.EvaluateExpressionHandleAsync(command.Text).WaitAsync(Settings.CallTimeout).ConfigureAwait(false);
                await result.DisposeAsync().ConfigureAwait(false);
                break;
            case Kind.Click:
                await page.Mouse.ClickAsync((decimal)command.Point.X, (decimal)command.Point.Y).WaitAsync(Settings.CallTimeout).ConfigureAwait(false);
                break;
            case Kind.Layout:
            case Kind.Visibility:
                await LayoutAsync(page).ConfigureAwait(false);
                break;
        }
    }

    private async Task LoadAsync(IPage page, string url)
    {
        var options = new NavigationOptions
        {
            Timeout = (int)Settings.LoadTimeout.TotalMilliseconds,
            WaitUntil = [WaitUntilNavigation.Load],
        };
        // A refused or missing address throws (and the browser's error page still "loads"), so
        // the navigation's own outcome decides; an error status does not throw.
        _blank = false;
        IResponse? response;
        try
        {
            response = await page.GoToAsync(url, options).WaitAsync(Settings.LoadTimeout + TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        }
        catch (Exception)
        {
            Blank();
            throw;
        }
        if (response == null && !page.Browser.IsConnected) throw new TargetClosedException("the browser is gone");
        int status = response != null ? (int)response.Status : 0;
        if (status >= 400)
        {
            Blank();
            ReportFailed($"{url} answered HTTP {status}.");
            return;
        }
        ReportLoaded(url);
        await FirstFrameAsync(page).ConfigureAwait(false);
    }

    private void Blank()
    {
        _blank = true;
        PublishFrame(null);
    }

    // A page that does not change sends no screencast frames, so a picture is taken once after
    // each load; a screencast frame that beats it wins.
    private async Task FirstFrameAsync(IPage page)
    {
        if (!_shown || _viewport.width <= 0 || _viewport.height <= 0) return;
        long before = FramesReceived;
        byte[] jpeg = await page.ScreenshotDataAsync(new ScreenshotOptions { Type = ScreenshotType.Jpeg, Quality = Settings.FrameQuality })
            .WaitAsync(Settings.CallTimeout).ConfigureAwait(false);
        if (FramesReceived == before && !IsDisposed && !_blank) _decoder.Offer(jpeg);
    }

    /// <summary>Brings the page to the view's size, and the screencast to its visibility.</summary>
    private async Task LayoutAsync(IPage page)
    {
        int width = Volatile.Read(ref _width), height = Volatile.Read(ref _height);
        bool drawable = width > 0 && height > 0;
        bool resized = false;
        if (drawable && _viewport != (width, height))
        {
            await page.SetViewportAsync(new ViewPortOptions { Width = width, Height = height }).WaitAsync(Settings.CallTimeout).ConfigureAwait(false);
            _viewport = (width, height);
            resized = true;
        }
        bool cast = drawable && _shown && !IsDisposed;
        if (_casting is { } size && (!cast || size != _viewport))
        {
            await page.Client.SendAsync("Page.stopScreencast").WaitAsync(Settings.CallTimeout).ConfigureAwait(false);
            _casting = null;
        }
        if (cast && _casting == null)
        {
            await page.Client.SendAsync("Page.startScreencast", new
            {
                format = "jpeg",
                quality = Settings.FrameQuality,
                maxWidth = width,
                maxHeight = height,
                everyNthFrame = 1,
            }).WaitAsync(Settings.CallTimeout).ConfigureAwait(false);
            _casting = _viewport;
        }
        // A still page sends nothing new after a resize; its picture at the new size is taken once.
        if (resized && cast && page.Url != "about:blank") await FirstFrameAsync(page).ConfigureAwait(false);
    }

    // On the browser's event thread, which every event shares: take the frame, acknowledge it (the
    // stream stops after a few unacknowledged ones) and return at once.
    private void OnProtocolMessage(object? sender, MessageEventArgs e)
    {
        if (e.MessageID != "Page.screencastFrame" || sender is not ICDPSession session) return;
        try
        {
            JsonElement data = e.MessageData;
            int id = data.GetProperty("sessionId").GetInt32();
            string? jpeg = data.GetProperty("data").GetString();
            _ = AcknowledgeAsync(session, id);
            Interlocked.Increment(ref _framesReceived);
            if (jpeg != null) ScreencastTap?.Invoke(jpeg);
            if (jpeg != null && !IsDisposed && !_blank) _decoder.Offer(jpeg);
        }
        catch (Exception ex)
        {
            _log.Error("Web view: a screencast frame could not be read: " + ex.Message);
        }
    }

    private async Task AcknowledgeAsync(ICDPSession session, int id)
    {
        try { await session.SendAsync("Page.screencastFrameAck", new { sessionId = id }).WaitAsync(Settings.CallTimeout).ConfigureAwait(false); }
        catch (Exception) { /* the page is closing; nothing more will come */ }
    }

    private static string Describe(Command command, Exception e)
    {
        string what = e is TimeoutException ? "took too long" : "failed: " + e.Message;
        return command.Kind switch
        {
            Kind.Load => $"Could not load {command.Text}: {(e is TimeoutException ? "it took too long" : e.Message)}",
            Kind.Script => "The script " + what,
            Kind.Click => "The click " + what,
            _ => "Laying out the page " + what,
        };
    }
}
