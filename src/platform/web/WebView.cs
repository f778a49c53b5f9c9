namespace TopBins.Platform;

/// <summary>
/// A web view on a scene object: <see cref="Init"/> makes its page through the installed factory.
/// The page shows only while the object is active and the view is made visible; destroying the
/// object closes the page.
/// </summary>
public sealed class WebView : Component
{
    private IWebView? _page;
    private bool _visible;
    private WebViewMargins _margins;

    /// <summary>The page behind this view; null before <see cref="Init"/>.</summary>
    public IWebView? Page => _page;

    public bool Visible => _visible;

    /// <summary>Makes the page. A second call replaces the first page with a new one.</summary>
    public void Init(WebViewOptions options)
    {
        _page?.Dispose();
        _page = WebViews.Create(options);
        _page.Margins = _margins;
        Apply();
    }

    /// <summary>Insets from the screen's edges in pixels.</summary>
    public void SetMargins(int left, int top, int right, int bottom)
    {
        _margins = new WebViewMargins(left, top, right, bottom);
        if (_page != null) _page.Margins = _margins;
    }

    public void Load(string url)
    {
        if (Ready("load " + url)) _page!.Load(url);
    }

    public void EvaluateScript(string script)
    {
        if (Ready("run a script")) _page!.EvaluateScript(script);
    }

    public void Show() => SetVisibility(true);

    public void Hide() => SetVisibility(false);

    public void SetVisibility(bool visible)
    {
        _visible = visible;
        Apply();
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void OnDisable() => Apply();

    protected internal override void OnDestroy()
    {
        _page?.Dispose();
        _page = null;
    }

    private void Apply()
    {
        if (_page == null || _page.IsDisposed) return;
        _page.Visible = _visible && !IsDestroyed && IsActiveAndEnabled;
    }

    private bool Ready(string what)
    {
        if (_page != null && !_page.IsDisposed) return true;
        Log.Error($"The web view on '{GameObject.Name}' cannot {what}: " + (_page == null ? "it was not initialised." : "it was closed."));
        return false;
    }
}
