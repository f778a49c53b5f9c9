/*
 * Checks how interstitials and banners load, show, close and take input, using a headless engine
 * and the simulated ad network behind MobileAds. The constructor sets static MobileAds settings
 * that the tests then vary. Watch records ad events in one queue, WaitFor polls until the expected
 * ones have come in, and scripted input moves on only when the host is stepped. Because answers
 * arrive on worker threads, a test must wait for them before it asserts.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;

namespace TopBins.Platform.Tests.Ads;

public sealed class MobileAdsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Taken when the test object is built, to show later that events were raised on some other
    /// thread.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    /// <summary>
    /// Must be a concurrent collection: handlers add from worker threads while the test thread
    /// reads.
    /// </summary>
    private readonly ConcurrentQueue<(string name, string detail, int thread)> _events = new();

    public MobileAdsTests()
    {
        MobileAds.Fill = AdFill.TestUnits;
        MobileAds.Initialize("ca-pub-00000000000");
        // Both times are short to keep the tests quick, and the delay is below the timeout so that
        // a normal fill arrives before a load gives up.
        MobileAds.FillDelay = TimeSpan.FromMilliseconds(5);
        MobileAds.LoadTimeout = TimeSpan.FromMilliseconds(40);
    }

    public void Dispose()
    {
        // The setting is static, so a value left by one test would carry over to the next.
        MobileAds.Fill = AdFill.TestUnits;
        _host.Dispose();
    }

    /// <summary>
    /// A snapshot in order of arrival, which lets tests compare the whole sequence and so catch
    /// extra events as well as missing ones.
    /// </summary>
    private string[] Names => _events.Select(e => e.name).ToArray();

    private void Watch(InterstitialAd ad)
    {
        ad.Loaded += (_, _) => _events.Enqueue(("loaded", "", Environment.CurrentManagedThreadId));
        ad.FailedToLoad += (_, e) => _events.Enqueue(("failed", e.Message, Environment.CurrentManagedThreadId));
        ad.Opening += (_, _) => _events.Enqueue(("opening", "", Environment.CurrentManagedThreadId));
        ad.Closed += (_, _) => _events.Enqueue(("closed", "", Environment.CurrentManagedThreadId));
    }

    private void Watch(BannerView banner)
    {
        banner.Loaded += (_, _) => _events.Enqueue(("loaded", "", Environment.CurrentManagedThreadId));
        banner.FailedToLoad += (_, e) => _events.Enqueue(("failed", e.Message, Environment.CurrentManagedThreadId));
        banner.Opening += (_, _) => _events.Enqueue(("opening", "", Environment.CurrentManagedThreadId));
        banner.Closed += (_, _) => _events.Enqueue(("closed", "", Environment.CurrentManagedThreadId));
    }

    private static void WaitFor(Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds) Thread.Sleep(2);
        // Asks once more after the loop, so a condition met just at the deadline still passes. The
        // condition has to stay true once met.
        Assert.True(done(), "the ad network did not answer in time");
    }

    private InterstitialAd LoadedInterstitial()
    {
        var ad = new InterstitialAd(MobileAds.TestInterstitialUnit);
        Watch(ad);
        ad.Load(AdRequest.CreateDefault());
        // Waits for the state rather than the event, so a caller that needs the "loaded" entry
        // must wait for the queue itself.
        WaitFor(() => ad.IsLoaded);
        return ad;
    }

    /// <summary>
    /// A null failure means both loads succeed. The third row swaps the two test units: each is
    /// known, but for the other kind of ad, so neither fills. With Always, even an empty unit name
    /// loads.
    /// </summary>
    [Theory]
    [InlineData(AdFill.TestUnits, MobileAds.TestInterstitialUnit, MobileAds.TestBannerUnit, null)]
    [InlineData(AdFill.TestUnits, "ca-app-pub-1111111111111111/2222222222", "ca-app-pub-1111111111111111/3333333333", "No fill")]
    [InlineData(AdFill.TestUnits, MobileAds.TestBannerUnit, MobileAds.TestInterstitialUnit, "No fill")]
    [InlineData(AdFill.Always, "any", "", null)]
    [InlineData(AdFill.Never, MobileAds.TestInterstitialUnit, MobileAds.TestBannerUnit, "No fill")]
    [InlineData(AdFill.NoAnswer, MobileAds.TestInterstitialUnit, MobileAds.TestBannerUnit, "Timeout")]
    public void LoadsAnswerOnAWorkerThreadAsTheFillSettingSays(AdFill fill, string interstitialUnit, string bannerUnit, string? failure)
    {
        MobileAds.Fill = fill;
        var ad = new InterstitialAd(interstitialUnit);
        var banner = new BannerView(bannerUnit, AdSize.Banner, AdPosition.Bottom);
        Watch(ad);
        Watch(banner);
        ad.Load(AdRequest.CreateDefault());
        banner.Load(AdRequest.CreateDefault());
        // One answer from each ad, whether it loaded or failed.
        WaitFor(() => _events.Count == 2);

        Assert.All(_events, e => Assert.NotEqual(_mainThread, e.thread));
        Assert.All(_events, e => Assert.Equal(failure == null ? "loaded" : "failed", e.name));
        Assert.All(_events, e => Assert.Equal(failure ?? "", e.detail));
        Assert.Equal(failure == null, ad.IsLoaded);
        // A banner is on screen as soon as it has loaded, with no separate call to show it.
        Assert.Equal(failure == null ? new[] { banner } : [], AdScreen.ShownBanners);
    }

    [Fact]
    public void BeforeInitialisationEveryLoadFails()
    {
        // Undoes the Initialize call made in the constructor.
        MobileAds.Reset();
        var ad = new InterstitialAd(MobileAds.TestInterstitialUnit);
        Watch(ad);
        ad.Load(AdRequest.CreateDefault());
        WaitFor(() => _events.Count == 1);
        Assert.Equal(("failed", MobileAds.NotInitialisedMessage), (_events.Single().name, _events.Single().detail));
    }

    [Fact]
    public void AnInterstitialShowsOnceOnlyWhenLoadedAndItsCloseButtonClosesItWithoutTheGameSeeingTheClick()
    {
        var early = new InterstitialAd(MobileAds.TestInterstitialUnit);
        // Showing an ad that was never loaded does nothing and does not throw.
        early.Show();
        Assert.Null(AdScreen.ShownInterstitial);

        var ad = LoadedInterstitial();
        ad.Show();
        Assert.Same(ad, AdScreen.ShownInterstitial);
        // Showing uses up the load. The second Show below must change nothing, which the exact
        // event list at the end confirms.
        Assert.False(ad.IsLoaded);
        ad.Show();
        WaitFor(() => Names.Contains("opening"));

        // A click on the page itself does nothing; the close button closes it.
        bool gameSawPress = false;
        var centre = new Vector2(640f, 360f);
        _host.Script.Click(centre);
        // Gathered over every frame, because a press the game saw for a single frame would be
        // missed by one check at the end.
        for (int i = 0; i < 3; i++) { _host.Step(); gameSawPress |= Input.PointerDown || Input.PointerHeld || Input.PointerUp; }
        Assert.Same(ad, AdScreen.ShownInterstitial);

        _host.Script.Press(AdScreen.CloseButton.Center).Hold(2).Release();
        for (int i = 0; i < 6; i++) { _host.Step(); gameSawPress |= Input.PointerDown || Input.PointerHeld || Input.PointerUp; }
        Assert.Null(AdScreen.ShownInterstitial);
        Assert.False(gameSawPress);
        WaitFor(() => Names.Contains("closed"));
        Assert.Equal(new[] { "loaded", "opening", "closed" }, Names);
        Assert.All(_events, e => Assert.NotEqual(_mainThread, e.thread));
    }

    [Fact]
    public void EscapeClosesTheInterstitialAndNeverReachesTheGame()
    {
        LoadedInterstitial().Show();
        bool gameSawEscape = false;
        // The pointer is held down while Escape is tapped, so the key is tried in the middle of a
        // press.
        _host.Script.Press(new Vector2(100f, 100f));
        _host.Script.TapKey(Key.Escape);
        _host.Script.Hold(2).Release();
        for (int i = 0; i < 6; i++) { _host.Step(); gameSawEscape |= Input.GetKey(Key.Escape) || Input.GetKeyDown(Key.Escape); }
        Assert.Null(AdScreen.ShownInterstitial);
        Assert.False(gameSawEscape);
        WaitFor(() => Names.Contains("closed"));

        // With the ad gone, the game has its keys and pointer back.
        _host.Script.TapKey(Key.Escape);
        _host.Step();
        Assert.True(Input.GetKeyDown(Key.Escape));
        _host.Step();
        _host.Script.Press(new Vector2(100f, 100f));
        _host.Step();
        Assert.True(Input.PointerDown);
    }

    [Fact]
    public void ABannerSitsAtTheBottomCentreTakesItsOwnClicksAndRefusesCallsOnceDestroyed()
    {
        // Long enough for Destroy to run before the first banner's answer is due.
        MobileAds.FillDelay = TimeSpan.FromMilliseconds(30);
        var gone = new BannerView(MobileAds.TestBannerUnit, AdSize.Banner, AdPosition.Bottom);
        Watch(gone);
        gone.Load(AdRequest.CreateDefault());
        gone.Destroy();

        var banner = new BannerView(MobileAds.TestBannerUnit, AdSize.Banner, AdPosition.Bottom);
        Watch(banner);
        banner.Load(AdRequest.CreateDefault());
        WaitFor(() => AdScreen.ShownBanners.Count == 1);
        // Twice the fill delay, giving the destroyed banner's answer time to turn up. Both banners
        // write to the same queue, so a single "loaded" shows that it raised none.
        Thread.Sleep(60);
        Assert.Equal(new[] { "loaded" }, Names);
        // Centred on x = 640: 480 + 320 / 2. The click below lands in its middle, and the later
        // press at y = 200 is well above its top edge at 50.
        Assert.Equal(new Rect(480f, 0f, 320f, 50f), AdScreen.BannerArea(banner));

        _host.Script.Click(new Vector2(640f, 25f));
        _host.StepFrames(3);
        WaitFor(() => _events.Count == 3);
        Assert.Equal(new[] { "loaded", "opening", "closed" }, Names);
        _host.Script.Press(new Vector2(640f, 200f));
        _host.Step();
        Assert.True(Input.PointerDown);

        banner.Destroy();
        Assert.Empty(AdScreen.ShownBanners);
        // Destroy may be called only once; a second call throws just as Load does.
        Assert.Throws<ObjectDisposedException>(banner.Destroy);
        Assert.Throws<ObjectDisposedException>(() => banner.Load(AdRequest.CreateDefault()));
    }

    [Fact]
    public void AnswersStillTravellingWhenANewEngineStartsAreDropped()
    {
        MobileAds.FillDelay = TimeSpan.FromMilliseconds(50);
        var ad = new InterstitialAd(MobileAds.TestInterstitialUnit);
        Watch(ad);
        ad.Load(AdRequest.CreateDefault());
        using (new HeadlessHost())
        {
            // Outlasts both the 50 ms fill delay and the 40 ms load timeout, so neither a "loaded"
            // nor a "failed" event may slip through from the earlier engine.
            Thread.Sleep(150);
            Assert.Empty(_events);
            Assert.False(ad.IsLoaded);
        }
    }

    /// <summary>
    /// Case and surrounding spaces are ignored, as " NoFill " shows. Unknown or empty text returns
    /// false and yields TestUnits.
    /// </summary>
    [Theory]
    [InlineData("fill", true, AdFill.Always)]
    [InlineData(" NoFill ", true, AdFill.Never)]
    [InlineData("silent", true, AdFill.NoAnswer)]
    [InlineData("", false, AdFill.TestUnits)]
    [InlineData("sometimes", false, AdFill.TestUnits)]
    public void TheFillSettingReadsItsThreeWords(string text, bool known, AdFill fill)
    {
        Assert.Equal(known, MobileAds.TryParseFill(text, out var read));
        Assert.Equal(fill, read);
    }
}
