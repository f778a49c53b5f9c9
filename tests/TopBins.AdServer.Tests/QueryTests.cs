/*
 * Sends bad queries to the server and checks that it refuses them without breaking. One test runs
 * a table of hand-written cases on each database engine and compares status, reason and stored
 * installs. The other builds a thousand random queries, sends them partly through HttpClient and
 * partly through RawGetAsync over a bare socket, and collects the addresses that gave a 5xx or no
 * readable answer.
 */
using System.Text;

namespace TopBins.AdServer.Tests;

/// <summary>Whatever a query holds, the answer is a 2xx or a 4xx with a reason, never a server error.</summary>
public class QueryTests
{
    private const string Config = "/get_app_cliente?";
    private const string Campaigns = "/get_campanas_cliente?";
    private const string Install = "/analytic-recieve?";

    /// <summary>
    /// Crosses the 19 cases with the engine names, so a failure names both the engine and the
    /// query.
    /// </summary>
    public static TheoryData<string, string, int, string> BadQueries()
    {
        var data = new TheoryData<string, string, int, string>();
        // Each query has one thing wrong and the rest well formed, so the reason can only be about
        // that parameter. Says is a fragment of the answer, not the whole of it. The 20-digit id
        // is beyond the range of a 64-bit integer, and %01 decodes to a control character.
        var cases = new (string Query, int Status, string Says)[]
        {
            (Config + "version=1&user=admin", 400, "missing query parameter \"id\""),
            (Config + "id=abc&version=1&user=admin", 400, "\"id\" must be a whole number"),
            (Config + "id=-3&version=1&user=admin", 400, "\"id\" must be 0 or more"),
            (Config + "id=99999999999999999999&version=1&user=admin", 400, "\"id\""),
            (Config + "id=0&id=1&version=1&user=admin", 400, "\"id\" is given 2 times"),
            (Config + "id=0&user=admin", 400, "missing query parameter \"version\""),
            (Config + "id=0&version=1&user=", 400, "\"user\" is empty"),
            (Config + "id=42&version=1&user=admin", 404, "no app with id 42"),
            (Campaigns + "pais=ES&idioma=es&plataforma=Android&user=admin", 400, "missing query parameter \"categorias[]\""),
            (Campaigns + "pais=ES&idioma=es&categorias[]=&plataforma=Android&user=admin", 400, "\"categorias[]\" has an empty value"),
            (Campaigns + "pais=ESPANA&idioma=es&categorias[]=a&plataforma=Android&user=admin", 400, "\"pais\" is longer"),
            (Campaigns + "pais=E'S&idioma=es&categorias[]=a&plataforma=Android&user=admin", 400, "\"pais\" must be letters and digits"),
            (Campaigns + "pais=ES&idioma=es&categorias[]=a&user=admin", 400, "missing query parameter \"plataforma\""),
            (Install + "n=TopBins&p=Android&c=ES&l=es&d=x&v=1", 400, "missing query parameter \"i\""),
            (Install + "i=0&n=TopBins&p=Android&c=ES&l=es&d=&v=1", 400, "\"d\" is empty"),
            (Install + "i=0&n=TopBins&p=Android&c=ES&l=es&d=x%01y&v=1", 400, "\"d\" holds a control character"),
            (Install + "i=0&n=TopBins&p=Android&c=ES&l=es&d=x&v=1.5", 400, "\"v\" must be a whole number"),
            (Install + "i=0&n=TopBins&p=Android&c=E;S&l=es&d=x&v=1", 400, "\"c\" must be letters and digits"),
            (Install + "i=0&n=TopBins&p=Android&l=es&d=x&v=1", 400, "missing query parameter \"c\""),
        };
        foreach (var engine in TestServer.EngineNames)
            foreach (var (query, status, says) in cases)
                data.Add(engine, query, status, says);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(BadQueries))]
    public async Task A_bad_query_is_refused_with_a_reason(string engine, string query, int status, string says)
    {
        await using var server = await TestServer.StartAsync(engine);
        var (answerStatus, body) = await server.GetAsync(query);
        Assert.Equal(status, answerStatus);
        Assert.Contains(says, body);
        // A refused registration must leave no row behind. App 0 is counted because the install
        // cases that carry an "i" use 0.
        Assert.Equal(0, await server.Store.CountInstallsAsync(0));
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task A_thousand_fuzzed_queries_never_give_a_server_error(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        // The fixed seed repeats the same queries on each run, so a reported address can be
        // reproduced.
        var random = new Random(17);
        string[] paths = ["/get_app_cliente", "/get_campanas_cliente", "/analytic-recieve", "/stats", "/publi/htmls/defaultBannerAndroid.html"];
        // Besides the real names there are "categorias" without brackets, an unknown "x" and an
        // empty name.
        string[] keys = ["id", "version", "user", "pais", "idioma", "categorias[]", "categorias", "plataforma", "i", "n", "p", "c", "l", "d", "v", "x", ""];
        // Includes broken and cut-off escapes, bytes that are not UTF-8, separators that split a
        // value into further parameters, and 9223372036854775808, one more than a 64-bit signed
        // integer can hold.
        string[] pieces = ["0", "1", "-1", "ES", "es", "Android", "admin", "", " ", "%", "%zz", "%00", "%ff%fe", "%E2%82%AC", "'", "\"", ";DROP TABLE installs;--",
            "<script>", "&", "=", "+", "9223372036854775808", "1e9", "0x10", "\u00f1", "\ud83d\ude00", new string('a', 300), "..%2f..%2f", "NaN"];
        string[] accepts = ["application/json", "text/html", "*/*", "application/json;q=0", "text/html;q=0.1, application/json", ";;;", "q=", "application/json;q=abc"];
        var failures = new List<string>();
        for (int n = 0; n < 1000; n++)
        {
            var query = new StringBuilder();
            // Next excludes its upper bound, so a query has 0 to 9 parameters. About one in eight
            // lacks its "=", and a value is 0 to 2 pieces joined: "id", "=", "1" and "-1" give
            // "id=1-1".
            int count = random.Next(0, 10);
            for (int k = 0; k < count; k++)
            {
                if (k > 0) query.Append('&');
                query.Append(keys[random.Next(keys.Length)]);
                if (random.Next(8) != 0) query.Append('=');
                int parts = random.Next(0, 3);
                for (int p = 0; p < parts; p++) query.Append(pieces[random.Next(pieces.Length)]);
            }
            string address = paths[random.Next(paths.Length)] + "?" + query;
            int status;
            if (random.Next(5) == 0)
            {
                // As some clients send it: nothing escaped, raw bytes in the request line.
                status = await RawGetAsync(server, address);
            }
            else
            {
                // Uri escapes characters such as spaces and quotes on this path, which is why
                // about a fifth of the queries take the raw path instead.
                using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Client.BaseAddress!, address));
                // Added without validation, since values such as ";;;" are not valid Accept
                // headers and the checked Add would throw before anything was sent.
                if (random.Next(4) == 0) request.Headers.TryAddWithoutValidation("Accept", accepts[random.Next(accepts.Length)]);
                using var response = await server.Client.SendAsync(request);
                status = (int)response.StatusCode;
            }
            // Failures are collected rather than asserted at once, so one run lists them all.
            // Status 0 comes from RawGetAsync when no status could be read.
            if (status >= 500 || status == 0) failures.Add($"{status} {address}");
        }
        Assert.Empty(failures);
        // Nothing that slipped through as a registration did any harm to the tables.
        Assert.NotNull(await server.Store.GetAppConfigAsync(0));
    }

    /// <summary>Sends one GET with the target as it stands and gives the answer's status (0 when none came).</summary>
    private static async Task<int> RawGetAsync(TestServer server, string target)
    {
        var address = server.Client.BaseAddress!;
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(address.Host, address.Port);
        var stream = tcp.GetStream();
        byte[] request = Encoding.UTF8.GetBytes($"GET {target} HTTP/1.1\r\nHost: {address.Authority}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        // Latin-1 maps every byte to a character, so an odd answer cannot fail in decoding.
        var reader = new StreamReader(stream, Encoding.Latin1);
        string? statusLine = await reader.ReadLineAsync();
        var parts = statusLine?.Split(' ');
        // "HTTP/1.1 400 Bad Request" gives 400 from its second part. A connection closed without
        // an answer gives a null line, and so 0.
        return parts is { Length: >= 2 } && int.TryParse(parts[1], out int status) ? status : 0;
    }
}
