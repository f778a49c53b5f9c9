using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// A web page shown in a rectangle of the screen, above the game. Made by the installed
/// <see cref="IWebViewFactory"/> (through <see cref="WebViews.Create"/>); every member is called on
/// the main thread and returns at once: the work happens in the background and its outcome
/// arrives through the options' callbacks in a later frame.
/// </summary>
public interface IWebView : IDisposable
{
    WebViewOptions Options { get; }

    /// <summary>Where the page sits: insets from the screen's edges in pixels. All zero fills the screen.</summary>
    WebViewMargins Margins { get; set; }

    /// <summary>The page's rectangle on the current screen, pixels from the bottom-left corner.</summary>
    Rect ScreenRect { get; }

    /// <summary>Shown views are drawn and take clicks; a new view starts hidden.</summary>
    bool Visible { get; set; }

    bool IsDisposed { get; }

    /// <summary>
    /// The last picture of the page; null before the first and after a failed load, so nothing is
    /// drawn where no page could be shown. Any thread may read it.
    /// </summary>
    WebViewFrame? Frame { get; }

    /// <summary>Opens an address (http, https or file). The outcome comes as Loaded or Failed.</summary>
    void Load(string url);

    /// <summary>Runs a script in the loaded page; a script that throws is reported through Failed.</summary>
    void EvaluateScript(string script);

    /// <summary>A click at a point of the page, in page pixels from its top-left corner.</summary>
    void Click(Vector2 pagePoint);
}
