using System.Globalization;
using System.Net;
using System.Text;
using TopBins.AdServer.Storage;

namespace TopBins.AdServer.Endpoints;

/// <summary>The statistics as a small page for a browser.</summary>
public static class StatsPage
{
    public static string Render(Stats stats, string engine)
    {
        static string E(string s) => WebUtility.HtmlEncode(s);
        static string N(long n) => n.ToString("N0", CultureInfo.InvariantCulture);
        var html = new StringBuilder(4096);
        html.Append("""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Top Bins ad server: statistics</title>
            <style>
            body{font-family:system-ui,-apple-system,"Segoe UI",sans-serif;margin:2rem auto;max-width:56rem;padding:0 1rem;color:#1d2733;background:#f4f6f9}
            h1{font-size:1.5rem;margin-bottom:.2rem}h2{font-size:1.1rem;margin-top:2rem}
            .muted{color:#66727f}.cards{display:flex;gap:1rem;flex-wrap:wrap;margin:1rem 0}
            .card{background:#fff;border-radius:10px;padding:.8rem 1.2rem;box-shadow:0 1px 3px #0002;min-width:9rem}
            .card b{display:block;font-size:1.6rem}
            table{border-collapse:collapse;width:100%;background:#fff;border-radius:10px;overflow:hidden;box-shadow:0 1px 3px #0002}
            th,td{text-align:left;padding:.45rem .8rem;border-bottom:1px solid #e6e9ee}th{background:#1d2733;color:#fff;font-weight:600}
            td.n{text-align:right;font-variant-numeric:tabular-nums}tr:last-child td{border-bottom:none}
            </style></head><body>
            <h1>Top Bins ad server</h1>
            """);
        html.Append("<p class=\"muted\">Storage: ").Append(E(engine)).Append(". The same figures as JSON: send <code>Accept: application/json</code>.</p>");
        long installs = stats.Registrations.Sum(r => r.Installs), repeats = stats.Registrations.Sum(r => r.Repeats);
        long served = stats.Campaigns.Sum(c => c.Times);
        html.Append("<div class=\"cards\"><div class=\"card\"><b>").Append(N(installs)).Append("</b>installations</div>")
            .Append("<div class=\"card\"><b>").Append(N(repeats)).Append("</b>repeated reports</div>")
            .Append("<div class=\"card\"><b>").Append(N(served)).Append("</b>campaigns served</div></div>");

        html.Append("<h2>Registrations by day and country</h2>");
        if (stats.Registrations.Count == 0) html.Append("<p class=\"muted\">No installation has registered yet.</p>");
        else
        {
            html.Append("<table><tr><th>Day</th><th>Country</th><th>Installations</th><th>Repeated reports</th></tr>");
            foreach (var r in stats.Registrations)
                html.Append("<tr><td>").Append(E(r.Day)).Append("</td><td>").Append(r.Country.Length == 0 ? "<span class=\"muted\">(none)</span>" : E(r.Country))
                    .Append("</td><td class=\"n\">").Append(N(r.Installs)).Append("</td><td class=\"n\">").Append(N(r.Repeats)).Append("</td></tr>");
            html.Append("</table>");
        }

        html.Append("<h2>Campaigns served</h2>");
        if (stats.Campaigns.Count == 0) html.Append("<p class=\"muted\">No campaign has been served yet.</p>");
        else
        {
            html.Append("<table><tr><th>Day</th><th>Campaign</th><th>App</th><th>Answers carrying it</th></tr>");
            foreach (var c in stats.Campaigns)
                html.Append("<tr><td>").Append(E(c.Day)).Append("</td><td>").Append(E(c.CampaignId)).Append("</td><td>").Append(E(c.Nombre))
                    .Append("</td><td class=\"n\">").Append(N(c.Times)).Append("</td></tr>");
            html.Append("</table>");
        }
        html.Append("</body></html>\n");
        return html.ToString();
    }
}
