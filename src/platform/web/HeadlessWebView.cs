using System.Collections.Concurrent;
using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// The stand-in page of the headless host: loads nothing, keeps what it was asked to do, and lets a
/// test play the page's part (a load, an error, a message) from any thread; those reach the
/// callbacks on the main thread like a real page's.
/// </summary>
public sealed class HeadlessWebView : WebViewBase
{
    private readonly bool _loadsSucceed;
    private readonly ConcurrentQueue<string> _loads = new();
    private readonly ConcurrentQueue<string> _scripts = new();
    private readonly ConcurrentQueue<Vector2> _clicks = new();

    public HeadlessWebView(WebViewOptions options, bool loadsSucceed = false) : base(options) => _loadsSucceed = loadsSucceed;

    /// <summary>What the stand-in says for every address when loads do not succeed.</summary>
    public static string NotLoadedText(string url) => "No browser on this host; " + url + " was not loaded.";

    public IReadOnlyCollection<string> Loads => _loads.ToArray();
    public IReadOnlyCollection<string> Scripts => _scripts.ToArray();
    public IReadOnlyCollection<Vector2> Clicks => _clicks.ToArray();

    public void RaiseLoaded(string url) => ReportLoaded(url);
    public void RaiseFailed(string why) => ReportFailed(why);
    public void RaiseMessage(string text) => ReportMessage(text);

    /// <summary>Shows this picture as the page's, as a browser's frame would.</summary>
    public void ShowFrame(WebViewFrame frame) => PublishFrame(frame);

    protected override void OnLoad(string url)
    {
        _loads.Enqueue(url);
        if (_loadsSucceed) ReportLoaded(url);
        else ReportFailed(NotLoadedText(url));
    }

    protected override void OnEvaluateScript(string script) => _scripts.Enqueue(script);

    protected override void OnClick(Vector2 pagePoint) => _clicks.Enqueue(pagePoint);
}
