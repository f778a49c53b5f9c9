/*
 * Checks how the ad controller walks a placement's network order, using recording networks that
 * keep a request or pass it on inside the call itself. Each test starts the controller, usually
 * through Configure, asks for a banner, an interstitial or a scene load, and then compares the log
 * and the calls the networks recorded. Time moves only when a test advances the fixture's clock,
 * so interval checks are exact to the second. The log, the time of the last interstitial and the
 * banner positions are static, so setup has to come before a test reads them.
 */
using TopBins.Platform;
using static TopBins.Game.Tests.Ads.AdFixture;

namespace TopBins.Game.Tests.Ads;

public sealed class AdWaterfallTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// engine, clock and server.
    /// </summary>
    private readonly AdFixture _ads = new();

    public void Dispose() => _ads.Dispose();

    /// <summary>Starts the controller with the two networks and one banner and one interstitial placement of the given order.</summary>
    private (RedDePrueba admob, RedDePrueba nuestra) Configure(string orden, bool admobPasses = true, string extra = "", int interval = 60)
    {
        // Admob passes on only if told to, while Nuestra keeps whatever reaches it, so a waterfall
        // that gets to Nuestra stops there.
        var admob = _ads.Red("Admob", pasa: admobPasses);
        var nuestra = _ads.Red("Nuestra");
        var c = _ads.Start(null, admob.GameObject, nuestra.GameObject);
        // The interval is swapped in the finished text. The closing quote in the pattern keeps the
        // neighbouring tiempo_entre_inters list untouched.
        c.aplicarDatosApp(Documento(Ubicacion("b-1", "banner", orden), Ubicacion("i-1", "interstitial", orden, extra))
            .Replace("\"tiempo_entre_inter\":60", "\"tiempo_entre_inter\":" + interval));
        // The networks record inicializar as a call too, so the lists are emptied here to let
        // tests compare them from their own first request.
        admob.llamadas.Clear();
        nuestra.llamadas.Clear();
        Log.Clear();
        return (admob, nuestra);
    }

    [Fact]
    public void AFailedFirstNetworkPassesTheBannerToTheNextWhichEndsTheWaterfall()
    {
        var (admob, nuestra) = Configure("[\"Admob\",\"Nuestra\"]");
        _ads.Controller.cargarBanner(0);

        // Comparing the whole log also proves that no end-of-waterfall line is written once
        // Nuestra keeps the banner.
        Assert.Equal(new[] { "aaa11: Cargando Banner 0", "aaa11: Lanzando Banner Admob", "aaa11: Lanzando Banner Nuestra" }, Log.Texts);
        Assert.Equal(new[] { "banner 0" }, admob.llamadas);
        Assert.Equal(new[] { "banner 0" }, nuestra.llamadas);
    }

    /// <summary>
    /// The cases are an order that runs out, names that match whatever their case and are logged as
    /// the controller spells them, a name with no controller, and an empty name, which ends the
    /// waterfall without a failed lookup.
    /// </summary>
    [Theory]
    [InlineData("[\"Admob\"]", new[] { "aaa11: Lanzando Inter Admob", "La cascada ha terminado sin poder cargar ningún inter" })]
    [InlineData("[\"ADMOB\",\"nuestra\"]", new[] { "aaa11: Lanzando Inter Admob", "aaa11: Lanzando Inter Nuestra" })]
    [InlineData("[\"Otra\",\"Nuestra\"]", new[] { "No hay ningún manejador de red para Otra", "No hay controlador para la red Otra" })]
    [InlineData("[\"\"]", new[] { "La cascada ha terminado sin poder cargar ningún inter" })]
    public void TheInterstitialWaterfallWalksTheOrderUntilANetworkKeepsIt(string orden, string[] lines)
    {
        var (_, nuestra) = Configure(orden);
        PubliController.cargarInter(0);

        // No interstitial has been asked for yet, so the last time counts as 0 and the logged gap
        // is the whole Unix time, 1,800,000,000, far beyond the 60-second interval.
        var expected = new[] { "aaa11: Cargando Inter 0", "aaa Tiempo desde ultimo inter: " + _ads.Clock.Now.ToUnixTimeSeconds() }.Concat(lines);
        Assert.Equal(expected, Log.Texts);
        // A name without a controller stops the waterfall even though a later one has a controller.
        Assert.Equal(lines[^1].StartsWith("aaa11: Lanzando Inter Nuestra") ? 1 : 0, nuestra.llamadas.Count);
    }

    /// <summary>
    /// The gap must exceed the interval of 60: exactly 60 is still refused and 61 is let through.
    /// With ignorarTiempos even 10 is enough.
    /// </summary>
    [Theory]
    [InlineData(10, false, false)]
    [InlineData(60, false, false)]
    [InlineData(61, false, true)]
    [InlineData(10, true, true)]
    public void AnInterstitialWaitsOutTheIntervalUnlessItsPlacementIgnoresIt(int gap, bool ignorarTiempos, bool shown)
    {
        var (admob, _) = Configure("[\"Admob\"]", admobPasses: false, extra: ignorarTiempos ? ",\"ignorarTiempos\":true" : "");
        PubliController.cargarInter(0);
        int first = PubliController.tiempo_ultimo_inter;
        Assert.Equal((int)_ads.Clock.Now.ToUnixTimeSeconds(), first);

        _ads.Clock.Advance(gap);
        Log.Clear();
        PubliController.cargarInter(0);

        Assert.Equal(shown ? 2 : 1, admob.llamadas.Count);
        // A refused request leaves the stored time alone, so asking too early does not lengthen
        // the wait.
        Assert.Equal(shown ? first + gap : first, PubliController.tiempo_ultimo_inter);
        Assert.Equal("aaa Tiempo desde ultimo inter: " + gap, Log.Texts[1]);
        Assert.Equal(shown ? 3 : 2, Log.Texts.Count);
    }

    [Fact]
    public void TheIntervalComesFromTheServer()
    {
        var (admob, _) = Configure("[\"Admob\"]", admobPasses: false, interval: 5);
        PubliController.cargarInter(0);
        // Six seconds exceed the configured 5 but not the usual 60, so a second call can only come
        // from the document's value.
        _ads.Clock.Advance(6);
        PubliController.cargarInter(0);
        Assert.Equal(2, admob.llamadas.Count);
    }

    /// <summary>
    /// With one placement of each kind only index 0 exists, and these two lie just outside on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void APlacementThatDoesNotExistIsReportedAndChangesNothing(int i)
    {
        Configure("[\"Admob\"]");
        int before = PubliController.tiempo_ultimo_inter;
        // The expected log has no elapsed-time line for this request, so the index is rejected
        // before the interval is looked at.
        PubliController.cargarInter(i);
        _ads.Controller.cargarBanner(i);
        Assert.Equal(new[]
        {
            "aaa11: Cargando Inter " + i, $"El inter {i} que estás intentando cargar no existe.",
            "aaa11: Cargando Banner " + i, $"El banner {i} que estás intentando cargar no existe.",
        }, Log.Texts);
        Assert.Equal(LogLevel.Error, Log.Entries[1].Level);
        Assert.Equal(before, PubliController.tiempo_ultimo_inter);
    }

    [Fact]
    public void BeforeTheConfigurationArrivesRequestsEndInAFailedLookupAndSceneLoadsDoNothing()
    {
        // No network is registered and the server never answers, so the controller has only its
        // defaults, whose interstitial order begins with Admob.
        _ads.Start();
        Log.Clear();
        _ads.Controller.OnSceneLoaded("Main");
        Assert.Empty(Log.Texts);

        PubliController.cargarInter(0);
        Assert.Equal(new[]
        {
            "aaa11: Cargando Inter 0", "aaa Tiempo desde ultimo inter: " + _ads.Clock.Now.ToUnixTimeSeconds(),
            "No hay ningún manejador de red para Admob", "No hay controlador para la red Admob",
        }, Log.Texts);
        // The time is stamped even though the lookup found no network.
        Assert.NotEqual(0, PubliController.tiempo_ultimo_inter);
    }

    /// <summary>
    /// Scene names are compared with their case: "main" gets no banner where "Main" does, yet still
    /// gets an interstitial. The empty name gets the reverse.
    /// </summary>
    [Theory]
    [InlineData("Main", true, true)]
    [InlineData("Scene", true, true)]
    [InlineData(SceneNames.GameScene, false, true)]
    [InlineData(SceneNames.Splash, false, false)]
    [InlineData("main", false, true)]
    [InlineData("", true, false)]
    public void ASceneLoadHidesBannersAndAsksForWhatTheSceneListsSay(string scene, bool banner, bool inter)
    {
        var (admob, nuestra) = Configure("[\"Admob\",\"Nuestra\"]", admobPasses: false);
        _ads.Controller.OnSceneLoaded(scene);

        Assert.Equal("ocultar", admob.llamadas[0]);
        Assert.Equal("ocultar", nuestra.llamadas[0]);
        Assert.Equal(banner, Log.Contains("aaa11: Cargando Banner 0"));
        Assert.Equal(inter, Log.Contains("aaa11: Cargando Inter 0"));
        // Admob keeps what it is given, so it is called once per placement asked for. The one
        // subtracted is the hide call.
        Assert.Equal((banner ? 1 : 0) + (inter ? 1 : 0), admob.llamadas.Count - 1);
    }

    [Fact]
    public void TheEngineReachesTheHookOnEverySceneLoadButTheFirst()
    {
        SceneManager.Register("Main", () => { });
        SceneManager.Register(SceneNames.Splash, () => { });
        var (admob, _) = Configure("[\"Admob\"]", admobPasses: false);
        // The recording network has to outlive the scene changes below, or its list could not show
        // the second load.
        admob.GameObject.DontDestroyOnLoad();
        _ads.Host.LoadScene(SceneNames.Splash);
        // A run of the hook would record at least "ocultar", even for Splash, so an empty list
        // proves it was not called.
        Assert.Empty(admob.llamadas);

        _ads.Host.LoadScene("Main");
        Assert.Equal(new[] { "ocultar", "banner 0", "inter 0" }, admob.llamadas);
        // The controller marked itself to survive the change.
        Assert.False(_ads.Controller.GameObject.IsDestroyed);
    }

    [Fact]
    public void AWaterfallPositionBelongsToThePlacementSoALateFailureAdvancesANewerRequest()
    {
        var (admob, nuestra) = Configure("[\"Admob\",\"Nuestra\",\"Admob\"]", admobPasses: false);
        _ads.Controller.cargarBanner(0);
        _ads.Controller.cargarBanner(0);
        // The first request's network reports its failure only now.
        _ads.Controller.cargarSiguienteBanner(0);
        Assert.Equal(new[] { "banner 0", "banner 0" }, admob.llamadas);
        Assert.Equal(new[] { "banner 0" }, nuestra.llamadas);
        // Each request restarts at 0 and moves to 1 on launching Admob. The late failure then
        // launches Nuestra, entry 1, and leaves the shared position at 2.
        Assert.Equal(2, PubliController.indicesCascadaBanner[0]);
    }

    [Fact]
    public void AFaultyNetworkIsLoggedAndNeverReachesTheCaller()
    {
        var (admob, _) = Configure("[\"Admob\"]");
        // Set only after Configure. The fake throws before it would pass the placement on, so the
        // error lines come from the controller catching the exception, once per kind of ad.
        admob.lanza = true;
        PubliController.cargarInter(0);
        _ads.Controller.cargarBanner(0);
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.StartsWith("Error en la red Admob")));
    }
}
