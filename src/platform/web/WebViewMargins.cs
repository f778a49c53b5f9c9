namespace TopBins.Platform;

/// <summary>Insets of a web view from the screen's edges, in pixels.</summary>
public readonly record struct WebViewMargins(int Left, int Top, int Right, int Bottom)
{
    /// <summary>The rectangle they leave on a screen of that size, in pixels from the bottom-left corner; empty when they overlap.</summary>
    public Rect ToScreenRect(int screenWidth, int screenHeight)
    {
        int width = Math.Max(0, screenWidth - Left - Right);
        int height = Math.Max(0, screenHeight - Top - Bottom);
        return new Rect(Left, Bottom, width, height);
    }
}
