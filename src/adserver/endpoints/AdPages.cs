/*
 * Serves the ad files embedded in the assembly below /publi/. The constructor copies each resource
 * whose name starts with "pages/" into a dictionary keyed by URL path, and the handler set up in
 * Map answers from that dictionary alone. Nothing is added after construction, so concurrent
 * requests can read it without a lock.
 */
using System.Reflection;

namespace TopBins.AdServer.Endpoints;

/// <summary>The ad pages and what they load, read once from the assembly and served from memory.</summary>
public sealed class AdPages
{
    private const string Prefix = "pages/";
    private readonly Dictionary<string, (byte[] Body, string Type)> _files = new(StringComparer.Ordinal);

    public AdPages()
    {
        var assembly = typeof(AdPages).Assembly;
        foreach (string name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            // "pages/publi\htmls\a.html" becomes "/publi/htmls/a.html". Keys keep their case and
            // are compared ordinally, so a request must match it exactly.
            string path = "/" + name[Prefix.Length..].Replace('\\', '/');
            _files[path] = (copy.ToArray(), TypeOf(path));
        }
    }

    public IEnumerable<string> Paths => _files.Keys;

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/publi/{**rest}", (HttpContext context, string rest) =>
        {
            if (!_files.TryGetValue("/publi/" + rest, out var file))
                return Results.Text("no such ad page: /publi/" + rest, "text/plain", System.Text.Encoding.UTF8, StatusCodes.Status404NotFound);
            // Clients may keep a found page for five minutes; the 404 above carries no such
            // header.
            context.Response.Headers.CacheControl = "public, max-age=300";
            return Results.Bytes(file.Body, file.Type);
        });
    }

    private static string TypeOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".html" => "text/html; charset=utf-8",
        ".css" => "text/css; charset=utf-8",
        ".js" => "text/javascript; charset=utf-8",
        ".svg" => "image/svg+xml",
        ".png" => "image/png",
        ".jpg" => "image/jpeg",
        _ => "application/octet-stream",
    };
}
