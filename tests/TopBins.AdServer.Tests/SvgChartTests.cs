/*
 * Tests the SVG chart writer by parsing what it returns and reading the elements back. Draw
 * renders a chart and parses it, which by itself fails on malformed XML; Bars, Texts and D then
 * pick out bars, the captions of a named group and numeric attributes. Expected sizes are worked
 * out from SvgChart's own constants, such as PlotHeight, so the layout can change size without
 * breaking them. The class names "bar", "x-axis", "y-axis", "values", "legend" and "empty" are
 * what these lookups depend on.
 */
using System.Globalization;
using System.Xml.Linq;
using TopBins.AdServer.Endpoints;

namespace TopBins.AdServer.Tests;

/// <summary>The chart writer: well-formed, escaped SVG whose bars, scale and legend say what the numbers say.</summary>
public class SvgChartTests
{
    /// <summary>
    /// Element lookups must carry this namespace; a bare "rect" or "text" would match nothing in
    /// the parsed chart.
    /// </summary>
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    private static XElement Draw(IReadOnlyList<string> labels, params ChartSeries[] series) =>
        XElement.Parse(SvgChart.Render(new BarChart("t", "Test chart", labels, series) { EmptyText = "nothing here yet" }));

    private static List<string> Days(int n) => Enumerable.Range(1, n).Select(i => $"{i} Dec").ToList();

    /// <summary>
    /// The class filter is needed because the legend's colour samples are rect elements too. Bars
    /// come back in document order, which the tests use when they index them.
    /// </summary>
    private static List<XElement> Bars(XElement svg) => svg.Descendants(Svg + "rect").Where(r => (string?)r.Attribute("class") == "bar").ToList();

    /// <summary>
    /// Single makes a missing or doubled group an error, not an empty list.
    /// </summary>
    private static List<string> Texts(XElement svg, string group) =>
        svg.Descendants(Svg + "g").Single(g => (string?)g.Attribute("class") == group).Elements(Svg + "text").Select(t => t.Value).ToList();

    /// <summary>
    /// SVG numbers use a point whatever the machine's culture, hence the invariant parse. A missing
    /// attribute throws.
    /// </summary>
    private static double D(XElement e, string name) => double.Parse((string)e.Attribute(name)!, CultureInfo.InvariantCulture);

    /// <summary>
    /// The three cases cover markup, the characters that end attributes, CDATA or the svg element
    /// itself, and characters XML 1.0 cannot hold: control characters and half a surrogate pair,
    /// next to a tab and a whole pair that are valid.
    /// </summary>
    [Theory]
    [InlineData("<script>alert(1)</script>")]
    [InlineData("a & b \"quoted\" 'single' ]]> </svg>")]
    [InlineData("bell\u0007 nul\0 tab\t lone\ud800 pair\ud83d\ude00")]
    public void Any_text_comes_out_escaped_and_the_chart_stays_well_formed(string hostile)
    {
        string text = SvgChart.Render(new BarChart(hostile, hostile, [hostile, "2 Dec"],
            [new ChartSeries(hostile, "red\" onload=\"x", [3, 0]), new ChartSeries("other", "#000", [1, 2])]) { LongLabels = [hostile, hostile], EmptyText = hostile });

        Assert.DoesNotContain("<script", text);
        // The series colour carries a quote that would close its attribute and start an onload
        // one; escaped, the text onload is no longer followed by a real quote.
        Assert.DoesNotContain("onload=\"", text);
        var svg = XElement.Parse(text);
        // States the cleaning rule: control characters are dropped, a tab becomes a space and a
        // lone surrogate becomes U+FFFD. The third case thus reads "bell nul tab", two spaces,
        // then "lone" with the replacement character, while the emoji's pair stays whole.
        string expected = new string(hostile.Where(c => c >= ' ' || c == '\t').Select(c => c == '\t' ? ' ' : c).ToArray()).Replace('\ud800', '\ufffd');
        Assert.Equal(expected, svg.Element(Svg + "title")!.Value);
        Assert.Contains(expected, Texts(svg, "x-axis"));
        Assert.Contains(expected, Texts(svg, "legend"));
        Assert.StartsWith(expected + " · " + expected + ": 3", Bars(svg)[0].Element(Svg + "title")!.Value);
        // The hostile text is also given as the chart's id, so ids must be reduced to plain
        // letters, digits, underscores and hyphens.
        Assert.All(svg.DescendantsAndSelf().Attributes("id"), id => Assert.Matches("^[A-Za-z0-9_-]+$", id.Value));
    }

    [Fact]
    public void With_no_data_the_chart_keeps_its_axes_and_says_so()
    {
        // Two ways to have no data: thirty days that are all zero, and no labels or series
        // whatever.
        foreach (var svg in new[] { Draw(Days(30), new ChartSeries("Registrations", "#123", new long[30])), Draw([]) })
        {
            Assert.Empty(Bars(svg));
            Assert.Equal("nothing here yet", svg.Elements(Svg + "text").Single(t => (string?)t.Attribute("class") == "empty").Value);
            Assert.Equal(["0"], Texts(svg, "y-axis"));
            Assert.Contains("nothing here yet", svg.Element(Svg + "desc")!.Value);
        }
        Assert.Contains("30 Dec", Texts(Draw(Days(30), new ChartSeries("Registrations", "#123", new long[30])), "x-axis"));
    }

    [Fact]
    public void One_day_is_one_bar_of_bar_width_centred_with_its_value_and_day()
    {
        var svg = Draw(["26 Dec"], new ChartSeries("Registrations", "#123", [7]));
        var bar = Assert.Single(Bars(svg));
        Assert.True(D(bar, "width") <= 40, "one day's bar is not stretched across the chart");
        Assert.Equal(SvgChart.PlotLeft + SvgChart.PlotWidth / 2, D(bar, "x") + D(bar, "width") / 2, 1);
        // For a peak of 7 the step is 2 and the top 8, so the bar fills seven eighths of the plot.
        Assert.Equal(SvgChart.PlotHeight * 7 / 8, D(bar, "height"), 2); // the scale goes 0, 2, 4, 6, 8
        Assert.Equal(["7"], Texts(svg, "values"));
        Assert.Equal(["26 Dec"], Texts(svg, "x-axis"));
    }

    [Fact]
    public void A_spike_sets_the_scale_and_small_days_still_show()
    {
        var values = new long[30];
        values[3] = 1;
        values[10] = 2;
        values[20] = 1000;
        values[29] = 50;
        var svg = Draw(Days(30), new ChartSeries("Registrations", "#123", values));

        // The peak of 1000 is itself a multiple of the step 500, so the scale stops there and that
        // bar has the full height.
        Assert.Equal(["0", "500", "1,000"], Texts(svg, "y-axis"));
        var heights = Bars(svg).Select(b => D(b, "height")).ToList();
        Assert.Equal(4, heights.Count); // none for the zero days
        Assert.Equal(SvgChart.PlotHeight, heights[2], 2);
        Assert.Equal(SvgChart.PlotHeight * 50 / 1000, heights[3], 2);
        // To scale, 1 and 2 out of 1000 would be a thousandth or two of the plot height, so both
        // are raised to the minimum. Bars follow day order, so these are the first two.
        Assert.Equal([SvgChart.MinBar, SvgChart.MinBar], heights.Take(2));
        // Thirty days are too many to number every bar: the highest carries its value.
        Assert.Equal(["1,000"], Texts(svg, "values"));
        // Index 20 is the 21st label, since Days counts from 1.
        Assert.Contains("most 1,000 on 21 Dec", svg.Element(Svg + "desc")!.Value);
    }

    /// <summary>
    /// The top is the first multiple of the step that reaches the peak: 5 with step 2 goes 2, 4, 6,
    /// and 1001 with step 500 goes on to 1500. A peak of 0 still gets a top of 1, so heights are
    /// never divided by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(3, 1, 3)]
    [InlineData(5, 2, 6)]
    [InlineData(10, 5, 10)]
    [InlineData(1001, 500, 1500)]
    [InlineData(12_345, 5000, 15_000)]
    public void The_scale_steps_by_one_two_or_five_and_tops_the_highest_value(long peak, long step, long top) =>
        Assert.Equal((step, top), SvgChart.Scale(peak));

    [Fact]
    public void Two_series_stand_side_by_side_in_their_colours_under_a_legend()
    {
        var days = Days(30);
        var accepted = Enumerable.Range(0, 30).Select(i => (long)i).ToList();
        var refused = Enumerable.Range(0, 30).Select(i => i % 3 == 0 ? 4L : 0).ToList();
        var svg = Draw(days, new ChartSeries("Accepted", "#3a86d4", accepted), new ChartSeries("Refused", "#d9700f", refused));

        var legend = svg.Descendants(Svg + "g").Single(g => (string?)g.Attribute("class") == "legend");
        Assert.Equal(["Accepted", "Refused"], legend.Elements(Svg + "text").Select(t => t.Value));
        Assert.Equal(["#3a86d4", "#d9700f"], legend.Elements(Svg + "rect").Select(r => (string)r.Attribute("fill")!));

        var bars = Bars(svg);
        // Accepted runs from 0 to 29, so one day is zero and has no bar. Refused is 4 on indexes
        // 0, 3, 6 up to 27, which makes ten.
        Assert.Equal(29, bars.Count(b => (string?)b.Attribute("data-series") == "0"));
        Assert.Equal(10, bars.Count(b => (string?)b.Attribute("data-series") == "1"));
        Assert.All(bars, b => Assert.Equal((string?)b.Attribute("data-series") == "0" ? "#3a86d4" : "#d9700f", (string)b.Attribute("fill")!));
        // Day 4: accepted 3 on the left, refused 4 just right of it, the same width.
        var a = bars.Single(b => b.Element(Svg + "title")!.Value == "4 Dec · Accepted: 3");
        var r = bars.Single(b => b.Element(Svg + "title")!.Value == "4 Dec · Refused: 4");
        // The left bar's right edge is the right bar's left edge: the pair touches without
        // overlapping.
        Assert.Equal(D(a, "x") + D(a, "width"), D(r, "x"), 1);
        Assert.True(D(r, "height") > D(a, "height"));

        // Thirty day labels are thinned to a readable few, the newest day always among them.
        var named = Texts(svg, "x-axis");
        Assert.Equal("30 Dec", named[^1]);
        Assert.InRange(named.Count, 5, 16);
        // A single series needs no legend, so the group must be left out altogether.
        Assert.DoesNotContain(Draw(days, new ChartSeries("Accepted", "#3a86d4", accepted)).Descendants(Svg + "g"), g => (string?)g.Attribute("class") == "legend");
    }
}
