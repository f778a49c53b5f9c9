using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// The installed web view factory and the views that are open. Headless, the stand-in answers;
/// the app installs a real browser. Main thread only.
/// </summary>
public static class WebViews
{
    /// <summary>The function a page calls with a text to reach the app: <c>postToApp("ua=" + navigator.userAgent)</c>.</summary>
    public const string PageFunction = "postToApp";

    private static readonly List<IWebView> OpenViews = new();

    // A new engine starts with no pages: views of the last one would answer through its dispatcher.
    static WebViews() => StaticState.OnReset(CloseAll);

    public static IWebViewFactory Factory { get; set; } = new HeadlessWebViewFactory();

    /// <summary>Open views in the order they were made: later ones are drawn above earlier ones.</summary>
    public static IReadOnlyList<IWebView> Open => OpenViews;

    public static IWebView Create(WebViewOptions options) => Factory.Create(options);

    /// <summary>The topmost shown view whose rectangle holds a screen point (pixels from the bottom-left), or null.</summary>
    public static IWebView? At(Vector2 screenPoint)
    {
        for (int i = OpenViews.Count - 1; i >= 0; i--)
        {
            var view = OpenViews[i];
            if (view.Visible && !view.IsDisposed && view.ScreenRect.Contains(screenPoint)) return view;
        }
        return null;
    }

    /// <summary>A screen point as a point of the view's page: pixels from its top-left corner.</summary>
    public static Vector2 ToPagePoint(IWebView view, Vector2 screenPoint)
    {
        Rect rect = view.ScreenRect;
        return new Vector2(screenPoint.X - rect.X, rect.YMax - screenPoint.Y);
    }

    /// <summary>Closes every view and the factory's browser, and puts the stand-in back. The host calls it when it ends.</summary>
    public static void Shutdown()
    {
        CloseAll();
        try { Factory.Shutdown(); }
        catch (Exception e) { Log.Error("Closing the web views' browser failed: " + e.Message); }
        Factory = new HeadlessWebViewFactory();
    }

    internal static void Register(IWebView view)
    {
        if (!OpenViews.Contains(view)) OpenViews.Add(view);
    }

    internal static void Forget(IWebView view) => OpenViews.Remove(view);

    private static void CloseAll()
    {
        foreach (var view in OpenViews.ToArray())
        {
            try { view.Dispose(); }
            catch (Exception e) { Log.Error("Closing a web view failed: " + e.Message); }
        }
        OpenViews.Clear();
    }
}
