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

    /// <summary>One run's open pages and the pointer's state over them.</summary>
    private sealed class Pages
    {
        public readonly List<IWebView> OpenViews = new();

        // The pointer as the source last gave it, the page the press under way began on, and whether
        // the game is being kept from the pointer until it is let go.
        public InputSnapshot LastRaw;
        public IWebView? Pressed;
        public bool PointerTaken;
    }

    // A new engine starts with no pages; the engine closes its own when it is disposed.
    private static readonly EngineSlot<Pages> Slot = new(() => new Pages());

    // Inherited: the app installs the real browser's factory around the engine it makes.
    private static readonly EngineSlot<IWebViewFactory> FactorySlot = new(() => new HeadlessWebViewFactory(), inherited: true);

    public static IWebViewFactory Factory
    {
        get => FactorySlot.Value;
        set => FactorySlot.Value = value;
    }

    private static List<IWebView> OpenViews => Slot.Value.OpenViews;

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

    /// <summary>
    /// A press that begins on a shown page belongs to the page: the game sees none of the pointer
    /// until it is let go, and a release on the same page clicks it there. Keys pass (Escape still
    /// reaches the game). Runs as input is read, after the ad screen has taken its share.
    /// </summary>
    internal static InputSnapshot Intercept(InputSnapshot raw)
    {
        var s = Slot.Value;
        bool pressed = raw.PointerPressed || (raw.PointerHeld && !s.LastRaw.PointerHeld);
        bool released = raw.PointerReleased || (!raw.PointerHeld && s.LastRaw.PointerHeld);
        s.LastRaw = raw;
        Vector2 point = raw.PointerPosition;
        if (pressed)
        {
            s.Pressed = s.OpenViews.Count > 0 ? At(point) : null;
            if (s.Pressed != null) s.PointerTaken = true;
        }
        if (released && s.Pressed != null)
        {
            var view = s.Pressed;
            s.Pressed = null;
            if (!view.IsDisposed && view.Visible && view.ScreenRect.Contains(point))
            {
                try { view.Click(ToPagePoint(view, point)); }
                catch (Exception e) { Log.Error("Forwarding a click to a web view failed: " + e.Message); }
            }
        }
        if (!s.PointerTaken) return raw;
        var game = raw;
        game.PointerHeld = game.PointerPressed = game.PointerReleased = false;
        if (!raw.PointerHeld) s.PointerTaken = false;
        return game;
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

    internal static void CloseAll()
    {
        foreach (var view in OpenViews.ToArray())
        {
            try { view.Dispose(); }
            catch (Exception e) { Log.Error("Closing a web view failed: " + e.Message); }
        }
        OpenViews.Clear();
    }
}
