/*
 * Answers the game's calls for its configuration, its campaigns and the registration of an
 * install, and serves the statistics and a plain index at "/". Map ties the paths to the handlers.
 * The three game handlers read their whole query through a QueryReader first, so a malformed
 * request throws BadQueryException before the store is asked anything; GetStats checks access
 * instead. Results from the store become text through DocumentWriter or StatsPage. Configuration
 * and campaigns pass through two short caches owned by the instance, so a change in the store can
 * take a few seconds to show.
 */
using System.Data.Common;
using System.Net;
using System.Text;
using Microsoft.Net.Http.Headers;
using TopBins.AdServer.Storage;

namespace TopBins.AdServer.Endpoints;

/// <summary>The three endpoints the game calls, and the statistics page.</summary>
public sealed class AdEndpoints(AdStore store, AdServerOptions options, ILogger<AdEndpoints> log)
{
    public const string Confirmation = "recibido";

    // The configuration is read by every start of every install and changes rarely: keep each
    // answer a few seconds, so a burst of starts costs the database one read.
    private readonly ShortCache<long, AppConfig?> _configs = new(TimeSpan.FromSeconds(5));
    /// <summary>
    /// The whole campaign list sits under the single key 0, because the choice for a device is made
    /// after the cache. Keying by country or language would bring back a database read for each
    /// combination.
    /// </summary>
    private readonly ShortCache<int, IReadOnlyList<Campaign>> _campaigns = new(TimeSpan.FromSeconds(5));

    public void Map(IEndpointRouteBuilder app)
    {
        // The casts matter: a bare method group taking an HttpContext and returning a Task also
        // fits RequestDelegate, and that overload would drop the IResult and send an empty answer.
        app.MapGet("/get_app_cliente", (Func<HttpContext, Task<IResult>>)GetAppCliente);
        app.MapGet("/get_campanas_cliente", (Func<HttpContext, Task<IResult>>)GetCampanasCliente);
        app.MapGet("/analytic-recieve", (Func<HttpContext, Task<IResult>>)AnalyticRecieve);
        app.MapGet("/stats", (Func<HttpContext, Task<IResult>>)GetStats);
        // This list is written by hand and names routes mapped by other classes too, so a route
        // that is added or renamed has to be changed here as well.
        app.MapGet("/", () => Results.Text(
            "Top Bins ad server\n\n/get_app_cliente?id=&version=&user=\n/get_campanas_cliente?pais=&idioma=&categorias[]=&plataforma=&user=\n/analytic-recieve?i=&n=&p=&c=&l=&d=&v=\n/stats\nPOST /scores\n/leaderboard?level=&device=\n/replays/{id}\n/publi/htmls/defaultBannerAndroid.html\n/publi/htmls/defaultInterAndroid.html\n",
            "text/plain", Encoding.UTF8));
    }

    private async Task<IResult> GetAppCliente(HttpContext context)
    {
        var query = new QueryReader(context.Request.Query);
        long id = query.Number("id");
        // Version and user are read only for their checks; the values are dropped, but a request
        // without them still fails.
        query.Text("version", maxLength: 32);
        query.Text("user", maxLength: 64);
        // The load takes no request token, since its answer is kept for later requests and must
        // not end because one client left. An unknown id comes back as null and becomes the 404
        // below.
        var app = await _configs.GetAsync(id, () => store.GetAppConfigAsync(id, CancellationToken.None));
        if (app == null) return Results.Text($"no app with id {id}", "text/plain", Encoding.UTF8, StatusCodes.Status404NotFound);
        return Results.Text(DocumentWriter.Config(app), "application/json", Encoding.UTF8);
    }

    private async Task<IResult> GetCampanasCliente(HttpContext context)
    {
        var query = new QueryReader(context.Request.Query);
        string pais = query.Code("pais", 2, 3);
        string idioma = query.Code("idioma", 2, 3);
        var categorias = query.List("categorias[]");
        string plataforma = query.Code("plataforma", 1, 32);
        query.Text("user", maxLength: 64);

        var all = await _campaigns.GetAsync(0, () => store.GetCampaignsAsync(CancellationToken.None));
        var chosen = CampaignFilter.Choose(all, pais, idioma, categorias, plataforma);
        try
        {
            // Counts what survived the filter, not the whole list. Only database errors are
            // swallowed; a cancellation by a departing client still ends the request.
            await store.RecordServedAsync(chosen.Select(c => c.Id).ToList(), context.RequestAborted);
        }
        catch (DbException e)
        {
            // The campaigns are still worth showing when only the counting failed.
            log.LogWarning("could not count the campaigns served: {Error}", e.Message);
        }
        return Results.Text(DocumentWriter.Campaigns(chosen, PagesBase(context)), "application/json", Encoding.UTF8);
    }

    private async Task<IResult> AnalyticRecieve(HttpContext context)
    {
        var query = new QueryReader(context.Request.Query);
        // Arguments are evaluated in order, so the first bad key is the one reported. The minimum
        // for "v" lets negative versions through, within the 19 characters Number reads.
        var install = new Install(
            AppId: query.Number("i"),
            AppName: query.Text("n", allowEmpty: true, maxLength: 128),
            Platform: query.Text("p", allowEmpty: true, maxLength: 32),
            // A device without a region sends an empty country; some send a numeric region ("419").
            Country: query.Code("c", 0, 16),
            Language: query.Code("l", 0, 16),
            Device: query.Text("d", maxLength: 128),
            Version: query.Number("v", long.MinValue));
        // Nothing is caught here, unlike the campaign count: if the registration fails, the client
        // gets no confirmation.
        await store.RegisterAsync(install, context.RequestAborted);
        return Results.Text(Confirmation, "text/plain", Encoding.UTF8);
    }

    private async Task<IResult> GetStats(HttpContext context)
    {
        if (!StatsAccess.Allows(context, options.AdminToken))
        {
            // A 401 answer has to name the scheme the client should use, hence the header even
            // when no token is configured.
            context.Response.Headers.WWWAuthenticate = "Bearer realm=\"stats\"";
            return Results.Text(options.AdminToken.Length > 0
                    ? "the statistics need the administrator token (Authorization: Bearer ...)"
                    : "the statistics answer only on this machine; set an administrator token to read them from elsewhere",
                "text/plain", Encoding.UTF8, StatusCodes.Status401Unauthorized);
        }
        var stats = await store.GetStatsAsync(context.RequestAborted);
        if (WantsJson(context.Request))
            return Results.Text(DocumentWriter.Stats(stats, store.EngineName), "application/json", Encoding.UTF8);
        return Results.Text(StatsPage.Render(stats, store.EngineName), "text/html", Encoding.UTF8);
    }

    /// <summary>JSON when the client asks for it ahead of HTML; a browser gets the page.</summary>
    public static bool WantsJson(HttpRequest request)
    {
        IList<MediaTypeHeaderValue> accept;
        try
        {
            accept = request.GetTypedHeaders().Accept;
        }
        catch (FormatException)
        {
            return false;
        }
        double json = 0, html = 0;
        foreach (var type in accept)
        {
            double quality = type.Quality ?? 1;
            if (type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)) json = Math.Max(json, quality);
            else if (type.MediaType.Equals("text/html", StringComparison.OrdinalIgnoreCase)) html = Math.Max(html, quality);
        }
        return json > 0 && json > html;
    }

    private string PagesBase(HttpContext context)
    {
        // The trailing slash goes because page paths begin with one, and joining them would double
        // it.
        if (options.PagesBaseUrl.Length > 0) return options.PagesBaseUrl.TrimEnd('/');
        var request = context.Request;
        // A request without a Host header falls back to the local address and port the connection
        // arrived on.
        string host = request.Host.HasValue ? request.Host.Value! : (context.Connection.LocalIpAddress ?? IPAddress.Loopback) + ":" + context.Connection.LocalPort;
        return request.Scheme + "://" + host;
    }
}
