/*
 * Runs the Admob controller against an ad network that answers on its own thread after
 * MobileAds.FillDelay, and checks how loads, failures and closings reach the log and the
 * waterfall. Configure puts Admob first and a recording network second, so whatever Admob gives up
 * shows in the recorded calls. Network events take effect only when a frame is stepped, which is
 * why tests wait through StepUntil. The fill delay, the current interstitial and the ad screen are
 * static, and a test that needs another delay sets it before Configure, because starting the
 * controller already begins an interstitial load.
 */
using System.Diagnostics;
using TopBins.Platform;
using static TopBins.Game.Tests.Ads.AdFixture;

namespace TopBins.Game.Tests.Ads;

public sealed class AdmobControllerTests : IDisposable
{
    private const string Loaded = "aaa: Inter Admob-> HandleAdLoaded event received";
    private const string Opened = "aaa: Inter Admob-> HandleAdOpened event received";
    private const string Closed = "aaa: Inter Admob-> HandleAdClosed event received";
    private const string BannerLoaded = "aaa: Banner Admob-> HandleOnAdLoadedBanner event received";
    private const string BannerFailed = "aaa: Banner Admob-> HandleOnAdFailedToLoadBanner event received";

    private readonly AdFixture _ads = new();
    private InAdmobController _admob = null!;
    private RedDePrueba _nuestra = null!;

    /// <summary>
    /// The delay is static, so it is set again for each test and a longer one from an earlier test
    /// does not carry over.
    /// </summary>
    public AdmobControllerTests() => MobileAds.FillDelay = TimeSpan.FromMilliseconds(5);

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// The default unit gets a fill. Tests that need a failed banner pass a different unit.
    /// </summary>
    private void Configure(string bannerUnit = MobileAds.TestBannerUnit, int banners = 1)
    {
        _admob = _ads.Host.Build(() =>
        {
            var admob = new GameObject(ObjectNames.AdmobController).AddComponent<InAdmobController>();
            admob.AdmobBanner = bannerUnit;
            return admob;
        });
        _nuestra = _ads.Red("Nuestra");
        var c = _ads.Start(c => c.ordenPorDefectoBanners = Enumerable.Repeat("Admob", banners).ToList(), _admob.GameObject, _nuestra.GameObject);
        // Ids count from 1 but requests use positions from 0, so banner 1 is placement "b-2". The
        // interstitial is always position 0 of its own kind.
        var placements = Enumerable.Range(1, banners).Select(i => Ubicacion("b-" + i, "banner", "[\"Admob\",\"Nuestra\"]"))
            .Append(Ubicacion("i-1", "interstitial", "[\"Admob\",\"Nuestra\"]")).ToArray();
        c.aplicarDatosApp(Documento(placements));
        _nuestra.llamadas.Clear();
    }

    // The network answers in real time while the virtual clock steps.
    private void StepUntil(Func<bool> done, double seconds = 10)
    {
        // A real stopwatch limits the wait, since the fixture's clock stands still unless advanced
        // and would never time out.
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            _ads.Host.Step();
            Thread.Sleep(2);
        }
        // The condition is asked once more, so one that came true in the last step still counts,
        // and a failure prints the log.
        Assert.True(done(), "timed out; log:\n" + string.Join("\n", Log.Texts));
    }

    /// <summary>
    /// Each read filters the log afresh, so a test that compares positions should keep one copy.
    /// </summary>
    private static string[] AdLines => Log.Texts.Where(t => t.StartsWith("aaa") || t.StartsWith("La cascada")).ToArray();

    [Fact]
    public void TheControllerIsNamedAdmobAndInitialisesTheNetworkWithItsAppId()
    {
        Configure();
        Assert.Equal("Admob", _admob.getRed());
        Assert.True(MobileAds.IsInitialized);
        Assert.Equal("ca-pub-00000000000", MobileAds.AppId);
        Assert.Same(_ads.Controller, _admob.iac);
        // The interstitial exists straight after the start, before any placement has asked for
        // one.
        Assert.NotNull(InAdmobController.interstitial);
        Assert.False(_admob.isIncentivadoListo(0));
    }

    [Fact]
    public void AnInterstitialAskedForBeforeItsFirstLoadPassesOnAtOnceAndStartsAFreshLoad()
    {
        // Five seconds keep the first load unfinished when the request comes. No frame is stepped
        // afterwards, so everything asserted happened inside the cargarInter call.
        MobileAds.FillDelay = TimeSpan.FromSeconds(5);
        Configure();
        var first = InAdmobController.interstitial;
        Log.Clear();

        PubliController.cargarInter(0);

        Assert.Equal(new[] { "inter 0" }, _nuestra.llamadas);
        // The two skipped lines are the request itself and the time since the last interstitial.
        Assert.Equal(new[] { "aaa11: Lanzando Inter Admob", "aaa11: Lanzando Inter Nuestra" }, Log.Texts.Skip(2));
        Assert.NotSame(first, InAdmobController.interstitial);
        Assert.Null(AdScreen.ShownInterstitial);
    }

    [Fact]
    public void ALoadedInterstitialShowsAndItsEventsAreLoggedOnTheMainThreadOnly()
    {
        Configure();
        var first = InAdmobController.interstitial!;
        // This wait steps no frames on purpose: the ad becomes loaded while its event is still
        // waiting to be handed over.
        var waited = Stopwatch.StartNew();
        while (!first.IsLoaded && waited.Elapsed.TotalSeconds < 10) Thread.Sleep(2);
        // The network has answered on its thread, but nothing is logged before a frame hands it over.
        Assert.DoesNotContain(Loaded, Log.Texts);
        StepUntil(() => Log.Contains(Loaded));

        PubliController.cargarInter(0);
        Assert.Same(first, AdScreen.ShownInterstitial);
        Assert.Empty(_nuestra.llamadas);
        // Waiting for a loaded interstitial as well as the opening lets the second load finish
        // before the ad is closed.
        StepUntil(() => Log.Contains(Opened) && InAdmobController.interstitial!.IsLoaded);

        // The key press only takes effect in the frames stepped next, where it closes the
        // interstitial.
        _ads.Host.Script.TapKey(Key.Escape);
        StepUntil(() => Log.Contains(Closed));
        Assert.Null(AdScreen.ShownInterstitial);
        var lines = AdLines;
        Assert.True(Array.IndexOf(lines, "aaa11: Lanzando Inter Admob") < Array.IndexOf(lines, Opened));
        Assert.True(Array.IndexOf(lines, Opened) < Array.IndexOf(lines, Closed));
        // One load comes from the start and the other from the interstitial prepared after the
        // first was shown.
        Assert.Equal(2, lines.Count(l => l == Loaded));
    }

    [Fact]
    public void ABannerThatGetsNoFillPassesThePlacementToTheNextNetwork()
    {
        Configure(bannerUnit: "ca-app-pub-1111111111111111/2222222222");
        Log.Clear();
        _ads.Controller.cargarBanner(0);
        StepUntil(() => _nuestra.llamadas.Count > 0);

        Assert.Equal(new[] { "banner 0" }, _nuestra.llamadas);
        // Interstitial events arrive at a moment of their own, so they are filtered out to leave a
        // fixed order: the failure is logged before Nuestra is launched.
        Assert.Equal(new[] { "aaa11: Cargando Banner 0", "aaa11: Lanzando Banner Admob", BannerFailed, "aaa11: Lanzando Banner Nuestra" },
            AdLines.Where(l => !l.StartsWith("aaa: Inter")));
        Assert.Empty(AdScreen.ShownBanners);
    }

    [Fact]
    public void AFilledBannerStaysUntilTheNextSceneLoadHidesIt()
    {
        Configure();
        _admob.ocultarBanner(); // nothing to hide yet
        _ads.Controller.cargarBanner(0);
        StepUntil(() => Log.Contains(BannerLoaded));
        Assert.Same(_admob.bannerView, Assert.Single(AdScreen.ShownBanners));

        // Splash asks for neither banner nor interstitial, so the hide is the only effect and the
        // screen stays empty.
        _ads.Controller.OnSceneLoaded(SceneNames.Splash);
        Assert.Empty(AdScreen.ShownBanners);
        Assert.Equal(new[] { "ocultar" }, _nuestra.llamadas);
        // Hiding again reaches a view destroyed before; its refusal is swallowed.
        _admob.ocultarBanner();
    }

    [Fact]
    public void TwoBannersInARowBothFailingContinueTheWaterfallOfTheLastOne()
    {
        // The longer delay leaves time for both requests to go out before the first failure comes
        // back.
        MobileAds.FillDelay = TimeSpan.FromMilliseconds(100);
        Configure(bannerUnit: "ca-app-pub-1111111111111111/2222222222", banners: 2);
        _ads.Controller.cargarBanner(0);
        _ads.Controller.cargarBanner(1);
        StepUntil(() => Log.Count(BannerFailed) == 2);

        Assert.Equal(new[] { "banner 1" }, _nuestra.llamadas);
        Assert.Contains("La cascada ha terminado sin poder cargar ningún banner", Log.Texts);
        // Both failures count against banner 1, the last one asked for. Its position goes from 1
        // to 2 when Nuestra is launched, then to 3 when the order has run out, while banner 0
        // stays at 1 after its only launch.
        Assert.Equal(new[] { 1, 3 }, PubliController.indicesCascadaBanner);
    }
}
