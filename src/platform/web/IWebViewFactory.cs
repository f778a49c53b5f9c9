namespace TopBins.Platform;

/// <summary>What a host installs in <see cref="WebViews.Factory"/> to show pages: a real browser, or the headless stand-in.</summary>
public interface IWebViewFactory
{
    IWebView Create(WebViewOptions options);

    /// <summary>Closes whatever the factory started (the browser); views made afterwards report that they cannot load.</summary>
    void Shutdown();
}
