/*
 * Drives the in-house network against HeadlessWebView pages, which record the addresses loaded,
 * margins, visibility and disposal for a test to read. The constructor swaps the static
 * WebViews.Factory and fixes the app, device and locale values that an ad address carries; Dispose
 * puts the old factory back. A test sets campanyas by hand, calls mostrarBanner or
 * mostrarInterstitial, and steps the host where a click, key, callback or destruction needs frames
 * to take effect. Expected and Query spell out the address to compare with.
 */
using System.Numerics;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Game.Tests.Ads;

/// <summary>
/// The in-house network showing its campaigns in web views (the headless stand-in, whose loads
/// succeed): the ad-page query, the shared rotation, the default pages, the banner strip, the
/// interstitial under its overlay with the close button and the back key, the views' callbacks, and
/// the addresses a server may not send.
/// </summary>
public sealed class InHouseDisplayTests : IDisposable
{
    /// <summary>
    /// The holes are the target app, placement, resource and campaign, in that order. The fixed
    /// values (7, 3, dev-1, es, ES) must agree with what the constructor sets. string.Format puts
    /// the ids in without escaping them.
    /// </summary>
    private const string Query = "&app_origen=7&version_app=3&app_destino={0}&id_ubicacion={1}&id_recurso={2}&id_campanya={3}&idioma=es&pais=ES&plataforma=Android&id_dispositivo=dev-1";
    /// <summary>
    /// The tests here apply no configuration, and the network then puts these placement ids into
    /// its addresses.
    /// </summary>
    private const string BannerPlacement = "PorDefecto-Banner-728x90px-1";
    private const string InterPlacement = "PorDefecto-Interstitial-720x1080px-1";

    private readonly AdFixture _ads = new();
    private readonly HeadlessWebViewFactory _views = new() { LoadsSucceed = true };
    /// <summary>
    /// Field initialisers run before the constructor's body, so this catches the factory that was
    /// there before the swap.
    /// </summary>
    private readonly IWebViewFactory _before = WebViews.Factory;
    private readonly InNuestraController _nuestra;

    public InHouseDisplayTests()
    {
        WebViews.Factory = _views;
        GameSettings.Current = GameSettings.Current with { AdPagesServer = "https://pages.test" };
        // AdPart.Build also makes the overlay and the close button that the interstitial tests
        // need.
        _nuestra = _ads.Host.Build(() => AdPart.Build()).Nuestra;
        _ads.Host.Step();
        // Set after the first step, so that nothing written while the objects start can replace
        // these values.
        InAnaliticaController.IDApp = 7;
        InAnaliticaController.Version = 3;
        InAnaliticaController.id_telefono = "dev-1";
        PubliController.pais = "ES";
        PubliController.idioma = "es";
        Log.Clear();
    }

    public void Dispose()
    {
        WebViews.Factory = _before;
        _ads.Dispose();
    }

    private static string Expected(string url, string placement, string recurso, string campanya, int app) =>
        url + (url.Contains('?') ? "&" : "?") + "enviar_eventos=true" + string.Format(Query, app, placement, recurso, campanya);

    /// <summary>
    /// Resources are numbered across the types: Campaign("A", 1, "Banner", "Interstitial") gives
    /// A-0 for A/Banner.html and A-1 for A/Interstitial.html.
    /// </summary>
    private static InCampanya Campaign(string id, int app, params string[] tipos) =>
        new(id, app, tipos.Select((t, i) => new InRecurso($"{id}-{i}", $"https://ads.test/{id}/{t}.html", t, "Android")).ToList());

    /// <summary>
    /// The cast relies on WebViews.Factory being a headless one, and on the view having a page.
    /// </summary>
    private HeadlessWebView Page(WebView view) => (HeadlessWebView)view.Page!;

    private string LastLoad(WebView? view) => Page(view!).Loads.Last();

    /// <summary>
    /// The network's first child. Its own child 0 holds the interstitial's view and child 1 is the
    /// close button.
    /// </summary>
    private Transform Overlay => _nuestra.Transform.GetChild(0);

    private void Step(int frames = 1) => _ads.Host.StepFrames(frames);

    [Theory]
    // A url with a query of its own gets "&", one without "?"; the ids go as they are.
    [InlineData("https://ads.test/b.html", "https://ads.test/b.html?enviar_eventos=true")]
    [InlineData("https://ads.test/b.html?tema=sol", "https://ads.test/b.html?tema=sol&enviar_eventos=true")]
    [InlineData("HTTPS://ADS.TEST/B.HTML?T=1", "HTTPS://ADS.TEST/B.HTML?T=1&enviar_eventos=true")]
    public void TheAdPageQueryFollowsTheAddressInItsOrder(string url, string start)
    {
        // The space in "rec 1" and the "&" in "camp&1" come back untouched; spaces are replaced
        // when a page is loaded, not here.
        string built = InNuestraController.construirDireccion(url, "ub-1", "rec 1", "camp&1", 101);
        Assert.Equal(start + string.Format(Query, 101, "ub-1", "rec 1", "camp&1"), built);
    }

    [Fact]
    public void ALoadedAddressHasItsSpacesAsPercent20AndNothingElseChanged()
    {
        // The id is read when the address is built, so a change after start-up still reaches it.
        InAnaliticaController.id_telefono = "id con espacio";
        _nuestra.campanyas = [new InCampanya("ñu #1", 5, [new InRecurso("r/é", "https://ads.test/mi banner.html?x=<a>|ü", "Banner", "Android")])];
        _nuestra.mostrarBanner(0);

        string url = LastLoad(_nuestra.webViewBanner);
        // The last Replace runs over the whole address: the spaces of the url, the campaign id and
        // the device id become %20, while ñ, é, #, <, > and | stay.
        Assert.Equal(
            ("https://ads.test/mi banner.html?x=<a>|ü&enviar_eventos=true" + string.Format(Query, 5, BannerPlacement, "r/é", "ñu #1"))
                .Replace("dev-1", "id con espacio").Replace(" ", "%20"),
            url);
    }

    [Fact]
    public void BannersAndInterstitialsShareOneRotationThatPassesOverCampaignsWithoutTheKind()
    {
        // A and C have banners, B only an interstitial.
        _nuestra.campanyas = [Campaign("A", 1, "Banner", "Interstitial"), Campaign("B", 2, "Interstitial"), Campaign("C", 3, "Banner")];
        var shown = new List<string>();
        // From index 0, the first call shows A and moves to 1. The second passes over B, shows C
        // and wraps to 0. The third shows A again and leaves 1.
        for (int i = 0; i < 3; i++)
        {
            _nuestra.mostrarBanner(0);
            shown.Add(LastLoad(_nuestra.webViewBanner));
        }
        Assert.Equal(
            new[] { Expected("https://ads.test/A/Banner.html", BannerPlacement, "A-0", "A", 1),
                    Expected("https://ads.test/C/Banner.html", BannerPlacement, "C-0", "C", 3),
                    Expected("https://ads.test/A/Banner.html", BannerPlacement, "A-0", "A", 1) },
            shown);
        Assert.Equal(1, _nuestra.indiceCampanya);

        // The interstitial goes on from there: B.
        _nuestra.mostrarInterstitial(0);
        Assert.Equal(Expected("https://ads.test/B/Interstitial.html", InterPlacement, "B-0", "B", 2), LastLoad(_nuestra.webViewInter));
        Assert.Equal(2, _nuestra.indiceCampanya);
    }

    public static TheoryData<string, int> WithoutBanners => new()
    {
        // No campaigns at all: no app to name.
        { "", -1 },
        // Only an interstitial: the default banner for the campaign examined last.
        { "Interstitial", 12 },
    };

    [Theory]
    [MemberData(nameof(WithoutBanners))]
    public void WithoutABannerTheDefaultBannerPageShowsForCampaignDefecto(string onlyKind, int app)
    {
        // The empty string stands for leaving campanyas unset, not for a campaign without
        // resources.
        if (onlyKind != "") _nuestra.campanyas = [Campaign("solo", 12, onlyKind)];
        _nuestra.mostrarBanner(0);
        // The resource and campaign names of the default page are fixed. The app alone still comes
        // from the campaign: 12 for "solo", -1 when there is none.
        Assert.Equal(Expected("https://pages.test/publi/htmls/defaultBannerAndroid.html", BannerPlacement, "bannerDefecto", "defecto", app),
            LastLoad(_nuestra.webViewBanner));
        Assert.True(_nuestra.webViewBanner!.Page!.Visible);
    }

    [Fact]
    public void WithoutCampaignsTheDefaultInterstitialShowsAndWithoutAnInterstitialNothingDoes()
    {
        _nuestra.mostrarInterstitial(0);
        // Written out in full because the default interstitial names its campaign
        // CampanyaPorDefecto, where the default banner says defecto.
        string expected = "https://pages.test/publi/htmls/defaultInterAndroid.html?enviar_eventos=true&app_origen=7&version_app=3&app_destino=-1"
            + "&id_ubicacion=" + InterPlacement + "&id_recurso=interPorDefecto&id_campanya=CampanyaPorDefecto&idioma=es&pais=ES&plataforma=Android&id_dispositivo=dev-1";
        Assert.Equal(expected, LastLoad(_nuestra.webViewInter));
        Assert.Contains("aaa: " + expected, Log.Texts);

        // Campaigns with banners alone: the shown interstitial stays, nothing is logged, the waterfall is not continued.
        var first = _nuestra.webViewInter!;
        // The default interstitial is for having no campaigns at all. Campaigns that merely lack
        // the kind show nothing, whereas a banner falls back to its default page in both cases.
        _nuestra.campanyas = [Campaign("A", 1, "Banner"), Campaign("B", 2, "Banner")];
        Step();
        Log.Clear();
        _nuestra.mostrarInterstitial(0);
        Step();
        Assert.Empty(Log.Texts);
        Assert.Same(first, _nuestra.webViewInter);
        // A single view over the whole test: the second request made none.
        Assert.Single(_views.Created);
    }

    [Fact]
    public void TheBannerFillsTheBottomStripAndANewOneSwitchesTheOldOneOff()
    {
        // The size has to be set before the banner is shown, as the margin is worked out from the
        // screen height.
        _ads.Host.SetScreenSize(1000, 710);
        _nuestra.ocultarBanner(); // none yet: nothing to hide
        _nuestra.mostrarBanner(0);
        var first = _nuestra.webViewBanner!;
        // 710 × 0.93 = 660.3, truncated.
        Assert.Equal(new WebViewMargins(0, 660, 0, 0), first.Page!.Margins);
        // What the top margin leaves: 710 − 660 = 50 high. Screen rectangles count y from the
        // bottom, so the strip starts at 0.
        Assert.Equal(new Rect(0, 0, 1000, 50), first.Page.ScreenRect);
        Assert.True(first.Page.Visible);

        _nuestra.mostrarBanner(0);
        var second = _nuestra.webViewBanner!;
        Assert.NotSame(first, second);
        // A replaced banner is switched off with its page still alive, unlike an interstitial,
        // whose page is disposed.
        Assert.False(first.GameObject.ActiveSelf);
        Assert.False(first.Page.IsDisposed);
        Assert.False(first.Page.Visible);
        Assert.True(second.Page!.Visible);

        _nuestra.ocultarBanner();
        Assert.False(second.Page.Visible);
        Assert.False(second.Page.IsDisposed);
    }

    [Fact]
    public void TheInterstitialCoversTheScreenBelowTheStripWithTheCloseButtonInItsCorner()
    {
        Assert.False(Overlay.GameObject.ActiveSelf);
        _nuestra.mostrarInterstitial(0);
        Step();
        var view = _nuestra.webViewInter!;
        var page = view.Page!;
        // The screen is 1280 × 720 here: a top margin of 45 leaves a page 675 high, and the 45 ×
        // 45 button sits above it at y 675.
        Assert.Equal(new WebViewMargins(0, 45, 0, 0), page.Margins);
        Assert.Equal(new Rect(0, 0, 1280, 675), page.ScreenRect);
        Assert.True(page.Visible);
        Assert.True(Overlay.GameObject.ActiveSelf);
        Assert.Same(Overlay.GetChild(0), view.Transform.Parent);
        Assert.Equal(-1f, view.Transform.Position.Z);
        Assert.Same(Overlay.GetChild(1).GameObject, _nuestra.botonCerrar);
        Assert.Equal(new Rect(0, 675, 45, 45), _nuestra.botonCerrar!.GetComponent<UiRect>()!.ScreenRect);

        // The button, pressed on screen, closes it.
        _ads.Host.Script.Click(new Vector2(20, 700));
        Step(3);
        Assert.True(page.IsDisposed);
        Assert.True(view.IsDestroyed);
        Assert.False(Overlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASecondInterstitialClosesTheFirstAndTheBackKeyClosesTheLast()
    {
        // The banner is there to show that closing interstitials leaves it alone.
        _nuestra.mostrarBanner(0);
        _nuestra.mostrarInterstitial(0);
        var first = _nuestra.webViewInter!.Page!;
        _nuestra.mostrarInterstitial(0);
        var second = _nuestra.webViewInter!.Page!;
        // The replaced page is hidden at once but disposed only after a step, so the two checks
        // must stay on either side of it.
        Assert.False(first.Visible);
        Step();
        Assert.True(first.IsDisposed);
        Assert.True(second.Visible);
        Assert.True(Overlay.GameObject.ActiveSelf);
        // The first view has left the holder, so interstitials do not pile up under the overlay.
        Assert.Single(Overlay.GetChild(0).Children);

        _ads.Host.Script.TapKey(Key.Escape);
        Step(3);
        Assert.True(second.IsDisposed);
        Assert.False(Overlay.GameObject.ActiveSelf);
        Assert.Null(_nuestra.webViewInter);

        // The back key again, with nothing shown: the banner stays, no view is made or closed.
        var banner = _nuestra.webViewBanner!;
        // Counted before the second key press, so that a view made in answer to it would show.
        int made = _views.Created.Count;
        _ads.Host.Script.TapKey(Key.Escape);
        Step(3);
        Assert.True(banner.Page!.Visible);
        Assert.Equal(made, _views.Created.Count);
        // Of the three views made, both interstitials are disposed and the banner remains.
        Assert.Equal(1, _views.Created.Count(v => !v.IsDisposed));
        Assert.False(Overlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheBackKeyOverAnInterstitialClosesItAloneAndTheScreenBelowStays()
    {
        // The scenes must be registered before one can be loaded by name.
        GameScenes.RegisterAll();
        _ads.Host.LoadScene(SceneNames.ShopRopa);
        Step(2);
        _nuestra.mostrarInterstitial(0);
        Step();

        // Held for a few frames: the shop reads the key held, and must not see it at all.
        _ads.Host.Script.HoldKey(Key.Escape, 4);
        // Six frames outlast the four of the hold, so the release is covered too. The key must be
        // kept from the shop for the whole hold, not just in the frame that closes the ad.
        Step(6);
        Assert.Null(_nuestra.webViewInter);
        Assert.Equal(SceneNames.ShopRopa, SceneManager.ActiveSceneName);

        // With the ad gone the key is the shop's again.
        _ads.Host.Script.TapKey(Key.Escape);
        // This second press proves that the shop does react to the key, so the check above cannot
        // pass merely because nothing listens.
        Step(3);
        Assert.Equal(SceneNames.MenuNiveles, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void TheViewsCallbacksAreLoggedAndALoadedPageIsAskedForItsUserAgent()
    {
        _nuestra.mostrarBanner(0);
        var page = Page(_nuestra.webViewBanner!);
        // Raised before any step. The loaded line still comes first in the log, as the load began
        // in mostrarBanner.
        page.RaiseMessage("ua=Navegador/1");
        page.RaiseFailed("sin red");
        Step();
        string url = page.Loads.Single();
        Assert.Equal(new[] { "aaa4: CallOnLoaded[" + url + "]", "aaa1: CallFromJS[ua=Navegador/1]", "aaa:2 CallOnError[sin red]" }, Log.Texts);
        // The headless page records the script and sends no answer of its own, which is why the
        // ua= message was raised by hand.
        Assert.Equal(new[] { InNuestraController.ScriptUserAgent }, page.Scripts);
        Assert.Contains("'ua=' + navigator.userAgent", InNuestraController.ScriptUserAgent);
        Assert.Equal(LogLevel.Error, Log.Entries.Last().Level);
    }

    [Fact]
    public void AnInterstitialWhosePageFailsBeforeLoadingClosesAndOneThatLoadedStays()
    {
        _nuestra.mostrarInterstitial(0);
        var page = Page(_nuestra.webViewInter!);
        // Lets the loaded callback arrive, so that the failure raised next counts as one after
        // loading.
        Step();
        // Loaded: a later failure (a script, say) is logged and the page stays.
        page.RaiseFailed("el guion falló");
        Step();
        Assert.True(page.Visible);
        Assert.True(Overlay.GameObject.ActiveSelf);

        // No browser: every load fails, and the overlay goes with the page.
        WebViews.Factory = new HeadlessWebViewFactory();
        // This replaces the loaded page with one from the new factory, whose loads fail.
        _nuestra.mostrarInterstitial(0);
        var failing = _nuestra.webViewInter!.Page!;
        Step(2);
        Assert.True(failing.IsDisposed);
        Assert.Null(_nuestra.webViewInter);
        Assert.False(Overlay.GameObject.ActiveSelf);
        Assert.Contains(Log.Texts, t => t.StartsWith("aaa:2 CallOnError[No browser on this host", StringComparison.Ordinal));
    }

    /// <summary>
    /// Paths that climb out or start at a root, a share, a drive letter, and schemes other than
    /// http and https. The last two only resemble web addresses: httpx begins with the same
    /// letters, and http:/ has a single slash.
    /// </summary>
    public static TheoryData<string> ServerAddressesThatLeaveTheFolders => new()
    {
        "../prefs.html",
        "campanas/../../../prefs.html",
        "/etc/passwd",
        "\\\\server\\share\\x.html",
        "file:///etc/passwd",
        "javascript:postToApp(1).html",
        "C:\\x.html",
        "ftp://ads.test/x.html",
        "httpx://ads.test/x.html",
        "http:/../x.html",
    };

    [Theory]
    [MemberData(nameof(ServerAddressesThatLeaveTheFolders))]
    public void AnAddressThatLeavesTheAssetOrDataFolderIsRefusedAndLogged(string url)
    {
        string outside = Path.Combine(Application.DataFolder, "prefs.jpg");
        File.WriteAllText(outside, "the player's");
        // The same address in both kinds, so the banner's and the interstitial's ways are both
        // tried, with one error expected from each.
        _nuestra.campanyas = [new InCampanya("c", 1, [new InRecurso("b", url, "Banner", "Android"), new InRecurso("i", url, "Interstitial", "Android")])];
        _nuestra.mostrarBanner(0);
        _nuestra.mostrarInterstitial(0);
        Step();
        // Nothing opens: no view, no overlay over the game.
        Assert.Empty(_views.Created);
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.False(Overlay.GameObject.ActiveSelf);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("aaa:2 CallOnError[Refused", StringComparison.Ordinal));
        Assert.Equal("the player's", File.ReadAllText(outside));
    }

    [Fact]
    public void AnAssetPageIsCopiedWithItsCompanionsIntoTheDataFolderAndOpenedWithItsQuery()
    {
        string assets = Directory.CreateTempSubdirectory("topbins-assets-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(assets, "casa mia"));
            // Each file holds its own extension as text, so a companion copied under the wrong
            // name would be noticed.
            foreach (string e in new[] { ".html", ".js", ".jpg" }) File.WriteAllText(Path.Combine(assets, "casa mia", "inter" + e), e);
            GameSettings.Current = GameSettings.Current with { AssetPagesFolder = assets };
            // An address without a scheme is taken as a path inside AssetPagesFolder.
            _nuestra.campanyas = [new InCampanya("c", 4, [new InRecurso("r", "casa mia/inter.html", "Interstitial", "Android")])];
            _nuestra.mostrarInterstitial(0);

            string copies = Path.Combine(Application.DataFolder, InNuestraController.CarpetaPaginas, "casa mia");
            // Checked without a step: the copies are in place by the time mostrarInterstitial
            // returns, and the subfolder is kept.
            foreach (string e in new[] { ".html", ".js", ".jpg" }) Assert.Equal(e, File.ReadAllText(Path.Combine(copies, "inter" + e)));
            // The space is escaped in the address alone; the folder on disk keeps it.
            string expected = "file://" + Path.Combine(copies, "inter.html").Replace(" ", "%20")
                + "?enviar_eventos=true" + string.Format(Query, 4, InterPlacement, "r", "c");
            Assert.Equal(expected, LastLoad(_nuestra.webViewInter));
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }
}
