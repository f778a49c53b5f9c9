/*
 * Resolves the page's name to an address from the app's assets and a pages folder under the data
 * folder, then creates, sets up, loads and shows a web view on its own object. If resolving fails,
 * it logs the error and creates no view.
 */
using TopBins.Platform;

namespace TopBins;

/// <summary>Opens the demonstration page in a web view: a card 3/5 of the screen wide, above the scene's button.</summary>
public sealed class DemoWebPage : Component
{
    public const string Page = "demo.html";

    private WebView? _view;

    protected override void Start()
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "pages");
        string pages = Path.Combine(Application.DataFolder, "pages");
        if (!WebAddress.TryResolve(Page, assets, pages, out string url, out string error))
        {
            Log.Error("Demo page: " + error);
            return;
        }
        _view = GameObject.AddComponent<WebView>();
        _view.Init(new WebViewOptions
        {
            MessageReceived = text => Log.Info("Demo page says: " + text),
            Failed = text => Log.Error("Demo page failed: " + text),
            Loaded = address =>
            {
                Log.Info("Demo page loaded: " + address);
                _view?.EvaluateScript($"{WebViews.PageFunction}('ua=' + navigator.userAgent)");
            },
        });
        int w = Screen.Width, h = Screen.Height;
        // At 1280x720 the margins are 256, 45, 256 and 180, leaving 768x495; the bottom 180 clears
        // the button, whose top is 120 pixels up.
        _view.SetMargins(w / 5, h / 16, w / 5, h / 4);
        _view.Load(url);
        _view.Show();
    }
}
