/*
 * Sends real HTTP requests to a server started for each test and checks both the answers and what
 * the store holds afterwards. The theories run once per database engine, and most let
 * TestServer.StartAsync(engine) provide the database. The restart and shared-start tests take
 * options and a cleanup from FreshDatabaseAsync instead, so that several servers can use one
 * database; there the servers must stop before the cleanup runs. Expected campaigns and settings
 * come from literal ids or from SeedData, so a change to the seed can change what these tests must
 * expect.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using TopBins.AdServer.Storage;

namespace TopBins.AdServer.Tests;

/// <summary>The three endpoints the game calls, as the game reads their answers, on each engine.</summary>
public class EndpointTests
{
    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task The_configuration_comes_wrapped_and_reads_as_the_game_reads_it(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var (status, body) = await server.GetAsync("/get_app_cliente?id=0&version=1&user=admin");

        Assert.Equal(200, status);
        Assert.StartsWith("[", body);
        Assert.EndsWith("]", body);
        // The game drops the first and the last character and parses the rest as one object.
        using var doc = JsonDocument.Parse(body[1..^1]);
        var root = doc.RootElement;
        Assert.Equal(60, root.GetProperty("tiempo_entre_inter").GetInt32());
        Assert.Equal(JsonValueKind.Array, root.GetProperty("tiempo_entre_inters").ValueKind);
        Assert.Contains("deportes", root.GetProperty("categories").EnumerateArray().Select(c => c.GetString()));
        var placements = root.GetProperty("ubicaciones").EnumerateArray().ToList();
        // Compared as a sequence, so the banner must come before the interstitial and a third
        // placement fails.
        Assert.Equal(["banner", "interstitial"], placements.Select(p => p.GetProperty("nombre_ubicacion").GetString()));
        foreach (var p in placements)
        {
            // Index from the id's last piece, counted from 1; size from "WxHpx"; a non-empty waterfall.
            Assert.Equal("1", p.GetProperty("id_ubicacion").GetString()!.Split('-')[^1]);
            // "320x50px" becomes "320x50" and then 320 and 50. The "px" goes first because its x
            // would split too, leaving "50p", which does not parse.
            var size = p.GetProperty("resolucion_ubicacion").GetString()!.Replace("px", "").Split('x');
            Assert.True(int.Parse(size[0]) > 0 && int.Parse(size[1]) > 0);
            Assert.NotEmpty(p.GetProperty("orden_redes").EnumerateArray());
            Assert.Equal(JsonValueKind.False, p.GetProperty("ignorarTiempos").ValueKind);
        }
    }

    /// <summary>
    /// Five rows for each engine: the query, the platform and the ids expected, in the order the
    /// server must give them. Each row gets a server of its own, so the counts checked at the end
    /// of the test start from zero.
    /// </summary>
    public static TheoryData<string, string, string, string[]> CampaignCases()
    {
        var data = new TheoryData<string, string, string, string[]>();
        foreach (string engine in TestServer.EngineNames)
        {
            // Golem speaks Spanish and English only; Comets wants sports or arcade apps.
            data.Add(engine, "pais=ES&idioma=es&categorias[]=deportes&categorias[]=casual", "Android", ["faro", "golem", "cometas"]);
            // French rules out golem, and casual alone does not satisfy cometas, which leaves
            // faro.
            data.Add(engine, "pais=FR&idioma=fr&categorias[]=casual", "Android", ["faro"]);
            // The upper-case category still finds cometas, so categories match whatever their
            // case.
            data.Add(engine, "pais=00&idioma=en&categorias[]=DEPORTES", "Android", ["cometas"]);
            // A category no campaign wants gives an empty array with status 200, not an error.
            data.Add(engine, "pais=ES&idioma=es&categorias[]=bolsa", "Android", []);
            // A country, language and category that suit campaigns on Android give nothing on iOS,
            // so the platform filters by itself.
            data.Add(engine, "pais=ES&idioma=es&categorias[]=casual", "iOS", []);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(CampaignCases))]
    public async Task Campaigns_suit_the_country_language_categories_and_platform(string engine, string query, string platform, string[] expected)
    {
        await using var server = await TestServer.StartAsync(engine);
        var (status, body) = await server.GetAsync($"/get_campanas_cliente?{query}&plataforma={platform}&user=admin");

        Assert.Equal(200, status);
        using var doc = JsonDocument.Parse(body);
        var campaigns = doc.RootElement.EnumerateArray().ToList();
        // When nothing is expected this comparison carries the test: the loop below then has no
        // campaign to look at.
        Assert.Equal(expected, campaigns.Select(c => c.GetProperty("_id").GetString()));
        foreach (var c in campaigns)
        {
            Assert.True(c.GetProperty("id_app").GetInt64() > 0);
            // One campaign without resources makes the game discard the whole answer.
            var resources = c.GetProperty("recursos").EnumerateArray().ToList();
            Assert.NotEmpty(resources);
            Assert.Contains(resources, r => r.GetProperty("tipo").GetString() == "Banner");
            Assert.Contains(resources, r => r.GetProperty("tipo").GetString() == "Interstitial");
            foreach (var r in resources)
            {
                // Absolute and on this server: the game loads an address that does not begin with "http" from its own files.
                string url = r.GetProperty("url").GetString()!;
                Assert.StartsWith(server.BaseAddress + "/publi/", url);
                Assert.Equal(200, (await server.GetAsync(url)).Status);
            }
        }
        // Each campaign in the answer counts as shown once. The loop above has fetched its
        // resources by now, so a count still at 1 also shows that loading an image adds nothing.
        // Both sides are sorted because the order of the statistics is not under test.
        var stats = await server.Store.GetStatsAsync();
        Assert.Equal(expected.Order(), stats.Campaigns.Select(s => s.CampaignId).Order());
        Assert.All(stats.Campaigns, s => Assert.Equal(1, s.Times));
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task An_installation_is_stored_once_and_its_repeats_counted(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        const string query = "/analytic-recieve?i=0&n=TopBins&p=Android&c=ES&l=es&d=device-1&v=1";
        // The day is the server's when it stores: read on both sides, so a run across midnight passes too.
        string firstDay = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal((200, "recibido"), await server.GetAsync(query));
        Assert.Equal((200, "recibido"), await server.GetAsync(query));
        // The same device of another app, and a device without a region, are installs of their own.
        Assert.Equal((200, "recibido"), await server.GetAsync("/analytic-recieve?i=7&n=Other&p=Android&c=ES&l=es&d=device-1&v=3"));
        Assert.Equal((200, "recibido"), await server.GetAsync("/analytic-recieve?i=0&n=TopBins&p=Android&c=&l=es&d=device-2&v=1"));

        // App 0 has device-1 and device-2. The repeat adds no install, and the one sent with i=7
        // belongs to another app.
        Assert.Equal(2, await server.Store.CountInstallsAsync(0));
        var stats = await server.Store.GetStatsAsync();
        string lastDay = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var spain = stats.Registrations.Where(r => r.Country == "ES").ToList();
        Assert.All(spain, r => Assert.Contains(r.Day, new[] { firstDay, lastDay }));
        // Spain holds device-1 under app 0, sent twice, and device-1 under app 7, sent once: two
        // installs and one repeat. Summing keeps the check right however many rows these are
        // spread over, as when the day changes during the run.
        Assert.Equal((2L, 1L), (spain.Sum(r => r.Installs), spain.Sum(r => r.Repeats)));
        // An empty region is stored as an empty country, neither refused nor merged into another
        // one.
        Assert.Contains(stats.Registrations, r => r.Country == "" && r.Installs == 1);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task Two_hundred_registrations_at_once_for_a_hundred_devices_store_a_hundred(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        // The remainder makes pairs: requests 7 and 107 both register phone-7. So 200 requests
        // must end as 100 installs and 100 repeats, whichever of a pair arrives first, and both
        // get the same answer.
        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(n =>
            Task.Run(() => server.GetAsync($"/analytic-recieve?i=0&n=TopBins&p=Android&c=MX&l=es&d=phone-{n % 100}&v=1"))));

        Assert.All(answers, a => Assert.Equal((200, "recibido"), a));
        Assert.Equal(100, await server.Store.CountInstallsAsync(0));
        var stats = await server.Store.GetStatsAsync();
        Assert.Equal(100, stats.Registrations.Sum(r => r.Repeats));
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task The_seed_is_loaded_on_the_first_start_only_and_data_outlive_a_restart(string engine)
    {
        // Both servers get the same options, which is what makes the second start a restart on
        // existing data. The second is disposed on leaving the try block, so the cleanup finds no
        // server using the database.
        var (options, cleanup) = await TestServer.FreshDatabaseAsync(engine);
        try
        {
            var first = await TestServer.StartAsync(options);
            await first.GetAsync("/analytic-recieve?i=0&n=TopBins&p=Android&c=ES&l=es&d=kept&v=1");
            // Stopped here and not at the end of the scope, so that the second server starts only
            // after the first has ended.
            await first.StopAsync();

            await using var second = await TestServer.StartAsync(options);
            Assert.Equal(1, await second.Store.CountInstallsAsync(0));
            // Compared as a whole list: a second load that added rows would make it longer than
            // the seed.
            Assert.Equal(SeedData.Campaigns.Select(c => c.Id), (await second.Store.GetCampaignsAsync()).Select(c => c.Id));
            Assert.Equal(SeedData.Apps[0], await second.Store.GetAppConfigAsync(0), new ConfigComparer());
        }
        finally
        {
            await cleanup();
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task Servers_starting_together_on_one_new_database_load_the_seed_once(string engine)
    {
        var (options, cleanup) = await TestServer.FreshDatabaseAsync(engine);
        try
        {
            // Four starts on pool threads race to create and fill the same empty database; WhenAll
            // also fails the test if one of them throws.
            var servers = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => TestServer.StartAsync(options))));
            try
            {
                Assert.Equal(SeedData.Campaigns.Select(c => c.Id), (await servers[0].Store.GetCampaignsAsync()).Select(c => c.Id));
                // Registrations through all of them land in the one store.
                await Task.WhenAll(servers.Select((s, n) => s.GetAsync($"/analytic-recieve?i=0&n=TopBins&p=Android&c=ES&l=es&d=shared-{n}&v=1")));
                // Each server registered a device of its own, shared-0 to shared-3, yet the first
                // server alone must count all four.
                Assert.Equal(servers.Length, await servers[0].Store.CountInstallsAsync(0));
            }
            finally
            {
                // The inner finally stops the servers before the outer one removes their database,
                // even when a check fails.
                foreach (var s in servers) await s.StopAsync();
            }
        }
        finally
        {
            await cleanup();
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task Statistics_show_as_a_page_and_as_json(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        await server.GetAsync("/analytic-recieve?i=0&n=TopBins&p=Android&c=AR&l=es&d=stats-1&v=1");
        await server.GetAsync("/get_campanas_cliente?pais=AR&idioma=es&categorias[]=casual&plataforma=Android&user=admin");

        // Goes through the client itself because the content type is checked as well, and GetAsync
        // on the test server gives only status and body.
        using var page = await server.Client.GetAsync("/stats");
        string html = await page.Content.ReadAsStringAsync();
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        Assert.Contains("<td>AR</td>", html);
        Assert.Contains("Garden Golem", html);
        Assert.Contains("<svg xmlns=\"http://www.w3.org/2000/svg\" class=\"chart\"", html);

        using var request = new HttpRequestMessage(HttpMethod.Get, "/stats");
        // The address is the same as for the page above; this header alone turns the answer into
        // JSON.
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        using var answer = await server.Client.SendAsync(request);
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        Assert.Equal(1, doc.RootElement.GetProperty("installs").GetInt64());
        var row = Assert.Single(doc.RootElement.GetProperty("registrations").EnumerateArray());
        Assert.Equal("AR", row.GetProperty("country").GetString());
        Assert.Equal(["faro", "golem"], doc.RootElement.GetProperty("campaigns").EnumerateArray().Select(c => c.GetProperty("campaign").GetString()).Order());
    }

    /// <summary>
    /// Compares a configuration by the contents of its lists, since one read back from the store
    /// holds other list objects than the seed.
    /// </summary>
    private sealed class ConfigComparer : IEqualityComparer<AppConfig?>
    {
        /// <summary>
        /// A null on either side, or on both, counts as different, so a missing configuration
        /// fails. The placement counts are compared before Zip, which stops at the shorter list and
        /// would hide an extra one. OrdenRedes is blanked on both sides so that == judges the other
        /// members, then compared item by item; this needs the two empty values to equal each
        /// other, as one shared empty array does.
        /// </summary>
        public bool Equals(AppConfig? a, AppConfig? b) =>
            a != null && b != null && a.Id == b.Id && a.Nombre == b.Nombre && a.TiempoEntreInter == b.TiempoEntreInter
            && a.TiemposEntreInters.SequenceEqual(b.TiemposEntreInters) && a.Categories.SequenceEqual(b.Categories)
            && a.Ubicaciones.Count == b.Ubicaciones.Count
            && a.Ubicaciones.Zip(b.Ubicaciones).All(p => p.First with { OrdenRedes = [] } == p.Second with { OrdenRedes = [] }
                && p.First.OrdenRedes.SequenceEqual(p.Second.OrdenRedes));

        /// <summary>
        /// A constant keeps the rule that equal objects share a hash code.
        /// </summary>
        public int GetHashCode(AppConfig? obj) => 0;
    }
}
