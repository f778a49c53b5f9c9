/*
 * Exercises how the in-house ad network asks for its campaign list, reads it and picks from it.
 * Some tests go through a loopback HTTP server: Configure points AdServer at it and applies a
 * configuration, which sets the request off, and StepUntil steps the host until the answer shows.
 * Others hand a body straight to leerCampanyas and compare the list by reference, to tell a
 * replaced list from one left alone. Log and GameSettings are static, so a test clears the log
 * before the action whose lines it counts.
 */
using System.Diagnostics;
using System.Text;
using TopBins.Platform;
using TopBins.Platform.Tests.Net;
using static TopBins.Game.Tests.Ads.AdFixture;

namespace TopBins.Game.Tests.Ads;

public sealed class CampaignTests : IDisposable
{
    // Two campaigns: the first without id or app number, with one creative of each kind, one of a
    // type spelt in lower case and one of no known type; the second with a banner alone.
    private const string Campanyas = """
        [{"recursos":[
            {"id":"r1","url":"https://ads.test/b1.html","tipo":"Banner","plataforma":"Android"},
            {"id":"r2","url":"https://ads.test/i1.html","tipo":"Interstitial","plataforma":"Android"},
            {"id":"r3","url":"https://ads.test/b2.html","tipo":"banner","plataforma":"Android"},
            {"id":"r4","tipo":"Nativo"},
            {"id":"r5","url":"https://ads.test/v.html","tipo":"Incentivado","plataforma":"iOS"},
            {"id":"r6","url":"https://ads.test/x.html","tipo":"Video"},
            {}]},
         {"_id":"c2","id_app":12,"recursos":[{"id":"r7","url":"https://ads.test/b3.html?a=1","tipo":"Banner"}]}]
        """;

    private readonly AdFixture _ads = new();

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// Reads the log afresh on each access, so StepUntil can poll it and Log.Clear empties it.
    /// </summary>
    private static string[] Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();

    private InNuestraController Nuestra() => _ads.Host.Build(() =>
        new GameObject(ObjectNames.NuestraController).AddComponent<InNuestraController>());

    /// <summary>Starts the mediation controller over the in-house network and an other one, and applies a configuration with these categories.</summary>
    private (InNuestraController nuestra, RedDePrueba otra) Configure(string categories, string campaignServer)
    {
        var nuestra = Nuestra();
        var otra = _ads.Red("Otra");
        var c = _ads.Start(null, nuestra.GameObject, otra.GameObject);
        // The campaign server has to be in place before the configuration below is applied, since
        // that is what sets off the request.
        GameSettings.Current = GameSettings.Current with { AdServer = campaignServer };
        Log.Clear();
        // The categories are swapped in the document's text: the ["deportes"] that Documento
        // writes is replaced as a string. Passing ["deportes"] itself changes nothing.
        c.aplicarDatosApp(Documento(
                Ubicacion("b-1", "Banner", "[\"Nuestra\",\"Otra\"]"),
                Ubicacion("i-1", "Interstitial", "[\"Nuestra\",\"Otra\"]"))
            .Replace("[\"deportes\"]", categories));
        return (nuestra, otra);
    }

    /// <summary>
    /// The loopback server answers in real time, so each step is followed by a short sleep, for 20
    /// seconds at most. The condition is tested once more at the end, and a timeout fails with the
    /// whole log as its message.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < 20) { _ads.Host.Step(); Thread.Sleep(2); }
        Assert.True(done(), "timed out; log:\n" + string.Join("\n", Log.Texts));
    }

    [Theory]
    [InlineData(200, "OK")]
    // The body is read whatever the status said.
    [InlineData(503, "Service Unavailable")]
    public void TheRequestCarriesCountryLanguageAndEachCategoryAndTheAnswerIsSortedByType(int status, string reason)
    {
        using var server = new LoopbackServer(status, reason, Campanyas);
        var (nuestra, _) = Configure("[\"deportes\",\"fútbol sala\"]", server.Url("/"));
        StepUntil(() => nuestra.campanyas != null);

        // Each category gets its own categorias[] entry, in the order given. The values are
        // percent-encoded as UTF-8 (ú becomes %C3%BA, the space %20) while the brackets of the
        // name stay as they are.
        string query = "/get_campanas_cliente?pais=ES&idioma=es&categorias[]=deportes&categorias[]=f%C3%BAtbol%20sala&plataforma=Android&user=admin";
        Assert.Equal($"GET {query} HTTP/1.1", Assert.Single(server.RequestLines));
        Assert.Contains("aaa: " + server.Url(query), Log.Texts);
        Assert.Empty(Errors);

        var c = nuestra.campanyas!;
        // The first campaign has neither _id nor id_app and reads as "0" and -1. Its count of 7
        // takes in the resource of unknown type and the empty object, as recursos keeps them all.
        Assert.Equal(new[] { ("0", -1, 7), ("c2", 12, 1) }, c.Select(x => (x.id, x.id_app, x.recursos.Count)));
        var first = c[0];
        Assert.Equal(new[] { "r1", "r2", "r3", "r4", "r5", "r6", "" }, first.recursos.Select(r => r.id));
        // The kind is matched by exact spelling: r3 ("banner") and r6 ("Video") stay in recursos
        // but must appear in none of the four lists.
        Assert.Equal(new[] { "r1" }, first.banners.Select(r => r.id));
        Assert.Equal(new[] { "r2" }, first.inters.Select(r => r.id));
        Assert.Equal(new[] { "r4" }, first.nativos.Select(r => r.id));
        Assert.Equal(new[] { "r5" }, first.incentivados.Select(r => r.id));
        var nativo = first.nativos[0];
        // Fields missing from a resource read as empty strings, not null.
        Assert.Equal(("", "Nativo", ""), (nativo.url, nativo.tipo, nativo.plataforma));
        // An iOS resource is kept although the request asked for Android: reading does not filter
        // by platform.
        Assert.Equal(("https://ads.test/v.html", "iOS"), (first.incentivados[0].url, first.incentivados[0].plataforma));
        Assert.Same(first.inters[0], first.getInter());
        // The second campaign has a banner alone, so there is no interstitial to pick and the
        // result is null.
        Assert.Null(c[1].getInter());
        Assert.Equal(0, nuestra.indiceCampanya);
    }

    /// <summary>
    /// A list holding just an empty name counts as no categories, the same as an empty list.
    /// </summary>
    [Theory]
    [InlineData("[\"\"]")]
    [InlineData("[]")]
    public void WithoutCategoriesNoCampaignIsAskedFor(string categories)
    {
        using var server = new LoopbackServer(body: Campanyas);
        var (nuestra, _) = Configure(categories, server.Url(""));
        _ads.Host.StepFrames(30);
        Assert.Empty(server.RequestLines);
        Assert.Contains(InNuestraController.SinCategorias, Log.Texts);
        Assert.Null(nuestra.campanyas);
    }

    [Fact]
    public void ANetworkErrorIsLoggedWithItsCauseAndLeavesNoCampaigns()
    {
        int port = LoopbackServer.UnusedPort();
        var (nuestra, _) = Configure("[\"deportes\"]", $"http://127.0.0.1:{port}");
        // campanyas stays null on a failure, so the logged error is the one sign that the request
        // has ended.
        StepUntil(() => Errors.Length > 0);
        // No body to read (the JSON reader's words), and why: the network's own words, with the address.
        string error = Assert.Single(Errors);
        Assert.StartsWith("Error leyendo las campañas propias: Not a JSON document: ", error);
        Assert.EndsWith($" (Connection refused (127.0.0.1:{port}))", error);
        Assert.Null(nuestra.campanyas);
    }

    // Bodies that are discarded whole, however much of them was good.
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"recursos\":[{\"tipo\":\"Banner\"}]}")]
    [InlineData("[1]")]
    [InlineData("[{\"_id\":\"a\"}]")]
    [InlineData("[{\"_id\":\"a\",\"recursos\":[]}]")]
    [InlineData("[{\"_id\":\"a\",\"recursos\":null}]")]
    [InlineData("[{\"_id\":\"a\",\"recursos\":{\"id\":\"r\"}}]")]
    [InlineData("[{\"_id\":\"a\",\"recursos\":[\"r\"]}]")]
    [InlineData("[{\"_id\":\"a\",\"recursos\":[{\"tipo\":\"Banner\"}]},{\"_id\":\"b\",\"recursos\":[]}]")]
    [InlineData("[{\"_id\":\"a\",\"recursos\":[{\"tipo\":\"Banner\"}]},{\"_id\":\"b\"}]")]
    public void AMalformedAnswerIsLoggedAndKeepsTheCampaignsThere(string body)
    {
        var nuestra = Nuestra();
        // A list known by reference. Nothing may be assigned until the whole body has been read:
        // in the last two cases the first campaign is good and the second is not, and this list
        // must still be there.
        var before = new List<InCampanya> { new("kept", 1, new() { new InRecurso("r", "u", "Banner", "Android") }) };
        nuestra.campanyas = before;
        Log.Clear();

        nuestra.leerCampanyas(body);

        Assert.Same(before, nuestra.campanyas);
        Assert.StartsWith(InNuestraController.ErrorCampanyas, Assert.Single(Errors));
    }

    [Fact]
    public void AnEmptyArrayGivesNoCampaignsWithoutAnError()
    {
        var nuestra = Nuestra();
        // An empty outer array is a valid answer, unlike a campaign whose recursos is empty. It
        // leaves null rather than an empty list.
        nuestra.leerCampanyas("[]");
        Assert.Null(nuestra.campanyas);
        Assert.Empty(Errors);
    }

    [Fact]
    public void TwoBannersOfACampaignAreEachChosenAboutHalfTheTime()
    {
        // The seed makes the draws repeatable. An even pick gives 1000 of 2000 on average with a
        // standard deviation of about 22, so the range of 900 to 1100 leaves over four deviations
        // on each side.
        EngineRandom.Seed(3);
        var a = new InRecurso("a", "", "Banner", "");
        var b = new InRecurso("b", "", "Banner", "");
        // The interstitial stands between the banners, so a pick from the whole list would choose
        // a about 667 times and miss the range.
        var campanya = new InCampanya("c", 1, new() { a, new InRecurso("i", "", "Interstitial", ""), b });
        int picksOfA = Enumerable.Range(0, 2000).Count(_ => campanya.getBanner() == a);
        Assert.InRange(picksOfA, 900, 1100);
        Assert.Null(campanya.getNativo());
        Assert.Null(campanya.getIncentivado());
    }

    [Fact]
    public void TheWaterfallEndsAtTheInHouseNetworkWhichShowsItsCampaigns()
    {
        using var server = new LoopbackServer(body: Campanyas);
        var (nuestra, otra) = Configure("[\"deportes\"]", server.Url(""));
        StepUntil(() => nuestra.campanyas != null);
        Assert.Equal("Nuestra", nuestra.getRed());
        // Drops the calls made while the network was being set up, so the check below covers the
        // showing alone.
        otra.llamadas.Clear();
        Log.Clear();

        _ads.Controller.cargarBanner(0);
        // Moves the ad clock on so that the interval between requests cannot hold the interstitial
        // back.
        _ads.Clock.Advance(600);
        PubliController.cargarInter(0);

        // Nuestra stands first in both placements and has something to show, so the other network
        // must not be called.
        Assert.Empty(otra.llamadas);
        Assert.NotNull(nuestra.webViewBanner);
        Assert.NotNull(nuestra.webViewInter);
        // Not ready even though the first campaign holds a rewarded resource, r5.
        Assert.False(nuestra.isIncentivadoListo(0));
        // Headless, each page's load fails: logged through the view's error callback alone.
        _ads.Host.Step();
        Assert.NotEmpty(Errors);
        Assert.All(Errors, e => Assert.StartsWith("aaa:2 CallOnError[No browser on this host", e));
    }

    [Fact]
    public void MutatedAnswersNeverThrowAndAreEitherReadWholeOrDiscardedWhole()
    {
        string[] keys = ["_id", "id_app", "recursos", "id", "url", "tipo", "plataforma"];
        string[] wrong = ["1", "-1", "\"\"", "true", "null", "[]", "{}", "[1]", "[{}]", "1e400", "\"x\""];
        const string noise = "[]{},:\"\\ -x0";
        // A fixed seed, so a failing body number gives the same body on the next run.
        var random = new Random(20261224);
        var nuestra = Nuestra();
        int read = 0;

        for (int i = 0; i < 2_000; i++)
        {
            string body = Campanyas;
            switch (random.Next(4))
            {
                // The cut falls before the last character at the latest, so the body is never
                // whole and may be empty.
                case 0: body = body[..random.Next(body.Length)]; break;
                case 1:
                    string key = "\"" + keys[random.Next(keys.Length)] + "\":";
                    // The wrong value goes in ahead of the old one, which moves to an unknown key:
                    // "tipo":"Banner" becomes "tipo":1,"zz":"Banner". The structure stays well
                    // formed, so the reader gets as far as the wrong type. The opening quote keeps
                    // "id": from matching inside "_id":.
                    body = body.Replace(key, key + wrong[random.Next(wrong.Length)] + ",\"zz\":");
                    break;
                // Renaming the key makes the field look absent wherever it occurs.
                case 2: body = body.Replace("\"" + keys[random.Next(keys.Length)] + "\"", "\"zz\""); break;
                default:
                    var text = new StringBuilder(body);
                    // One to four single-character edits, each inserting a piece of JSON
                    // punctuation or noise, or deleting what stands there.
                    for (int n = random.Next(1, 5); n > 0; n--)
                    {
                        int at = random.Next(text.Length);
                        if (random.Next(2) == 0) text.Insert(at, noise[random.Next(noise.Length)]); else text.Remove(at, 1);
                    }
                    body = text.ToString();
                    break;
            }
            // A new list in each round, so that the reference shows whether this body replaced it.
            var before = nuestra.campanyas = new List<InCampanya>();
            Log.Clear();

            var thrown = Record.Exception(() => nuestra.leerCampanyas(body));

            Assert.True(thrown == null, $"body {i} threw {thrown}:\n{body}");
            if (Errors.Length == 0)
            {
                read++;
                Assert.NotSame(before, nuestra.campanyas);
                // A successful read may leave null, as it does for an empty array.
                foreach (var c in nuestra.campanyas ?? new())
                {
                    // Whatever was accepted must keep the reader's rules: no campaign without
                    // resources, and nothing in a kind's list that recursos lacks.
                    Assert.NotEmpty(c.recursos);
                    Assert.All(c.banners.Concat(c.inters).Concat(c.nativos).Concat(c.incentivados), r => Assert.Contains(r, c.recursos));
                }
            }
            else
            {
                Assert.Single(Errors);
                Assert.Same(before, nuestra.campanyas);
            }
        }
        // Some mutations still read: both outcomes were checked.
        Assert.InRange(read, 1, 1_999);
    }
}
