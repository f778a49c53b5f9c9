using System.Globalization;
using System.Text;

namespace TopBins.AdServer.Endpoints;

/// <summary>One series of a bar chart: its name (legend and bar titles), its fill, one value per category.</summary>
public sealed record ChartSeries(string Name, string Colour, IReadOnlyList<long> Values);

/// <summary>
/// A bar chart to draw: one slot per category (a day), the series' bars side by side in each slot.
/// <see cref="Id"/> prefixes the element ids, so several charts can share a page.
/// </summary>
public sealed record BarChart(string Id, string Title, IReadOnlyList<string> Labels, IReadOnlyList<ChartSeries> Series)
{
    /// <summary>Each category's full name for the bars' titles and the summary; the labels when null.</summary>
    public IReadOnlyList<string>? LongLabels { get; init; }

    /// <summary>Written across an empty plot when every value is zero.</summary>
    public string EmptyText { get; init; } = "no data yet";
}

/// <summary>
/// Writes a bar chart as self-contained SVG text for inlining in a page: no script, no style sheet,
/// no font or file to fetch. Text and axes take the page's text colour (currentColor), so the chart
/// reads on a light and a dark page; the bars are mid-tones that stand out on both. Every piece of
/// text is escaped, so the output is well-formed XML and safe inside HTML whatever the labels hold.
/// </summary>
public static class SvgChart
{
    public const int Width = 860;
    public const double PlotLeft = 52, PlotWidth = Width - PlotLeft - 12, PlotHeight = 170;
    private const double Left = PlotLeft, Bottom = 34;

    /// <summary>The least height of a bar for a value above zero, so a one among thousands still shows.</summary>
    public const double MinBar = 2;

    /// <summary>Up to this many categories, every bar carries its value; beyond, each series' highest does.</summary>
    public const int LabelAllUpTo = 12;

    public static string Render(BarChart chart)
    {
        int n = chart.Labels.Count;
        var longLabels = chart.LongLabels ?? chart.Labels;
        if (longLabels.Count != n) throw new ArgumentException("one long label per category", nameof(chart));
        foreach (var s in chart.Series)
            if (s.Values.Count != n) throw new ArgumentException($"series {s.Name} has {s.Values.Count} values for {n} categories", nameof(chart));

        long peak = chart.Series.SelectMany(s => s.Values).DefaultIfEmpty(0).Max();
        bool empty = peak <= 0;
        var (step, scaleTop) = Scale(Math.Max(peak, 0));
        string id = SafeId(chart.Id);
        // Room above the plot for the value on the highest bar, and for the legend when there is one.
        double top = chart.Series.Count > 1 ? 36 : 20;
        double height = top + PlotHeight + Bottom;

        var svg = new StringBuilder(4096);
        svg.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" class=\"chart\" viewBox=\"0 0 ").Append(Width).Append(' ').Append(F(height))
            .Append("\" width=\"").Append(Width).Append("\" height=\"").Append(F(height))
            .Append("\" role=\"img\" aria-labelledby=\"").Append(id).Append("-title ").Append(id).Append("-desc\"")
            .Append(" font-family=\"system-ui, -apple-system, 'Segoe UI', sans-serif\" font-size=\"11\">");
        svg.Append("<title id=\"").Append(id).Append("-title\">").Append(Escape(chart.Title)).Append("</title>");
        svg.Append("<desc id=\"").Append(id).Append("-desc\">").Append(Escape(Summary(chart, longLabels, empty))).Append("</desc>");

        // The scale: a faint line and a number at every step, the zero line stronger.
        double bottom = top + PlotHeight;
        double Y(long value) => bottom - PlotHeight * value / scaleTop;
        svg.Append("<g class=\"grid\" stroke=\"currentColor\" stroke-opacity=\"0.15\">");
        if (!empty)
            for (long v = step; v <= scaleTop; v += step)
                svg.Append("<line x1=\"").Append(F(Left)).Append("\" x2=\"").Append(F(Left + PlotWidth)).Append("\" y1=\"").Append(F(Y(v)))
                    .Append("\" y2=\"").Append(F(Y(v))).Append("\"/>");
        svg.Append("</g>");
        svg.Append("<g class=\"y-axis\" fill=\"currentColor\" fill-opacity=\"0.75\" text-anchor=\"end\">");
        for (long v = 0; v <= (empty ? 0 : scaleTop); v += step)
            svg.Append("<text x=\"").Append(F(Left - 6)).Append("\" y=\"").Append(F(Y(v) + 4)).Append("\">").Append(Compact(v)).Append("</text>");
        svg.Append("</g>");
        svg.Append("<line class=\"x-axis-line\" x1=\"").Append(F(Left)).Append("\" x2=\"").Append(F(Left + PlotWidth)).Append("\" y1=\"").Append(F(bottom))
            .Append("\" y2=\"").Append(F(bottom)).Append("\" stroke=\"currentColor\" stroke-opacity=\"0.6\"/>");

        // The categories' names under the axis, thinned to every k-th so none overlap; the last
        // (the newest day) is always named.
        double slot = n == 0 ? PlotWidth : PlotWidth / n;
        int longest = chart.Labels.Select(l => l.Length).DefaultIfEmpty(0).Max();
        int every = Math.Max(1, (int)Math.Ceiling((longest * 6.2 + 8) / slot));
        svg.Append("<g class=\"x-axis\" fill=\"currentColor\" fill-opacity=\"0.75\" text-anchor=\"middle\">");
        for (int i = 0; i < n; i++)
        {
            if ((n - 1 - i) % every != 0) continue;
            double x = Left + slot * (i + 0.5);
            svg.Append("<line x1=\"").Append(F(x)).Append("\" x2=\"").Append(F(x)).Append("\" y1=\"").Append(F(bottom)).Append("\" y2=\"").Append(F(bottom + 4))
                .Append("\" stroke=\"currentColor\" stroke-opacity=\"0.6\"/>");
            svg.Append("<text x=\"").Append(F(x)).Append("\" y=\"").Append(F(bottom + 17)).Append("\">").Append(Escape(chart.Labels[i])).Append("</text>");
        }
        svg.Append("</g>");

        // The bars, a slot per category, the series side by side: none for a zero.
        int count = Math.Max(1, chart.Series.Count);
        double barWidth = Math.Min(slot * 0.8 / count, 40);
        double group = barWidth * count;
        var values = new StringBuilder();
        svg.Append("<g class=\"bars\">");
        for (int s = 0; s < chart.Series.Count; s++)
        {
            var series = chart.Series[s];
            long highest = series.Values.DefaultIfEmpty(0).Max();
            int highestAt = series.Values.Count == 0 ? -1 : LastIndexOf(series.Values, highest);
            for (int i = 0; i < n; i++)
            {
                long v = series.Values[i];
                if (v <= 0) continue;
                double barHeight = BarHeight(v, scaleTop);
                double x = Left + slot * (i + 0.5) - group / 2 + barWidth * s;
                svg.Append("<rect class=\"bar\" data-series=\"").Append(s).Append("\" x=\"").Append(F(x)).Append("\" y=\"").Append(F(bottom - barHeight))
                    .Append("\" width=\"").Append(F(barWidth)).Append("\" height=\"").Append(F(barHeight)).Append("\" fill=\"").Append(Escape(series.Colour))
                    .Append("\"><title>").Append(Escape($"{longLabels[i]} · {series.Name}: {Whole(v)}")).Append("</title></rect>");
                if (n <= LabelAllUpTo || i == highestAt)
                    values.Append("<text x=\"").Append(F(x + barWidth / 2)).Append("\" y=\"").Append(F(bottom - barHeight - 4)).Append("\">")
                        .Append(Whole(v)).Append("</text>");
            }
        }
        svg.Append("</g>");
        svg.Append("<g class=\"values\" fill=\"currentColor\" font-size=\"10\" text-anchor=\"middle\">").Append(values).Append("</g>");

        // Which colour is which, when there is more than one.
        if (chart.Series.Count > 1)
        {
            svg.Append("<g class=\"legend\" fill=\"currentColor\">");
            double x = Left;
            foreach (var series in chart.Series)
            {
                svg.Append("<rect x=\"").Append(F(x)).Append("\" y=\"8\" width=\"11\" height=\"11\" rx=\"2\" fill=\"").Append(Escape(series.Colour)).Append("\"/>")
                    .Append("<text x=\"").Append(F(x + 16)).Append("\" y=\"18\" font-size=\"12\">").Append(Escape(series.Name)).Append("</text>");
                x += 16 + series.Name.Length * 7 + 18;
            }
            svg.Append("</g>");
        }

        if (empty)
            svg.Append("<text class=\"empty\" x=\"").Append(F(Left + PlotWidth / 2)).Append("\" y=\"").Append(F(top + PlotHeight / 2 + 5))
                .Append("\" text-anchor=\"middle\" font-size=\"14\" fill=\"currentColor\" fill-opacity=\"0.6\">").Append(Escape(chart.EmptyText)).Append("</text>");
        svg.Append("</svg>");
        return svg.ToString();
    }

    /// <summary>
    /// The scale for the highest value: a step of 1, 2 or 5 times a power of ten giving about four
    /// lines, and the top line, the first step at or above the highest value (1 when all are zero).
    /// </summary>
    public static (long Step, long Top) Scale(long peak)
    {
        if (peak <= 0) return (1, 1);
        double raw = peak / 4.0;
        long magnitude = 1;
        while (magnitude * 10 <= raw) magnitude *= 10;
        long step = raw <= magnitude ? magnitude : raw <= 2 * magnitude ? 2 * magnitude : raw <= 5 * magnitude ? 5 * magnitude : 10 * magnitude;
        long top = (peak + step - 1) / step * step;
        return (step, top);
    }

    /// <summary>A bar's height in the chart's units: in proportion to the top line, and at least <see cref="MinBar"/> above zero.</summary>
    public static double BarHeight(long value, long top) =>
        value <= 0 ? 0 : Math.Max(MinBar, Math.Round(PlotHeight * value / top, 2));

    /// <summary>
    /// Text made safe for XML and HTML alike, as content and as a quoted attribute: markup characters
    /// become references, and what XML cannot carry at all (control characters, lone surrogates) is
    /// dropped or replaced.
    /// </summary>
    public static string Escape(string text)
    {
        var safe = new StringBuilder(text.Length + 16);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '&': safe.Append("&amp;"); break;
                case '<': safe.Append("&lt;"); break;
                case '>': safe.Append("&gt;"); break;
                case '"': safe.Append("&quot;"); break;
                case '\'': safe.Append("&#39;"); break;
                case '\t' or '\n' or '\r': safe.Append(' '); break;
                case < ' ' or '\u007f' or '\ufffe' or '\uffff': break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) safe.Append(c).Append(text[++i]);
                    else if (char.IsSurrogate(c)) safe.Append('\ufffd');
                    else safe.Append(c);
                    break;
            }
        }
        return safe.ToString();
    }

    private static string Summary(BarChart chart, IReadOnlyList<string> longLabels, bool empty)
    {
        if (chart.Labels.Count == 0) return chart.EmptyText + ".";
        string span = chart.Labels.Count == 1 ? longLabels[0] : $"{longLabels[0]} to {longLabels[^1]}";
        if (empty) return $"{span}: {chart.EmptyText}.";
        var parts = chart.Series.Select(s =>
        {
            long highest = s.Values.Max();
            if (highest <= 0) return $"{s.Name}: none";
            return $"{s.Name}: {Whole(s.Values.Sum())} in all, most {Whole(highest)} on {longLabels[LastIndexOf(s.Values, highest)]}";
        });
        return $"{span}. {string.Join("; ", parts)}.";
    }

    private static int LastIndexOf(IReadOnlyList<long> values, long value)
    {
        for (int i = values.Count - 1; i >= 0; i--)
            if (values[i] == value) return i;
        return -1;
    }

    private static string SafeId(string id)
    {
        var safe = new StringBuilder("c-");
        foreach (char c in id) safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return safe.ToString();
    }

    private static string F(double v) => Math.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    private static string Whole(long v) => v.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>A scale number that fits the left margin: 9,500, 12k, 2.5M.</summary>
    private static string Compact(long v) => v switch
    {
        < 10_000 => Whole(v),
        < 1_000_000 => (v / 1_000.0).ToString("0.#", CultureInfo.InvariantCulture) + "k",
        < 1_000_000_000 => (v / 1_000_000.0).ToString("0.#", CultureInfo.InvariantCulture) + "M",
        _ => (v / 1_000_000_000.0).ToString("0.#", CultureInfo.InvariantCulture) + "G",
    };
}
