using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// The web views' part of the frame: at its start each view follows the screen's size, and a
/// click (press and release) inside a shown view goes to its page instead of the game. Added by
/// the first view made under an engine.
/// </summary>
public sealed class WebViewModule : EngineModule
{
    private IWebView? _pressed;

    public override void FrameStart()
    {
        var open = WebViews.Open;
        for (int i = 0; i < open.Count; i++) (open[i] as WebViewBase)?.SyncLayout();

        Vector2 point = Input.PointerPosition;
        if (Input.PointerDown)
        {
            _pressed = WebViews.At(point);
            // The interface checks this too; it is set here so the pitch never takes the press as a kick.
            if (_pressed != null) Input.PointerOverInterface = true;
        }
        if (Input.PointerUp && _pressed != null)
        {
            var view = _pressed;
            _pressed = null;
            if (view.IsDisposed || !view.Visible || !view.ScreenRect.Contains(point)) return;
            try { view.Click(WebViews.ToPagePoint(view, point)); }
            catch (Exception e) { Log.Error("Forwarding a click to a web view failed: " + e.Message); }
        }
    }
}
