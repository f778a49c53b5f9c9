using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// What every web view shares: its place on screen, its visibility, its latest picture and the
/// hand-over of callbacks to the main thread. A backend (the browser, the headless stand-in)
/// implements the protected hooks; they are called on the main thread and must return at once.
/// </summary>
public abstract class WebViewBase : IWebView
{
    private readonly MainThreadDispatcher? _dispatcher;
    private WebViewFrame? _frame;
    private WebViewMargins _margins;
    private (int width, int height) _size = (-1, -1);
    private bool _visible;
    private volatile bool _disposed;

    protected WebViewBase(WebViewOptions options)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        var engine = Engine.Current;
        _dispatcher = engine?.Dispatcher;
        engine?.GetOrAddModule<WebViewModule>();
        WebViews.Register(this);
    }

    public WebViewOptions Options { get; }

    public WebViewMargins Margins
    {
        get => _margins;
        set
        {
            if (_margins == value) return;
            _margins = value;
            SyncLayout();
        }
    }

    public Rect ScreenRect => _margins.ToScreenRect(Screen.Width, Screen.Height);

    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value || _disposed) return;
            _visible = value;
            OnVisibilityChanged(value);
        }
    }

    public bool IsDisposed => _disposed;

    public WebViewFrame? Frame => Volatile.Read(ref _frame);

    /// <summary>The page's size in pixels as last laid out (the rectangle's).</summary>
    protected (int width, int height) PageSize => _size;

    public void Load(string url)
    {
        if (_disposed) return;
        if (!WebAddress.IsLoadable(url, out string reason))
        {
            ReportFailed(reason);
            return;
        }
        SyncLayout();
        OnLoad(url);
    }

    public void EvaluateScript(string script)
    {
        if (_disposed || string.IsNullOrEmpty(script)) return;
        OnEvaluateScript(script);
    }

    public void Click(Vector2 pagePoint)
    {
        if (_disposed || !_visible) return;
        OnClick(pagePoint);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _visible = false;
        WebViews.Forget(this);
        OnDispose();
    }

    /// <summary>Follows the screen: the page is resized when its rectangle's size changes. The module calls it every frame.</summary>
    internal void SyncLayout()
    {
        if (_disposed) return;
        Rect rect = ScreenRect;
        var size = ((int)rect.Width, (int)rect.Height);
        if (size == _size) return;
        _size = size;
        OnResized(size.Item1, size.Item2);
    }

    protected abstract void OnLoad(string url);
    protected abstract void OnEvaluateScript(string script);
    protected abstract void OnClick(Vector2 pagePoint);
    protected virtual void OnVisibilityChanged(bool visible) { }
    protected virtual void OnResized(int width, int height) { }
    protected virtual void OnDispose() { }

    /// <summary>Any thread: the picture to draw from now on; null draws nothing (the game shows through).</summary>
    protected void PublishFrame(WebViewFrame? frame) => Volatile.Write(ref _frame, frame);

    // Any thread: each report runs on the main thread at the start of the next frame, and not at
    // all once the view is disposed, so a closed ad never hears from its page again.
    protected void ReportLoaded(string url) => Deliver(Options.Loaded, url, "load");
    protected void ReportFailed(string why) => Deliver(Options.Failed, why, "error");
    protected void ReportMessage(string text) => Deliver(Options.MessageReceived, text, "message");

    private void Deliver(Action<string>? callback, string text, string what)
    {
        if (callback == null || _disposed) return;
        void Run()
        {
            if (_disposed) return;
            try { callback(text); }
            catch (Exception e) { Log.Error($"A web view's {what} callback failed: {e}"); }
        }
        if (_dispatcher != null) _dispatcher.Post(Run);
        else Run();
    }
}
