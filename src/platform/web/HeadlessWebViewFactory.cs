namespace TopBins.Platform;

/// <summary>Makes <see cref="HeadlessWebView"/>s; by default every load reports that there is no browser.</summary>
public sealed class HeadlessWebViewFactory : IWebViewFactory
{
    private readonly List<HeadlessWebView> _created = new();

    /// <summary>Report each load as loaded instead of failed (for tests of what follows a load).</summary>
    public bool LoadsSucceed { get; init; }

    /// <summary>Every view made, in order, disposed ones included.</summary>
    public IReadOnlyList<HeadlessWebView> Created => _created;

    public IWebView Create(WebViewOptions options)
    {
        var view = new HeadlessWebView(options, LoadsSucceed);
        _created.Add(view);
        return view;
    }

    public void Shutdown() { }
}
