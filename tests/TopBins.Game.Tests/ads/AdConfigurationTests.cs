/*
 * Tests how the ad controller gets its configuration: defaults filled in at start, then a server
 * answer laid over them, then the networks set up. The fixture supplies the engine host, a local
 * server, a clock and fake networks that record their calls. Some tests let the request run for
 * real; others hand a body straight to aplicarDatosApp. Results are read from PubliController's
 * static lists, and each placement shares its order list with the controller, so the tests compare
 * identity as well as content.
 */
using System.Diagnostics;
using TopBins.Platform;
using TopBins.Platform.Tests.Net;
using static TopBins.Game.Tests.Ads.AdFixture;

namespace TopBins.Game.Tests.Ads;

public sealed class AdConfigurationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own fixture
    /// and disposes it at the end.
    /// </summary>
    private readonly AdFixture _ads = new();

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// Reads the log afresh on each use. Tests that count errors clear the log after the start, so
    /// only what they trigger themselves is counted.
    /// </summary>
    private static string[] Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();

    [Fact]
    public void StartFillsOnePlacementOfEachTypeFromTheDefaultOrdersAndLogsTheCountryAndLanguage()
    {
        // Two entries make two banner placements. Each entry is split at its dashes, and the piece
        // between two dashes in a row is kept as an empty name.
        var c = _ads.Start(c => c.ordenPorDefectoBanners = new() { "Admob-Nuestra", "Nuestra--Admob" });

        Assert.Equal("aaa: ES - es", Log.Texts[0]);
        Assert.Equal(new[] { "Admob", "Nuestra" }, c.ordenBanners[0]);
        Assert.Equal(new[] { "Nuestra", "", "Admob" }, c.ordenBanners[1]);
        // One cascade position for each placement, starting at the first network of its order.
        Assert.Equal(new[] { 0, 0 }, PubliController.indicesCascadaBanner);
        Assert.Single(PubliController.indicesCascadaInter);

        // The number that ends a default id is the position in the list plus one, which is why the
        // second banner ends in -2.
        var expected = new (InUbicacion? placement, string id, string tipo, int w, int h, string descripcion, List<string>? orden)[]
        {
            (PubliController.ubicacionesBanners[1], "PorDefecto-Banner-728x90px-2", "Banner", 728, 90, "Banner", c.ordenBanners[1]),
            (PubliController.ubicacionesInters[0], "PorDefecto-Interstitial-720x1080px-1", "Interstitial", 720, 1080, "Interstitial", c.ordenInters[0]),
            (PubliController.ubicacionesIncentivados[0], "PorDefecto-Incentivado-720x1080px-1", "Incentivado", 720, 1080, "Incentivados", c.ordenIncentivados[0]),
            (PubliController.ubicacionesNativos[0], "PorDefecto-Nativo-720x720px-1", "Nativo", 720, 720, "Nativos", c.ordenNativos[0]),
        };
        foreach (var (p, id, tipo, w, h, descripcion, orden) in expected)
        {
            Assert.NotNull(p);
            Assert.Equal((id, tipo, w, h, descripcion, false), (p.id, p.tipo, p.width, p.heigth, p.descripcion, p.ignorarTiempos));
            // The placement and its type's order list are one list.
            Assert.Same(orden, p.orden);
        }
        // Defaults alone set up no network; that waits for an answer that reads to its end.
        Assert.Null(PubliController.manejadoresRedes);
        Assert.Null(c.categories);
    }

    [Theory]
    [InlineData("es_ES.UTF-8", "ES", "es")]
    [InlineData("de_AT", "AT", "de")]
    [InlineData("es_419", "41", "es")]
    [InlineData("en_us", "US", "en")]
    [InlineData("el_GR", "GR", "ελ")]
    [InlineData("fr", "00", "fr")]
    [InlineData("C", "00", "en")]
    public void CountryAndLanguageAreTwoLettersOfTheRegionAndOfTheLanguagesOwnName(string locale, string pais, string idioma)
    {
        // Only LANG is answered, so the locale of the machine running the test has no say. The
        // region is put in capitals and cut to two letters, which makes 419 into 41, and a locale
        // without a region gives 00. The language comes from its name in that language, hence
        // Greek letters for el.
        DeviceBridge.UseEnvironment(name => name == "LANG" ? locale : null);
        Assert.Equal(pais, PubliController.getPaisAndroid());
        Assert.Equal(idioma, PubliController.getIdiomaAndroid());
    }

    [Theory]
    [InlineData(DeviceCall.GetResources, "aaa: 1654781sin recursos", "aaa: 1654782sin recursos")]
    [InlineData(DeviceCall.GetCountry, "aaa: 1654781sin recursos", null)]
    [InlineData(DeviceCall.GetDisplayLanguage, null, "aaa: 1654782sin recursos")]
    public void ABridgeFailureGivesDoubleZeroAndALogLineAndStartGoesOn(DeviceCall call, string? paisLine, string? idiomaLine)
    {
        // Set before the start, because the country and the language are read and logged during
        // it.
        DeviceBridge.Fail(call, "sin recursos");
        _ads.Start();
        // A null line means that lookup worked, and it drops out here. What remains is the log in
        // order: the country's failure, the language's, then the summary with 00 for each one that
        // failed. Failing GetResources hits both.
        var expected = new[] { paisLine, idiomaLine }.OfType<string>().ToList();
        expected.Add("aaa: " + (paisLine != null ? "00" : "ES") + " - " + (idiomaLine != null ? "00" : "es"));
        Assert.Equal(expected, Log.Texts.Take(expected.Count));
        // The failure stays within the country and the language: the default placements are still
        // made.
        Assert.Single(PubliController.ubicacionesInters);
    }

    [Fact]
    public void TheServerIsAskedOnceWithEscapedValuesAndItsAnswerSetsUpTheNetworks()
    {
        string placement = Ubicacion("Srv-Interstitial-3", "Interstitial", "[\"Nuestra\",\"Admob\"]", ",\"ignorarTiempos\":true");
        // 45 differs from the default interval of 60, so finding it later proves the answer was
        // read.
        using var server = new LoopbackServer(body: Documento(placement).Replace("\"tiempo_entre_inter\":60", "\"tiempo_entre_inter\":45"));
        // The address has to be in place before the start, which sends the request.
        GameSettings.Current = GameSettings.Current with { AdServer = server.Url("/") };
        var red = _ads.Red("Nuestra");
        // Three default entries make room for index 2, which the id Srv-Interstitial-3 points at.
        // The space in the version is there to show the escaping as %20.
        var c = _ads.Start(c => { c.idApp = 7; c.versionApp = "2 beta"; c.ordenPorDefectoInters = new() { "Admob", "Admob", "Admob" }; }, red.GameObject);

        var clock = Stopwatch.StartNew();
        // The answer comes over a real socket and is taken up while the host steps, so the test
        // steps and waits for up to 20 seconds. The network list serves as the signal because it
        // is set after the rest of the answer.
        while (PubliController.manejadoresRedes == null && clock.Elapsed.TotalSeconds < 20) { _ads.Host.Step(); Thread.Sleep(2); }

        Assert.Equal("GET /get_app_cliente?id=7&version=2%20beta&user=admin HTTP/1.1", Assert.Single(server.RequestLines));
        Assert.Equal(45, PubliController.tiempoEntreInterstitials);
        Assert.Equal(new[] { 60, 120 }, c.tiempos_entre_inters);
        Assert.Equal(new[] { "deportes" }, c.categories);
        var p = PubliController.ubicacionesInters[2]!;
        Assert.Equal(("Srv-Interstitial-3", 320, 50, true), (p.id, p.width, p.heigth, p.ignorarTiempos));
        Assert.Same(p.orden, c.ordenInters[2]);
        // The answer named the third placement only, so the first keeps its default.
        Assert.Equal("PorDefecto-Interstitial-720x1080px-1", PubliController.ubicacionesInters[0]!.id);
        Assert.Same(red, Assert.Single(PubliController.manejadoresRedes!));
        // The network was started once and nothing was requested from it yet.
        Assert.Equal(new[] { "inicializar" }, red.llamadas);
        Assert.Same(c, red.iac);
    }

    [Fact]
    public void WithoutAServerNothingIsAskedAndTheDefaultsStayWithoutNetworks()
    {
        GameSettings.Current = GameSettings.Current with { AdServer = "" };
        var red = _ads.Red("Admob");
        _ads.Start(null, red.GameObject);
        // A few frames, so that a request sent late would still be noticed.
        _ads.Host.StepFrames(5);
        Assert.Contains(PubliController.SinServidor, Log.Texts);
        Assert.Empty(Errors);
        Assert.Null(PubliController.manejadoresRedes);
        Assert.Empty(red.llamadas);
        Assert.Empty(_ads.Server.RequestLines);
    }

    // Bodies that the reading refuses, and how far it got: the interval, the lists, the first placement's order.
    [Theory]
    [InlineData("bare object", "{\"tiempo_entre_inter\":5,\"tiempo_entre_inters\":[1],\"categories\":[\"a\"],\"ubicaciones\":[]}", 60, false, false)]
    [InlineData("empty body", "", 60, false, false)]
    [InlineData("one character", "[", 60, false, false)]
    [InlineData("an array, not an object", "[[1,2]]", 60, false, false)]
    [InlineData("no interval list", "[{\"tiempo_entre_inter\":5,\"categories\":[\"a\"],\"ubicaciones\":[]}]", 5, false, false)]
    [InlineData("no categories", "[{\"tiempo_entre_inter\":5,\"tiempo_entre_inters\":[1],\"ubicaciones\":[]}]", 5, false, false)]
    [InlineData("no placements", "[{\"tiempo_entre_inter\":5,\"tiempo_entre_inters\":[1],\"categories\":[\"a\"]}]", 5, true, false)]
    [InlineData("empty placements", "[{\"tiempo_entre_inter\":5,\"tiempo_entre_inters\":[1],\"categories\":[\"a\"],\"ubicaciones\":[]}]", 5, true, false)]
    [InlineData("placement without order", "[{\"tiempo_entre_inter\":5,\"tiempo_entre_inters\":[1],\"categories\":[\"a\"],\"ubicaciones\":[{\"id_ubicacion\":\"x-1\",\"nombre_ubicacion\":\"banner\"}]}]", 5, true, false)]
    [InlineData("bad size", "[{\"tiempo_entre_inter\":5,\"tiempo_entre_inters\":[1],\"categories\":[\"a\"],\"ubicaciones\":[{\"id_ubicacion\":\"x-1\",\"nombre_ubicacion\":\"banner\",\"resolucion_ubicacion\":\"wide\",\"orden_redes\":[\"Nuestra\"]}]}]", 5, true, false)]
    [InlineData("second index of one", "[{\"tiempo_entre_inter\":5,\"tiempo_entre_inters\":[1],\"categories\":[\"a\"],\"ubicaciones\":[{\"id_ubicacion\":\"x-1\",\"nombre_ubicacion\":\"banner\",\"orden_redes\":[\"Nuestra\"]},{\"id_ubicacion\":\"x-2\",\"nombre_ubicacion\":\"Banner\",\"orden_redes\":[\"Admob\"]}]}]", 5, true, true)]
    [InlineData("id without index", "[{\"tiempo_entre_inter\":5,\"tiempo_entre_inters\":[1],\"categories\":[\"a\"],\"ubicaciones\":[{\"id_ubicacion\":\"x-1\",\"nombre_ubicacion\":\"banner\",\"orden_redes\":[\"Nuestra\"]},{\"id_ubicacion\":\"x-uno\",\"nombre_ubicacion\":\"nativo\",\"orden_redes\":[\"Admob\"]}]}]", 5, true, true)]
    public void AMalformedAnswerIsLoggedAndKeepsWhatWasSetBeforeItsFault(string what, string body, int interval, bool lists, bool firstOrder)
    {
        // The columns tell how far the reading got. An interval of 5 was stored and 60 is still
        // the default; the two lists are assigned together, so a missing categories key leaves
        // both unset although the interval already changed. In the last two rows the first
        // placement's order is in before the second one fails: x-2 points past the single default
        // banner, and x-uno has no number.
        var red = _ads.Red("Nuestra");
        var c = _ads.Start(null, red.GameObject);
        // Kept to show below that an order the reading never reached is still the same list object
        // and not an equal copy.
        var defaultOrder = c.ordenBanners[0];
        Log.Clear();

        c.aplicarDatosApp(body);

        // One fault gives exactly one logged error and no exception, however early it occurs.
        Assert.True(Errors.Length == 1 && Errors[0].StartsWith("Error leyendo la configuración de publicidad: "), what + ": " + string.Join(" | ", Errors));
        Assert.Equal(interval, PubliController.tiempoEntreInterstitials);
        Assert.Equal(lists, c.categories != null);
        Assert.Equal(firstOrder ? new[] { "Nuestra" } : new[] { "Admob", "Nuestra" }, c.ordenBanners[0]);
        // The placements are assigned only once every order is in: the default one stays.
        Assert.Equal("PorDefecto-Banner-728x90px-1", PubliController.ubicacionesBanners[0]!.id);
        if (!firstOrder) Assert.Same(defaultOrder, c.ordenBanners[0]);
        Assert.Null(PubliController.manejadoresRedes);
        Assert.Empty(red.llamadas);
    }

    [Fact]
    public void PlacementsApplyByIndexAndTypeInAnyCaseAndOtherTypesArePassedOver()
    {
        // Two defaults, so that interstitial ids ending in 1 and in 2 both have a place to go.
        var c = _ads.Start(c => c.ordenPorDefectoInters = new() { "Admob", "Admob" });
        // Each entry stands for one rule. D ends in 9, far past any list here, yet does no harm
        // because its type is passed over. C carries its size key twice, the usual 320x50px and
        // its own, and its own counts. E has its size taken out.
        c.aplicarDatosApp(Documento(
            Ubicacion("A-Interstitial-1", "Interstitial", "[\"Nuestra\"]"),
            Ubicacion("B-interstitial-2", "interstitial", "[\"\"]"),
            Ubicacion("C-Banner-1", "BANNER", "[\"nuestra\",\"ADMOB\"]", ",\"resolucion_ubicacion\":\"728 x 90 px\""),
            Ubicacion("D-Video-9", "video", "[\"Admob\"]"),
            Ubicacion("E-Nativo-1", "Nativo", "[\"Admob\"]").Replace(",\"resolucion_ubicacion\":\"320x50px\"", ""),
            Ubicacion("F-Interstitial-1", "INTERSTITIAL", "[\"Admob\",\"Nuestra\"]")));

        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Error leyendo"));
        // Two placements with one index: the later one wins.
        Assert.Equal("F-Interstitial-1", PubliController.ubicacionesInters[0]!.id);
        Assert.Equal(new[] { "Admob", "Nuestra" }, c.ordenInters[0]);
        // [""] is no order at all.
        Assert.Null(c.ordenInters[1]);
        Assert.Null(PubliController.ubicacionesInters[1]!.orden);
        var banner = PubliController.ubicacionesBanners[0]!;
        // The spaces around the x and before px are accepted.
        Assert.Equal((728, 90), (banner.width, banner.heigth));
        Assert.Equal(new[] { "nuestra", "ADMOB" }, c.ordenBanners[0]);
        var nativo = PubliController.ubicacionesNativos[0]!;
        // Without a size the placement is still made, with 0 for both sides.
        Assert.Equal((0, 0, "E-Nativo-1"), (nativo.width, nativo.heigth, nativo.id));
        // A type the answer does not mention keeps its default placement.
        Assert.Equal("PorDefecto-Incentivado-720x1080px-1", PubliController.ubicacionesIncentivados[0]!.id);
        Assert.NotNull(PubliController.manejadoresRedes);
    }

    [Theory]
    [InlineData("[\"deportes\",\"futbol\"]", "[60,120]", "deportes,futbol", "60,120")]
    [InlineData("[\"\"]", "[0]", null, null)]
    [InlineData("[]", "[]", null, null)]
    [InlineData("[\"\",\"x\"]", "[0,5]", ",x", "0,5")]
    [InlineData("[1,true]", "[\"7\",1e400,-3.9]", "1,true", "7,2147483647,-3")]
    public void ListsOfOneEmptyElementAreNoListsAtAll(string categories, string interval, string? expectedCategories, string? expectedInterval)
    {
        var c = _ads.Start();
        // The lists are swapped in as text, so this depends on Documento writing these two
        // literals exactly.
        c.aplicarDatosApp(Documento(Ubicacion("x-1", "banner", "[\"Admob\"]"))
            .Replace("[\"deportes\"]", categories).Replace("[60,120]", interval));
        // Null is kept apart from an empty list, which would join to an empty text and fail.
        // Values are converted and not refused: the text "7" is read as a number, 1e400 is held at
        // the largest int, and -3.9 loses its fraction to become -3.
        Assert.Equal(expectedCategories, c.categories == null ? null : string.Join(",", c.categories));
        Assert.Equal(expectedInterval, c.tiempos_entre_inters == null ? null : string.Join(",", c.tiempos_entre_inters));
    }

    /// <summary>
    /// The piece after the last dash is read as a number and lowered by one; an id without a dash
    /// is one whole piece, so 17 gives 16. Zero, a piece that is not a number and a number too
    /// large for an int all give -1.
    /// </summary>
    [Theory]
    [InlineData("PorDefecto-Banner-728x90px-1", 0)]
    [InlineData("x-2", 1)]
    [InlineData("17", 16)]
    [InlineData("x-0", -1)]
    [InlineData("x-", -1)]
    [InlineData("x-1-b", -1)]
    [InlineData("x-99999999999", -1)]
    [InlineData("", -1)]
    public void APlacementsIndexIsItsIdsLastPieceLessOne(string id, int index) =>
        Assert.Equal(index, new InUbicacion(id, "banner", 0, 0, null, "", false).getIndiceUbicacion());

    [Fact]
    public void NetworkSetUpLogsEachFaultyEntryAndGoesOnWithTheNext()
    {
        var bare = _ads.Host.Build(() => new GameObject("SinControlador"));
        var failing = _ads.Red("Admob");
        // Makes this network's own start throw, while it still has a name and a place in the list.
        failing.fallaAlIniciar = true;
        var good = _ads.Red("Nuestra");
        var unnamed = _ads.Host.Build(() => new GameObject("SinNombre").AddComponent<RedSinNombre>());
        // The first null is the missing setup step; the second is an empty entry in the list of
        // network objects, ahead of the one that has no controller.
        var c = _ads.Start(null, null, bare, failing.GameObject, good.GameObject, unnamed.GameObject);
        Log.Clear();

        c.inicializarControladoresRedes();

        var prefix = "Error en Controladores Redes, no se puede cargar el InControladorRed. ";
        Assert.Equal(3, Errors.Length);
        Assert.All(Errors, e => Assert.StartsWith(prefix, e));
        // Errors are logged in list order: the empty entry, the object without a controller, then
        // the network that threw.
        Assert.Equal(prefix + "sin red", Errors[2]);
        // Positions are kept: an entry without a controller leaves a null in its place, and the
        // network that failed to start stays in the list.
        Assert.Equal(new InControladorRedParent?[] { null, null, failing, good, unnamed }, PubliController.manejadoresRedes);
        Assert.Equal(new[] { "inicializar" }, good.llamadas);
        Assert.Equal(1, unnamed.iniciado);
        // A network that never named itself answers "unknown" and matches no configured name.
        Assert.Equal("unknown", unnamed.getRed());
        // Names match in any case, and a network that failed to start is still found.
        Assert.Same(failing, PubliController.getControladorRed("admob"));
    }

    [Fact]
    public void ASecondControllerInALaterSceneChangesNothing()
    {
        var first = _ads.Start();
        var orders = first.ordenInters[0];
        _ads.Host.Build(() =>
        {
            // Given two orders of its own, so that if this copy ran its setup there would be two
            // interstitial placements and not one.
            var copy = new GameObject(ObjectNames.PubliController).AddComponent<PubliController>();
            copy.ordenPorDefectoInters = new() { "Otra", "Otra" };
        });
        // Lets the copy have its first frame, where it would do its setup.
        _ads.Host.Step();

        Assert.Same(first, PubliController.publiController);
        Assert.Same(orders, first.ordenInters[0]);
        Assert.Single(PubliController.indicesCascadaInter);
        Assert.Equal(1, Log.Count("aaa: ES - es"));
        // The first request travels in real time, so it is awaited for up to 10 seconds.
        var clock = Stopwatch.StartNew();
        while (_ads.Server.RequestLines.Count == 0 && clock.Elapsed.TotalSeconds < 10) Thread.Sleep(5);
        // Leaves a second request time to arrive; without the pause the count could be taken too
        // early and pass by luck.
        Thread.Sleep(100);
        Assert.Single(_ads.Server.RequestLines);
    }
}
