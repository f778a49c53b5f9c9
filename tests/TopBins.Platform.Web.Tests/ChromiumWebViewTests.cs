/*
 * Opens pages in an installed chromium and checks what comes back as callbacks, picture frames and
 * clicks. A test starts a host, sets the factory, creates a view with the Recording callbacks and
 * loads a page, mostly one written to its temporary folder. StepUntil then steps frames until the
 * wanted entry or colour appears, since the browser answers in its own time. The last test needs
 * no browser: it checks the messages given when none can be found.
 */
using System.Diagnostics;
using System.Numerics;

namespace TopBins.Platform.Web.Tests;

/// <summary>
/// Real pages in headless chromium under the headless host: the frames keep stepping while the
/// browser works, and every outcome arrives through the callbacks on the stepping thread.
/// </summary>
[Collection(TopBins.Tests.SerialCollection.Name)]
public sealed class ChromiumWebViewTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-web-").FullName;
    /// <summary>
    /// Filled by all the callbacks in order of arrival; several tests clear it so that only later
    /// reports are counted.
    /// </summary>
    private readonly List<string> _heard = new();
    private readonly List<int> _threads = new();

    // A page that says when it is ready, and a button filling its lower half that turns the page
    // blue and says so; a click anywhere else says where it landed.
    private const string Page = """
        <!DOCTYPE html>
        <html><body style="margin:0;background:rgb(230,20,20)">
        <button id="b" style="position:absolute;left:0;top:150px;width:400px;height:150px">press</button>
        <script>
          document.getElementById('b').addEventListener('click', e => {
            e.stopPropagation();
            document.body.style.background = 'rgb(20,20,230)';
            postToApp('clicked');
          });
          document.addEventListener('click', e => postToApp('missed ' + e.clientX + ',' + e.clientY));
          window.addEventListener('load', () => postToApp('ready'));
        </script>
        </body></html>
        """;

    public void Dispose()
    {
        // Closes the views before the folder with their pages is deleted.
        WebViews.Shutdown();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private WebViewOptions Recording() => new()
    {
        MessageReceived = text => Heard("message " + text),
        Failed = text => Heard("failed " + text),
        Loaded = text => Heard("loaded " + text),
    };

    /// <summary>
    /// Works without a lock because callbacks are expected on the stepping thread, which the first
    /// test checks through _threads.
    /// </summary>
    private void Heard(string what)
    {
        _heard.Add(what);
        _threads.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>Steps frames in real time (the browser's) until the condition holds.</summary>
    private static void StepUntil(HeadlessHost host, Func<bool> condition, string what, int seconds = 30)
    {
        // Measures wall time, not frames. The condition is tested before the first step, so one
        // that already holds returns at once.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // Fails the test with the name of what was awaited instead of hanging when the browser
            // never answers.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(seconds), "Timed out waiting for " + what);
            // Callbacks run inside the step, so merely sleeping would never make a condition on
            // _heard come true.
            host.Step();
            // Leaves the browser time to work between frames.
            Thread.Sleep(5);
        }
    }

    [BrowserFact]
    public void APageLoadsShowsItsFramesSpeaksToTheAppAndTakesAClick()
    {
        string path = Path.Combine(_folder, "page.html");
        File.WriteAllText(path, Page);
        // The path is absolute and begins with a slash, which gives the usual three slashes.
        string url = "file://" + path;
        using var host = new HeadlessHost(1280, 720);
        WebViews.Factory = new ChromiumWebViewFactory();
        int main = Environment.CurrentManagedThreadId;

        var view = WebViews.Create(Recording());
        // A 400 x 300 page whose top-left corner is 100 px from the screen's left and 50 from its top.
        view.Margins = new WebViewMargins(100, 50, 780, 370);
        view.Visible = true;
        view.Load(url);
        // The page's own message and the load report are both awaited, without assuming which
        // comes first.
        StepUntil(host, () => _heard.Contains("message ready") && _heard.Contains("loaded " + url), "the page to load");

        // The point (200, 50) lies above the button, which starts at 150, so it shows the body's
        // background. Frame may be null until a picture has arrived.
        StepUntil(host, () => view.Frame is { } f && Red(f, 200, 50), "a red frame");
        Assert.Equal((400, 300), (view.Frame!.Width, view.Frame.Height));

        view.EvaluateScript($"{WebViews.PageFunction}('ua=' + navigator.userAgent)");
        StepUntil(host, () => _heard.Any(h => h.StartsWith("message ua=Mozilla/", StringComparison.Ordinal)), "the user agent");
        // A page that passes something other than text is heard all the same.
        view.EvaluateScript($"{WebViews.PageFunction}(42); {WebViews.PageFunction}({{ a: 1 }})");
        // A number arrives as its digits and an object as JSON text; the doubled braces in the
        // script are only C# escaping.
        StepUntil(host, () => _heard.Contains("message 42") && _heard.Contains("message {\"a\":1}"), "a number and an object");

        // A click on the screen over the page's button: 200 px into the page, 225 down, so at
        // (300, 720 - 50 - 225) from the screen's bottom-left corner.
        host.Script.Click(new Vector2(300f, 445f));
        StepUntil(host, () => _heard.Contains("message clicked"), "the click");
        // No new load happens here, so the blue can only come from a frame taken after the click.
        StepUntil(host, () => view.Frame is { } f && Blue(f, 200, 50), "the page's new colour (the screencast)");
        // Where the page's pixels are: a click at its top-left area lands there, in page pixels.
        host.Script.Click(new Vector2(110f, 660f));
        // 110 - 100 = 10 across and 720 - 50 - 660 = 10 down. That misses the button, so the
        // document's listener answers with the coordinates.
        StepUntil(host, () => _heard.Contains("message missed 10,10"), "the second click");

        // Checked before closing, so it covers the whole life of the open page.
        Assert.DoesNotContain(_heard, h => h.StartsWith("failed", StringComparison.Ordinal));
        Assert.All(_threads, t => Assert.Equal(main, t));

        // Closed: nothing more is heard from the page, and the game goes on.
        int heard = _heard.Count;
        // Sent just before the close, so its message may be on the way when the view goes; it must
        // be dropped all the same.
        view.EvaluateScript($"{WebViews.PageFunction}('after')");
        view.Dispose();
        // At least 150 ms of stepping, time for a late message to turn up.
        for (int i = 0; i < 30; i++) { host.Step(); Thread.Sleep(5); }
        Assert.Equal(heard, _heard.Count);
    }

    [BrowserFact]
    public void APageThatCannotBeLoadedIsReportedWithItsAddressAndTheBrowsersErrorPageIsNeverDrawn()
    {
        string good = Path.Combine(_folder, "page.html");
        File.WriteAllText(good, Page);
        using var host = new HeadlessHost();
        WebViews.Factory = new ChromiumWebViewFactory();
        var view = WebViews.Create(Recording());
        view.Margins = new WebViewMargins(0, 0, 880, 420);
        view.Visible = true;
        view.Load("file://" + good);
        // Waits for a picture as well as the load; otherwise the null frame at the end could
        // simply mean that nothing had been drawn yet.
        StepUntil(host, () => _heard.Contains("loaded file://" + good) && view.Frame is { } f && Red(f, 200, 50), "the first page and its picture");

        string missing = "file://" + Path.Combine(_folder, "missing.html");
        // Cleared so that entries 0 and 1 below are the two failures.
        _heard.Clear();
        // Sent before the load, and its failure is expected first.
        view.EvaluateScript("throw new Error('bad script')");
        view.Load(missing);
        StepUntil(host, () => _heard.Count >= 2, "both failures");
        Assert.StartsWith("failed The script failed", _heard[0]);
        Assert.Contains("bad script", _heard[0]);
        Assert.StartsWith("failed Could not load " + missing, _heard[1]);
        // Nothing is drawn where the page should be, however long the error page stays.
        for (int i = 0; i < 40; i++) { host.Step(); Thread.Sleep(5); }
        // The earlier red picture must be gone too, not just the error page kept out.
        Assert.Null(view.Frame);
    }

    [BrowserFact]
    public void AfterTheBrowserIsKilledAnOpenPageReportsItsFailuresAndTheNextViewStartsANewBrowser()
    {
        string path = Path.Combine(_folder, "page.html");
        File.WriteAllText(path, Page);
        using var host = new HeadlessHost();
        // Kept in a variable because the test needs the browser process behind the views.
        var factory = new ChromiumWebViewFactory();
        WebViews.Factory = factory;
        var first = WebViews.Create(Recording());
        first.Load("file://" + path);
        StepUntil(host, () => _heard.Contains("message ready") && _heard.Contains("loaded file://" + path), "the first page");

        // Blocks until the browser is there; the page has already loaded in it, so it is running.
        var browser = factory.Browser().Result.browser!;
        // Chromium works with several processes, so the whole tree is killed.
        browser.Process!.Kill(entireProcessTree: true);
        // The loss is noticed some time after the kill. Loading earlier could meet a connection
        // that still looks alive.
        StepUntil(host, () => !browser.IsConnected, "the browser to go");
        _heard.Clear();
        first.Load("file://" + path);
        StepUntil(host, () => _heard.Count > 0, "the dead page's answer");
        // Exactly one failure for the load, not a second one for the lost browser.
        Assert.StartsWith("failed Could not load file://" + path, Assert.Single(_heard));

        _heard.Clear();
        // Same factory, not set up again: creating a view is enough to get a working browser back.
        WebViews.Create(Recording()).Load("file://" + path);
        StepUntil(host, () => _heard.Contains("message ready"), "a page in a new browser");
        Assert.NotSame(browser, factory.Browser().Result.browser);
    }

    /// <summary>
    /// A plain Fact, since it has to run on machines without a browser too.
    /// </summary>
    [Fact]
    public void WithoutABrowserEveryLoadSaysSoAndTheFramesGoOn()
    {
        using var host = new HeadlessHost();
        // The search is limited to the test's own empty folder, so a browser installed on the
        // machine is not found.
        WebViews.Factory = new ChromiumWebViewFactory(new ChromiumSettings { SearchPath = _folder });
        var view = WebViews.Create(Recording());
        view.Visible = true;
        view.Load("http://127.0.0.1:9/ad.html");
        StepUntil(host, () => _heard.Count > 0, "the failure");
        Assert.Equal("failed No browser was found on PATH (looked for chromium, chromium-browser, google-chrome, google-chrome-stable, chrome); install chromium or name a browser in the settings. (http://127.0.0.1:9/ad.html was not loaded)", Assert.Single(_heard));

        // The other way to have no browser: a path is named but nothing is there, and the message
        // must name that path.
        WebViews.Factory = new ChromiumWebViewFactory(new ChromiumSettings { BrowserPath = Path.Combine(_folder, "nobrowser") });
        _heard.Clear();
        WebViews.Create(Recording()).Load("http://127.0.0.1:9/ad.html");
        StepUntil(host, () => _heard.Count > 0, "the failure");
        Assert.Contains($"The browser named in the settings, {Path.Combine(_folder, "nobrowser")}, does not exist.", Assert.Single(_heard));
    }

    private static (int r, int g, int b) At(WebViewFrame frame, int x, int y)
    {
        // Four bytes per pixel, rows from the top. In a 400 px wide frame, (200, 50) starts at (50
        // * 400 + 200) * 4 = 80800.
        int i = (y * frame.Width + x) * 4;
        return (frame.Rgba[i], frame.Rgba[i + 1], frame.Rgba[i + 2]);
    }

    /// <summary>
    /// The page's red is (230, 20, 20); the wide limits allow for the colour shifts of a lossy
    /// picture.
    /// </summary>
    private static bool Red(WebViewFrame frame, int x, int y) => At(frame, x, y) is var (r, g, b) && r > 180 && g < 70 && b < 70;

    /// <summary>
    /// The pressed page is (20, 20, 230), so no pixel can pass as both red and blue.
    /// </summary>
    private static bool Blue(WebViewFrame frame, int x, int y) => At(frame, x, y) is var (r, g, b) && b > 180 && r < 70 && g < 70;
}
