namespace TopBins.Platform;

/// <summary>
/// How a web view is set up when it is created. The callbacks run on the main thread, at the start
/// of a frame, and never after the view is disposed.
/// </summary>
public sealed record WebViewOptions
{
    /// <summary>
    /// Asks for a see-through page background. The desktop view's frames are JPEG, which has no
    /// alpha, so there the page is always drawn opaque.
    /// </summary>
    public bool Transparent { get; init; }

    /// <summary>The browser's user-agent string in place of its own; empty keeps its own.</summary>
    public string UserAgent { get; init; } = "";

    /// <summary>A text the page sent through <see cref="WebViews.PageFunction"/>.</summary>
    public Action<string>? MessageReceived { get; init; }

    /// <summary>Why a page, a script or the browser failed (a sentence, the address included where there is one).</summary>
    public Action<string>? Failed { get; init; }

    /// <summary>A page finished loading; the text is its address.</summary>
    public Action<string>? Loaded { get; init; }
}
