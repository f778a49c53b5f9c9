/*
 * Tests the web view layer without a browser: a headless factory makes views whose reports are
 * raised by hand and whose loads and clicks can be read back. Reports are queued and delivered
 * when the host steps a frame, so the tests act, step, and then look at what was heard. Recording
 * builds callbacks that all write to the same two lists. The factory and the open views are
 * process-wide statics, which the constructor sets and Dispose shuts down.
 */
using System.Numerics;
using TopBins.Platform.Tests.Ui;

namespace TopBins.Platform.Tests.Web;

/// <summary>The web view as the game sees it, over the headless stand-in.</summary>
public sealed class WebViewTests : IDisposable
{
    private readonly HeadlessWebViewFactory _factory = new();
    private readonly List<string> _heard = new();
    /// <summary>
    /// Filled in step with _heard: entry i is the thread that ran the callback behind _heard[i].
    /// Neither list is locked.
    /// </summary>
    private readonly List<int> _threads = new();

    public WebViewTests() => WebViews.Factory = _factory;

    public void Dispose() => WebViews.Shutdown();

    /// <summary>
    /// The three callbacks share one list and differ by prefix, so a test can check the order of
    /// reports across kinds.
    /// </summary>
    private WebViewOptions Recording() => new()
    {
        MessageReceived = text => Heard("message " + text),
        Failed = text => Heard("failed " + text),
        Loaded = text => Heard("loaded " + text),
    };

    private void Heard(string what)
    {
        _heard.Add(what);
        _threads.Add(Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void APagesReportsFromAnyThreadArriveOnTheMainThreadAtTheNextFrameAndNeverAfterItCloses()
    {
        using var host = new HeadlessHost();
        int main = Environment.CurrentManagedThreadId;
        // The cast gives access to the Raise methods, which play the part of the page.
        var view = (HeadlessWebView)WebViews.Create(Recording());

        // The helper returns only when its thread has ended, so all three reports have been raised
        // before the next check.
        OnAnotherThread(() =>
        {
            view.RaiseLoaded("http://ads.test/a.html");
            view.RaiseMessage("ua=Test");
            view.RaiseFailed("boom");
        });
        // Raising alone calls nothing back; delivery waits for the step.
        Assert.Empty(_heard);
        host.Step();
        Assert.Equal(new[] { "loaded http://ads.test/a.html", "message ua=Test", "failed boom" }, _heard);
        Assert.All(_threads, t => Assert.Equal(main, t));

        // Queued before the close, delivered after it: dropped, as a closed ad has no page.
        OnAnotherThread(() => view.RaiseMessage("late"));
        view.Dispose();
        // Steps past the next frame as well, so a report that was merely delayed would still be
        // caught.
        host.StepFrames(2);
        Assert.Equal(3, _heard.Count);
        Assert.DoesNotContain(view, WebViews.Open);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        var view = (HeadlessWebView)WebViews.Create(new WebViewOptions { MessageReceived = _ => throw new InvalidOperationException("handler broke") });
        view.RaiseMessage("x");
        // The handler's exception must not come out of the step, or the test would end here.
        host.Step();
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("message callback failed") && e.Text.Contains("handler broke"));
    }

    [Theory]
    [InlineData(false, "http://ads.test/b.html", "failed No browser on this host; http://ads.test/b.html was not loaded.")]
    [InlineData(true, "file:///tmp/pages/banner.html", "loaded file:///tmp/pages/banner.html")]
    [InlineData(true, "javascript:alert(1)", "failed Refused to open \"javascript:alert(1)\": only http, https and file addresses are opened.")]
    [InlineData(true, "data:text/html,<b>x</b>", "failed Refused to open \"data:text/html,<b>x</b>\": only http, https and file addresses are opened.")]
    [InlineData(true, "banner.html", "failed Refused to open \"banner.html\": only http, https and file addresses are opened.")]
    public void TheStandInAnswersEveryLoadAndNoViewOpensAnythingButWebAndFilePages(bool loadsSucceed, string url, string heard)
    {
        using var host = new HeadlessHost();
        // Replaces the constructor's factory, since each row decides whether loads succeed.
        var factory = new HeadlessWebViewFactory { LoadsSucceed = loadsSucceed };
        WebViews.Factory = factory;
        var view = WebViews.Create(Recording());
        view.Load(url);
        host.Step();
        // Exactly one answer per load, whether it was loaded, failed or refused.
        Assert.Equal(heard, Assert.Single(_heard));
        // An address counts as opened once it reaches the backend, even if the load then fails. So
        // "No browser" rows are found in Loads, while a refused address such as "banner.html"
        // leaves Loads empty.
        bool opened = heard.StartsWith("loaded", StringComparison.Ordinal) || heard.Contains("No browser");
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), factory.Created[0].Loads);
    }

    [Theory]
    // screen, margins, rectangle from the bottom-left
    [InlineData(1280, 720, 0, 669, 0, 0, 0, 0, 1280, 51)]       // a banner: the bottom 7 %
    [InlineData(1280, 720, 0, 45, 0, 0, 0, 0, 1280, 675)]       // an interstitial below a top strip of 1/16
    [InlineData(1280, 720, 100, 50, 200, 20, 100, 20, 980, 650)]
    [InlineData(400, 300, 300, 0, 300, 0, 300, 0, 0, 300)]      // margins that overlap leave nothing
    public void MarginsLeaveTheRectangleBetweenThem(int w, int h, int left, int top, int right, int bottom, float x, float y, float rw, float rh)
    {
        // Width and height are what the margins leave, and y is the bottom margin. In the third
        // row, 1280 - 100 - 200 = 980 and 720 - 50 - 20 = 650. In the last row, 400 - 300 - 300 is
        // negative, so the width becomes 0 while x stays at the left margin.
        Assert.Equal(new Rect(x, y, rw, rh), new WebViewMargins(left, top, right, bottom).ToScreenRect(w, h));
    }

    /// <summary>Counts the presses the game's components see.</summary>
    private sealed class PressProbe : Component
    {
        public int Presses;
        protected internal override void Update()
        {
            // Reads the polled input rather than a UI event, so a press leaking to the game is
            // noticed even when no button reacts.
            if (Input.GetMouseButtonDown(0)) Presses++;
        }
    }

    [Fact]
    public void AClickInsideAShownPageGoesToTheTopmostPageInItsOwnPixelsAndTheGameNeverSeesIt()
    {
        using var ui = new UiFixture();
        int buttonClicks = 0;
        // Covers the whole 1280 x 720 screen, so a click that no page takes lands on it.
        var button = ui.ButtonBox("Under", new Vector2(0f, 0f), new Vector2(1280f, 720f));
        button.OnClick.AddListener(() => buttonClicks++);
        var probe = new GameObject("Pitch").AddComponent<PressProbe>();
        var banner = (HeadlessWebView)WebViews.Create(Recording());
        banner.Margins = new WebViewMargins(0, 669, 0, 0);
        banner.Visible = true;
        // Created after the banner and therefore above it, but still hidden for the first click.
        var inter = (HeadlessWebView)WebViews.Create(Recording());
        inter.Margins = new WebViewMargins(0, 45, 0, 0);
        ui.Host.Step();

        // Both cover the bottom strip; the later one is drawn on top, but hidden it takes nothing.
        ui.Click(new Vector2(100f, 20f));
        // Page pixels count down from the page's top. The banner is 720 - 669 = 51 px high, so a
        // click 20 px above the screen's bottom is at 51 - 20 = 31.
        Assert.Equal(new[] { new Vector2(100f, 31f) }, banner.Clicks);

        inter.Visible = true;
        ui.Click(new Vector2(640f, 600f));
        ui.Click(new Vector2(100f, 20f));
        // This page is 720 - 45 = 675 px high, giving 675 - 600 = 75 and 675 - 20 = 655. The
        // second click is also over the banner, which must not get it.
        Assert.Equal(new[] { new Vector2(640f, 75f), new Vector2(100f, 655f) }, inter.Clicks);
        Assert.Single(banner.Clicks);

        // A press that leaves the page before its release is no click, and the game sees none of it,
        // not even once the pointer has left the page.
        ui.Press(new Vector2(640f, 600f));
        // The page ends at y = 675, so 710 is in the strip above it, where only the game's button
        // lies.
        ui.Host.Script.DragTo(new Vector2(640f, 710f), 2);
        ui.Host.StepFrames(2);
        // The button is still down and the pointer is over the game, yet the game sees no held
        // pointer, because the press began on a page.
        Assert.False(Input.PointerHeld);
        ui.Release();
        Assert.Equal(2, inter.Clicks.Count);
        Assert.Equal((0, 0), (buttonClicks, probe.Presses));

        // With the pages hidden the same click is the game's.
        inter.Visible = false;
        banner.Visible = false;
        ui.Click(new Vector2(640f, 600f));
        // Shows that the button and the probe do react, which gives the zeros above their meaning.
        Assert.Equal((1, 1), (buttonClicks, probe.Presses));
    }

    [Fact]
    public void TheComponentShowsItsPageOnlyWhileItsObjectIsActiveAndClosesItWithTheObject()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("Holder");
        var obj = new GameObject("Web", holder.Transform);
        var view = obj.AddComponent<WebView>();
        // Loading before Init is logged and ignored; it does not throw.
        view.Load("http://ads.test/too-early.html");
        Assert.Contains(Log.Texts, t => t == "The web view on 'Web' cannot load http://ads.test/too-early.html: it was not initialised.");

        view.Init(Recording());
        view.SetMargins(0, 45, 0, 0);
        var page = view.Page!;
        // A page starts hidden until Show is called.
        Assert.False(page.Visible);
        view.Show();
        Assert.True(page.Visible);
        Assert.Equal(new Rect(0f, 0f, 1280f, 675f), page.ScreenRect);

        // The parent is switched off, not the object itself, so the page has to follow the whole
        // hierarchy.
        holder.SetActive(false);
        Assert.False(page.Visible);
        holder.SetActive(true);
        Assert.True(page.Visible);
        view.Hide();
        // Hide came first, so switching the object off and on must not bring the page back:
        // reactivation restores what was last asked for.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.False(page.Visible);

        GameObject.Destroy(obj);
        // The page is checked only after a step that follows Destroy.
        host.Step();
        Assert.True(page.IsDisposed);
        Assert.Empty(WebViews.Open);
    }

    [Fact]
    public void APageFollowsTheScreensSizeAndANewEngineClosesTheLastOnesPages()
    {
        // Held without "using" because it is disposed halfway, before the next host starts.
        var host = new HeadlessHost(1280, 720);
        // Constructed directly rather than through WebViews.Create, yet the host's frames must
        // still reach it and the next host must close it.
        var view = new SizeRecordingView(Recording());
        view.Margins = new WebViewMargins(0, 45, 0, 0);
        host.Step();
        host.SetScreenSize(800, 600);
        host.StepFrames(2);
        Assert.Equal(new Rect(0f, 0f, 800f, 555f), view.ScreenRect);
        // Three frames or more but only two entries: the size is reported when it changes, not
        // every frame. The new height is 600 - 45 = 555.
        Assert.Equal(new[] { (1280, 675), (800, 555) }, view.Sizes);
        host.Dispose();

        using var next = new HeadlessHost();
        Assert.True(view.IsDisposed);
        Assert.Empty(WebViews.Open);
    }

    private static void OnAnotherThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        // Waiting here keeps the tests free of races: whatever the work did is done when this
        // returns.
        thread.Join();
    }

    /// <summary>A backend that notes the sizes its page is given.</summary>
    private sealed class SizeRecordingView(WebViewOptions options) : WebViewBase(options)
    {
        public List<(int, int)> Sizes { get; } = new();
        protected override void OnLoad(string url) { }
        protected override void OnEvaluateScript(string script) { }
        protected override void OnClick(Vector2 pagePoint) { }
        /// <summary>
        /// Every call is noted, repeats included, so a needless resize would lengthen the list.
        /// </summary>
        protected override void OnResized(int width, int height) => Sizes.Add((width, height));
    }
}
