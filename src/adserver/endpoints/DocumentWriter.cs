/*
 * Turns the configuration, the campaigns and the statistics into JSON text. Each method writes
 * through a Utf8JsonWriter into a growing memory buffer and then decodes that buffer into a
 * string. The writer holds output back until it is flushed or disposed, so the buffer may be read
 * only after the using block has closed; returning from inside it would lose the end of the
 * document.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using TopBins.AdServer.Storage;

namespace TopBins.AdServer.Endpoints;

/// <summary>The JSON documents the game reads, with its keys exactly as it looks them up.</summary>
public static class DocumentWriter
{
    private static readonly JsonWriterOptions Options = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The configuration document, wrapped in "[" and "]": the game drops the first and last character before parsing.</summary>
    public static string Config(AppConfig app)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            // The array must hold exactly one object: "[{"id":7}]" without its first and last
            // character is "{"id":7}", which parses, while a second object would leave two values
            // joined by a comma.
            json.WriteStartArray();
            json.WriteStartObject();
            json.WriteNumber("id", app.Id);
            json.WriteString("nombre", app.Nombre);
            json.WriteNumber("tiempo_entre_inter", app.TiempoEntreInter);
            json.WriteStartArray("tiempo_entre_inters");
            foreach (int t in app.TiemposEntreInters) json.WriteNumberValue(t);
            json.WriteEndArray();
            json.WriteStartArray("categories");
            foreach (string c in app.Categories) json.WriteStringValue(c);
            json.WriteEndArray();
            json.WriteStartArray("ubicaciones");
            foreach (var p in app.Ubicaciones)
            {
                json.WriteStartObject();
                json.WriteString("id_ubicacion", p.IdUbicacion);
                json.WriteString("nombre_ubicacion", p.NombreUbicacion);
                json.WriteString("resolucion_ubicacion", p.ResolucionUbicacion);
                // The networks are written in the order of the list, so that order reaches the
                // game unchanged.
                json.WriteStartArray("orden_redes");
                foreach (string red in p.OrdenRedes) json.WriteStringValue(red);
                json.WriteEndArray();
                json.WriteString("descripcion", p.Descripcion);
                json.WriteBoolean("ignorarTiempos", p.IgnorarTiempos);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The campaign array; page paths ("/publi/...") get <paramref name="pagesBase"/> in front.</summary>
    public static string Campaigns(IEnumerable<Campaign> campaigns, string pagesBase)
    {
        var buffer = new ArrayBufferWriter<byte>(2048);
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            // With no campaigns the document is still a valid empty array, "[]".
            json.WriteStartArray();
            foreach (var c in campaigns)
            {
                json.WriteStartObject();
                json.WriteString("_id", c.Id);
                json.WriteNumber("id_app", c.IdApp);
                json.WriteString("nombre", c.Nombre);
                json.WriteStartArray("recursos");
                foreach (var r in c.Recursos)
                {
                    json.WriteStartObject();
                    json.WriteString("id", r.Id);
                    // A URL starting with '/' counts as a page path whatever folder it names;
                    // "/publi/a.html" gets the base in front, and a URL starting with a scheme
                    // passes unchanged. The base must come without a trailing slash, as
                    // AdEndpoints.PagesBase delivers it when one is configured.
                    json.WriteString("url", r.Url.StartsWith('/') ? pagesBase + r.Url : r.Url);
                    json.WriteString("tipo", r.Tipo);
                    json.WriteString("plataforma", r.Plataforma);
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Writes the statistics for clients that prefer JSON to the HTML page, indented so that a
    /// person can read them too. Only the encoder is taken over from Options, because those options
    /// write compact text.
    /// </summary>
    public static string Stats(Stats stats, string engine)
    {
        var buffer = new ArrayBufferWriter<byte>(2048);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = Options.Encoder }))
        {
            json.WriteStartObject();
            json.WriteString("storage", engine);
            // The totals are added up from the same rows that are listed below, so they cover just
            // those rows: two rows with 3 and 4 installs give 7, and no rows give 0.
            json.WriteNumber("installs", stats.Registrations.Sum(r => r.Installs));
            json.WriteNumber("repeats", stats.Registrations.Sum(r => r.Repeats));
            json.WriteStartArray("registrations");
            foreach (var r in stats.Registrations)
            {
                json.WriteStartObject();
                json.WriteString("day", r.Day);
                json.WriteString("country", r.Country);
                json.WriteNumber("installs", r.Installs);
                json.WriteNumber("repeats", r.Repeats);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("campaigns");
            foreach (var s in stats.Campaigns)
            {
                json.WriteStartObject();
                json.WriteString("day", s.Day);
                json.WriteString("campaign", s.CampaignId);
                json.WriteString("name", s.Nombre);
                json.WriteNumber("served", s.Times);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
