namespace TopBins.Platform;

/// <summary>
/// The web views' part of the frame: at its start each view follows the screen's size (a page is
/// resized with its rectangle). Added by the first view made under an engine; clicks reach the
/// pages before the frame, through <see cref="WebViews.Intercept"/>.
/// </summary>
public sealed class WebViewModule : EngineModule
{
    public override void FrameStart()
    {
        var open = WebViews.Open;
        for (int i = 0; i < open.Count; i++) (open[i] as WebViewBase)?.SyncLayout();
    }
}
