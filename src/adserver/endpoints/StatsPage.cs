/*
 * Builds the whole statistics page as one HTML string from figures already loaded, with its styles
 * inline. Render writes the page from top to bottom into a single StringBuilder: totals, two
 * charts, boards, then two tables. The chart methods turn per-day rows into one value for each day
 * of a shared window and leave the drawing to SvgChart, while AppendBoards writes into the builder
 * it is given. No state is kept between calls, so the output depends only on the arguments.
 */
using System.Globalization;
using System.Text;
using TopBins.AdServer.Storage;

namespace TopBins.AdServer.Endpoints;

/// <summary>
/// The statistics as a page for a browser: the totals, the last 30 days as charts drawn here (the
/// page fetches nothing), each level's board, and the tables of registrations and campaigns.
/// </summary>
public static class StatsPage
{
    /// <summary>
    /// Sets the length of the window and the number in the page's heading. The chart titles below
    /// spell out "30 days" as plain text, so they have to change together with this value.
    /// </summary>
    public const int Days = 30;

    // Mid-tones that stand out on the light page and on the dark one; blue and orange stay apart
    // for colour-blind eyes.
    public const string RegistrationColour = "#1f9e8f", AcceptedColour = "#3a86d4", RefusedColour = "#d9700f";

    /// <param name="today">The last day the charts show (the store's day, UTC).</param>
    public static string Render(StatsPageData data, string engine, DateOnly today)
    {
        var stats = data.Stats;
        var html = new StringBuilder(16384);
        // A raw literal without interpolation, so the braces of the CSS stand as they are. The
        // class names here are the ones the markup further down uses (cards, board, stars, sr, n),
        // so renaming one means changing both places.
        html.Append("""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <meta name="color-scheme" content="light dark">
            <title>Top Bins ad server: statistics</title>
            <style>
            body{font-family:system-ui,-apple-system,"Segoe UI",sans-serif;margin:2rem auto;max-width:56rem;padding:0 1rem;color:#1d2733;background:#f4f6f9}
            h1{font-size:1.5rem;margin-bottom:.2rem}h2{font-size:1.1rem;margin-top:2rem}
            .muted{color:#66727f}.cards{display:flex;gap:1rem;flex-wrap:wrap;margin:1rem 0}
            .card,figure,.board,table{background:#fff;border-radius:10px;box-shadow:0 1px 3px #0002}
            .card{padding:.8rem 1.2rem;min-width:9rem}.card b{display:block;font-size:1.6rem}
            figure{margin:1rem 0;padding:.8rem 1rem}figcaption{font-weight:600;margin-bottom:.3rem}
            svg.chart{display:block;width:100%;height:auto;max-width:860px}
            .boards{display:grid;grid-template-columns:repeat(auto-fill,minmax(15rem,1fr));gap:.8rem}
            .board{padding:.6rem .9rem}.board h3{font-size:1rem;margin:0 0 .3rem;display:flex;justify-content:space-between;gap:.5rem}
            .board h3 span{font-weight:400}.board table{box-shadow:none;border-radius:0;background:none}
            .board td{padding:.15rem .3rem;border:none}.board td.name{overflow-wrap:anywhere}.stars{color:#c98a00;letter-spacing:.05em;white-space:nowrap}
            table{border-collapse:collapse;width:100%;overflow:hidden}
            th,td{text-align:left;padding:.45rem .8rem;border-bottom:1px solid #e6e9ee}th{background:#1d2733;color:#fff;font-weight:600}
            .sr{position:absolute;width:1px;height:1px;overflow:hidden;clip-path:inset(50%);white-space:nowrap}
            td.n{text-align:right;font-variant-numeric:tabular-nums}tr:last-child td{border-bottom:none}
            @media (prefers-color-scheme:dark){
            body{color:#dde3ea;background:#12171d}.muted{color:#9aa6b2}
            .card,figure,.board,table{background:#1c232b;box-shadow:0 1px 3px #0008}
            th{background:#2c3845}th,td{border-bottom-color:#2c3540}.stars{color:#f0b429}
            }
            </style></head><body>
            <h1>Top Bins ad server</h1>
            """);
        html.Append("<p class=\"muted\">Storage: ").Append(E(engine)).Append(". The same figures as JSON: send <code>Accept: application/json</code>.</p>");
        // The totals add up the same rows the tables below list, so cards and tables agree. They
        // are not cut to the charts' window and can therefore exceed what the bars add up to.
        long installs = stats.Registrations.Sum(r => r.Installs), repeats = stats.Registrations.Sum(r => r.Repeats);
        long served = stats.Campaigns.Sum(c => c.Times);
        html.Append("<div class=\"cards\"><div class=\"card\"><b>").Append(N(installs)).Append("</b>installations</div>")
            .Append("<div class=\"card\"><b>").Append(N(repeats)).Append("</b>repeated reports</div>")
            .Append("<div class=\"card\"><b>").Append(N(served)).Append("</b>campaigns served</div></div>");

        html.Append("<h2>The last ").Append(Days).Append(" days</h2>");
        html.Append("<figure><figcaption>Registrations per day</figcaption>").Append(RegistrationsChart(data.RegistrationsPerDay, today)).Append("</figure>");
        html.Append("<figure><figcaption>Score submissions per day</figcaption>").Append(SubmissionsChart(data.SubmissionsPerDay, today)).Append("</figure>");

        html.Append("<h2>Boards</h2>");
        AppendBoards(html, data.Boards);

        html.Append("<h2>Registrations by day and country</h2>");
        if (stats.Registrations.Count == 0) html.Append("<p class=\"muted\">No installation has registered yet.</p>");
        else
        {
            html.Append("<table><tr><th>Day</th><th>Country</th><th>Installations</th><th>Repeated reports</th></tr>");
            // Rows keep the order in which the data holds them; nothing is sorted here. An empty
            // country is shown as a muted "(none)" instead of a blank cell.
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
            // Text cells pass through E before they reach the markup, while the count is formatted
            // by N and needs no escaping.
            foreach (var c in stats.Campaigns)
                html.Append("<tr><td>").Append(E(c.Day)).Append("</td><td>").Append(E(c.CampaignId)).Append("</td><td>").Append(E(c.Nombre))
                    .Append("</td><td class=\"n\">").Append(N(c.Times)).Append("</td></tr>");
            html.Append("</table>");
        }
        html.Append("</body></html>\n");
        return html.ToString();
    }

    /// <summary>The 30 days ending today, oldest first; the charts' categories.</summary>
    public static IReadOnlyList<DateOnly> Window(DateOnly today) =>
        Enumerable.Range(0, Days).Select(i => today.AddDays(i - Days + 1)).ToList();

    public static string RegistrationsChart(IReadOnlyList<DayCount> perDay, DateOnly today)
    {
        // With today as 30 January the window runs from 1 January (i = 0, minus 29 days) to 30
        // January (i = 29, minus 0), so today itself is included.
        var days = Window(today);
        // Looked up by date below: a day without a row reads as 0 and gets no bar, and rows dated
        // outside the window are never asked for.
        var counts = Sum(perDay, d => d.Date, d => d.Count);
        // Labels, long labels and values all come from the same list of days. That keeps their
        // counts equal, which SvgChart.Render demands: it throws ArgumentException on a mismatch.
        return SvgChart.Render(new BarChart("registrations", "Registrations per day, the last 30 days", ShortDays(days),
            [new ChartSeries("Registrations", RegistrationColour, days.Select(d => counts.GetValueOrDefault(d)).ToList())])
        {
            LongLabels = LongDays(days),
            EmptyText = "no registrations yet",
        });
    }

    public static string SubmissionsChart(IReadOnlyList<SubmissionDay> perDay, DateOnly today)
    {
        var days = Window(today);
        // Both sums are read against the same window, so the two bars in a slot belong to the same
        // day even when only one of them has a count.
        var accepted = Sum(perDay, d => d.Date, d => d.Accepted);
        var refused = Sum(perDay, d => d.Date, d => d.Refused);
        // The order of the series sets the order of the bars, accepted on the left and refused on
        // the right. Having two series also makes SvgChart draw a legend, which the registrations
        // chart goes without.
        return SvgChart.Render(new BarChart("submissions", "Score submissions per day, accepted and refused, the last 30 days", ShortDays(days),
            [
                new ChartSeries("Accepted", AcceptedColour, days.Select(d => accepted.GetValueOrDefault(d)).ToList()),
                new ChartSeries("Refused", RefusedColour, days.Select(d => refused.GetValueOrDefault(d)).ToList()),
            ])
        {
            LongLabels = LongDays(days),
            EmptyText = "no score submitted yet",
        });
    }

    /// <summary>
    /// Each level with entries as a small block: its count and its best three. The levels the store
    /// lists without entries share one line, so the blocks stay few.
    /// </summary>
    public static void AppendBoards(StringBuilder html, IReadOnlyList<BoardSummary> boards)
    {
        // Sorted here by level, so the blocks do not depend on the order of the list passed in.
        var held = boards.Where(b => b.Entries > 0).OrderBy(b => b.Level).ToList();
        var bare = boards.Where(b => b.Entries <= 0).Select(b => b.Level).Order().ToList();
        if (held.Count == 0) html.Append("<p class=\"muted\">No score is on a board yet.</p>");
        else
        {
            html.Append("<div class=\"boards\">");
            foreach (var board in held)
            {
                html.Append("<section class=\"board\" aria-label=\"Level ").Append(board.Level).Append(" board\"><h3>Level ").Append(board.Level)
                    .Append(" <span class=\"muted\">").Append(N(board.Entries)).Append(board.Entries == 1 ? " entry" : " entries").Append("</span></h3>");
                // The sr class hides the header from view but leaves it to screen readers, which
                // would otherwise read the cells without column names.
                html.Append("<table><thead class=\"sr\"><tr><th>Rank</th><th>Nickname</th><th>Points</th><th>Stars</th></tr></thead><tbody>");
                // Ordering by rank comes before Take, so the best three are kept whatever order
                // the rows arrive in; fewer rows simply make a shorter table. The bdi element
                // keeps a nickname written right to left from rearranging the text around it.
                foreach (var row in board.Top.OrderBy(r => r.Rank).Take(3))
                    html.Append("<tr><td class=\"n\">").Append(row.Rank).Append(".</td><td class=\"name\"><bdi>").Append(E(row.Nickname))
                        .Append("</bdi></td><td class=\"n\">").Append(N(row.Points)).Append("</td><td>").Append(Stars(row.Stars)).Append("</td></tr>");
                html.Append("</tbody></table></section>");
            }
            html.Append("</div>");
        }
        // Levels 4 and 7 without entries give "No entries yet on levels 4, 7."; a single one gives
        // "level 4".
        if (bare.Count > 0)
            html.Append("<p class=\"muted\">No entries yet on level").Append(bare.Count == 1 ? " " : "s ").Append(string.Join(", ", bare)).Append(".</p>");
    }

    private static string Stars(int stars)
    {
        // Must come before the line below, where a count such as 5 would ask for a string of -2
        // characters and throw. Such a value is written as a number instead, "5★".
        if (stars is < 0 or > 3) return $"<span class=\"stars\">{stars}★</span>";
        // Always three symbols, so 2 gives "★★☆"; the label gives screen readers "2 of 3 stars" in
        // place of the symbols.
        return $"<span class=\"stars\" role=\"img\" aria-label=\"{stars} of 3 stars\" title=\"{stars} of 3 stars\">{new string('★', stars)}{new string('☆', 3 - stars)}</span>";
    }

    /// <summary>
    /// Adds up rows that share a day, where building a dictionary directly would throw on the
    /// second one. A negative count adds nothing: rows of 3, -1 and 4 for one day make 7.
    /// </summary>
    private static Dictionary<DateOnly, long> Sum<T>(IEnumerable<T> rows, Func<T, DateOnly> day, Func<T, long> count)
    {
        var sums = new Dictionary<DateOnly, long>();
        foreach (var row in rows) sums[day(row)] = sums.GetValueOrDefault(day(row)) + Math.Max(0, count(row));
        return sums;
    }

    /// <summary>
    /// Gives labels such as "5 Mar" for under the axis. The invariant culture keeps month names
    /// English, like the rest of the page, whatever the server's locale.
    /// </summary>
    private static List<string> ShortDays(IEnumerable<DateOnly> days) =>
        days.Select(d => d.ToString("d MMM", CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// Gives "Wed 5 Mar 2025" for the bars' titles and the chart's description, where there is room
    /// for the weekday and year.
    /// </summary>
    private static List<string> LongDays(IEnumerable<DateOnly> days) =>
        days.Select(d => d.ToString("ddd d MMM yyyy", CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// Uses the charts' escaping for the page too, since it suits both element content and quoted
    /// attributes. Text taken from the data has to pass through here before it is appended.
    /// </summary>
    private static string E(string s) => SvgChart.Escape(s);

    /// <summary>
    /// Groups thousands with commas on any server: 12345 becomes "12,345".
    /// </summary>
    private static string N(long n) => n.ToString("N0", CultureInfo.InvariantCulture);
}
