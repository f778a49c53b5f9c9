/*
 * Checks the statistics page by comparing three things: the sample's numbers, the layout the
 * browser reports and the pixels of a screenshot. The page is rendered to a file in a temporary
 * folder and opened from there, so no server is involved. For each colour scheme the Read script
 * returns the charts' geometry as JSON, the test checks legends and contrast, and CheckBars
 * matches bars to counts. Requests are recorded from before the page loads until the end, to show
 * that it fetches nothing but itself.
 */
using System.Globalization;
using System.Text.Json;
using PuppeteerSharp;
using PuppeteerSharp.Media;
using TopBins.AdServer.Endpoints;
using TopBins.Platform.Tests.Desktop;

namespace TopBins.AdServer.Tests;

/// <summary>The statistics page as a browser draws it, in the light and the dark scheme.</summary>
[Collection(TopBins.Tests.SerialCollection.Name)]
public sealed class StatsPageBrowserTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so the folder lives for
    /// one test.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-stats-").FullName;

    public void Dispose()
    {
        // An IOException, for instance from a file still in use, is ignored so that cleaning up
        // cannot fail a test that passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    // What the page shows, read from the DOM as laid out: each chart's box, its bars and legend
    // texts (with what is drawn at a legend text's centre), and what the page loaded.
    private const string Read = """
        (() => {
          const colour = e => getComputedStyle(e);
          const charts = [...document.querySelectorAll('svg.chart')].map(svg => {
            const box = svg.getBoundingClientRect();
            const bars = [...svg.querySelectorAll('rect.bar')].map(r => {
              const b = r.getBoundingClientRect();
              return { series: +r.dataset.series, x: b.x + scrollX, y: b.y + scrollY, width: b.width, height: b.height, fill: colour(r).fill };
            });
            const legend = [...svg.querySelectorAll('.legend text')].map(t => {
              const b = t.getBoundingClientRect(), s = colour(t);
              return { text: t.textContent, width: b.width, height: b.height, fill: s.fill, shown: s.visibility === 'visible' && s.display !== 'none',
                       onTop: document.elementFromPoint(b.x + b.width / 2, b.y + b.height / 2) === t };
            });
            return { x: box.x + scrollX, y: box.y + scrollY, width: box.width, height: box.height, scale: box.width / 860,
                     background: colour(svg.closest('figure')).backgroundColor, bars, legend };
          });
          return JSON.stringify({ charts, loaded: performance.getEntriesByType('resource').map(e => e.name),
                                  scripts: document.scripts.length, nicknames: [...document.querySelectorAll('.board bdi')].map(b => b.textContent) });
        })()
        """;

    [SkippableFact]
    public async Task The_charts_draw_the_data_with_a_visible_legend_in_both_schemes_and_the_page_fetches_nothing()
    {
        Skip.IfNot(Chromium.Installed, Chromium.Missing);
        var data = StatsSample.Data();
        string file = Path.Combine(_folder, "stats.html");
        // The day is passed in along with the data, so the rendered range does not depend on when
        // the test runs.
        File.WriteAllText(file, StatsPage.Render(data, "SQLite", StatsSample.Today));
        string url = new Uri(file).AbsoluteUri;

        await using var browser = await Chromium.LaunchAsync(1000, 1400);
        await using var page = await browser.NewPageAsync();
        var requests = new List<string>();
        // Subscribed before the navigation so that the page's own request is recorded too. The
        // handler can run on another thread, hence the lock here and at the final check.
        page.Request += (_, e) => { lock (requests) requests.Add(e.Request.Url); };
        // Networkidle0 waits until the network has been quiet for a moment, so requests made
        // shortly after loading are counted as well.
        await page.GoToAsync(url, new NavigationOptions { WaitUntil = [WaitUntilNavigation.Networkidle0], Timeout = 20_000 });

        foreach (string scheme in new[] { "light", "dark" })
        {
            // Switches the scheme on the loaded page without reloading it, so the request list
            // must still hold a single address after both rounds.
            await page.EmulateMediaFeaturesAsync([new MediaFeatureValue { MediaFeature = MediaFeature.PrefersColorScheme, Value = scheme }]);
            using var shown = JsonDocument.Parse(await page.EvaluateExpressionAsync<string>(Read));
            var root = shown.RootElement;
            // Resource entries do not include the document itself, so a self-contained page has
            // none.
            Assert.Empty(root.GetProperty("loaded").EnumerateArray());
            Assert.Equal(0, root.GetProperty("scripts").GetInt32());
            // The hostile nickname must come back as the very same text. Had it been taken as
            // markup, the text would differ or the script count above would not be 0.
            Assert.Contains(StatsSample.Hostile, root.GetProperty("nicknames").EnumerateArray().Select(n => n.GetString()));

            var charts = root.GetProperty("charts").EnumerateArray().ToList();
            Assert.Equal(2, charts.Count);
            // Saved beside the test binaries and not in the temporary folder, so the pictures are
            // still there to look at after Dispose.
            string shot = Path.Combine(AppContext.BaseDirectory, $"stats-page-{scheme}.png");
            // The whole page is captured because the script adds the scroll offset to its
            // coordinates, and these are used below as pixel positions.
            await page.ScreenshotAsync(shot, new ScreenshotOptions { FullPage = true, Type = ScreenshotType.Png });
            var picture = Picture.Load(shot);

            var accepted = StatsSample.Submissions.Select(s => s.Accepted).ToArray();
            var refused = StatsSample.Submissions.Select(s => s.Refused).ToArray();
            // Pairs each chart with its expected series and legend, in page order. The
            // registrations chart has one series and must have no legend texts.
            foreach (var (chart, series, legend) in new[]
            {
                (charts[0], new[] { StatsSample.Registrations }, Array.Empty<string>()),
                (charts[1], new[] { accepted, refused }, new[] { "Accepted", "Refused" }),
            })
            {
                string what = $"{scheme}, chart with {series.Length} series";
                Assert.True(chart.GetProperty("width").GetDouble() > 300 && chart.GetProperty("height").GetDouble() > 100, what);
                var background = Rgb(chart.GetProperty("background").GetString()!);
                CheckBars(chart, series, background, picture, what);
                var texts = chart.GetProperty("legend").EnumerateArray().ToList();
                Assert.Equal(legend, texts.Select(t => t.GetProperty("text").GetString()));
                foreach (var text in texts)
                {
                    // onTop is false when another element covers the centre of the text, which the
                    // style properties alone would not reveal.
                    Assert.True(text.GetProperty("shown").GetBoolean() && text.GetProperty("onTop").GetBoolean(), what);
                    Assert.True(text.GetProperty("width").GetDouble() > 20 && text.GetProperty("height").GetDouble() > 8, what);
                    // 4.5 is the WCAG AA minimum for normal text; the bars in CheckBars need 3,
                    // the minimum for graphics.
                    Assert.True(Contrast(Rgb(text.GetProperty("fill").GetString()!), background) >= 4.5, $"{what}: the legend text is too faint");
                }
                // Something is drawn in the chart's box: axes, labels, bars.
                int x0 = (int)chart.GetProperty("x").GetDouble(), y0 = (int)chart.GetProperty("y").GetDouble();
                int x1 = x0 + (int)chart.GetProperty("width").GetDouble(), y1 = y0 + (int)chart.GetProperty("height").GetDouble();
                // Picture counts its rows from the bottom and the browser from the top, so the box
                // is flipped: in a picture 1400 high, rows 100 to 300 become 1100 to 1300.
                float drawn = picture.Share(x0, picture.Height - y1, x1, picture.Height - y0, p => Distance(p, background) > 60);
                Assert.True(drawn > 0.03f, $"{what}: only {drawn:P1} of the chart's box differs from the background");
            }
        }

        // The one request allowed is the page itself.
        lock (requests) Assert.Equal([url], requests);
    }

    /// <summary>
    /// One bar per day with a count, in day order, each series in its colour and tall in proportion
    /// to its count against the chart's highest (the least ones at least visible), as the screenshot shows too.
    /// </summary>
    private static void CheckBars(JsonElement chart, long[][] series, (int r, int g, int b) background, Picture picture, string what)
    {
        var bars = chart.GetProperty("bars").EnumerateArray().ToList();
        // The peak is taken over all series, because they share one scale. The tallest measured
        // bar stands for it, so the plot's height need not be known: with a peak of 200 drawn 120
        // px high, a count of 50 should be 30 px.
        long peak = series.SelectMany(s => s).Max();
        double tallest = bars.Max(b => b.GetProperty("height").GetDouble());
        // Pixels per SVG unit, the chart's width divided by 860. It converts SvgChart.MinBar,
        // given in SVG units, to pixels.
        double scale = chart.GetProperty("scale").GetDouble();
        Assert.True(tallest > chart.GetProperty("height").GetDouble() * 0.4, $"{what}: the highest bar is only {tallest:F1} px");
        for (int s = 0; s < series.Length; s++)
        {
            // Sorting by x puts the bars in day order. Days with a count of 0 have no bar and are
            // dropped from the counts too, so both lists pair up by index.
            var mine = bars.Where(b => b.GetProperty("series").GetInt32() == s).OrderBy(b => b.GetProperty("x").GetDouble()).ToList();
            var counts = series[s].Where(v => v > 0).ToList();
            Assert.Equal(counts.Count, mine.Count);
            for (int i = 0; i < counts.Count; i++)
            {
                var bar = mine[i];
                double height = bar.GetProperty("height").GetDouble(), expected = tallest * counts[i] / peak;
                // Proportion is checked, to within 0.75 px, only where the expected height is at
                // least 1 px above the minimum bar. Smaller counts are raised to that minimum, so
                // their bars need only be about that high.
                if (expected >= SvgChart.MinBar * scale + 1) Assert.True(Math.Abs(height - expected) <= 0.75, $"{what}: bar {i} of series {s} is {height:F2} px for {expected:F2}");
                else Assert.InRange(height, SvgChart.MinBar * scale - 0.25, SvgChart.MinBar * scale + 1);
            }
            // Needs at least one bar, so each sample series must contain a count above 0.
            var fill = Rgb(mine[0].GetProperty("fill").GetString()!);
            Assert.True(Contrast(fill, background) >= 3, $"{what}: series {s}'s bars hardly stand out");
            // The highest bar is sampled at its centre, where the pixel is furthest from blended
            // edges.
            var top = mine.MaxBy(b => b.GetProperty("height").GetDouble());
            // The row is flipped as in the caller, with 1 less because this is a single row: y = 0
            // is row Height - 1.
            var seen = picture.At((int)(top.GetProperty("x").GetDouble() + top.GetProperty("width").GetDouble() / 2),
                picture.Height - 1 - (int)(top.GetProperty("y").GetDouble() + top.GetProperty("height").GetDouble() / 2));
            Assert.True(Distance(seen, fill) < 24, $"{what}: the screenshot shows {seen} in series {s}'s highest bar, not {fill}");
        }
    }

    /// <summary>
    /// Reads the browser's computed form: "rgb(12, 34, 56)" gives (12, 34, 56). A fourth part, the
    /// alpha, is ignored, and fractions are cut off.
    /// </summary>
    private static (int r, int g, int b) Rgb(string css)
    {
        var parts = css[(css.IndexOf('(') + 1)..css.IndexOf(')')].Split(',');
        return (Int(parts[0]), Int(parts[1]), Int(parts[2]));
        static int Int(string s) => (int)double.Parse(s.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sum of the channel differences, from 0 for equal colours to 765 between black and white.
    /// </summary>
    private static int Distance((int r, int g, int b) a, (int r, int g, int b) b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);

    /// <summary>The contrast ratio of two colours, 1 to 21 (WCAG's relative luminance).</summary>
    private static double Contrast((int r, int g, int b) a, (int r, int g, int b) b)
    {
        // Turns an sRGB channel from 0 to 255 into linear light from 0 to 1, with the straight
        // segment for very dark values.
        static double Channel(int c) => c / 255.0 <= 0.04045 ? c / 255.0 / 12.92 : Math.Pow((c / 255.0 + 0.055) / 1.055, 2.4);
        static double Luminance((int r, int g, int b) c) => 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
        double la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so the order of the arguments does not matter. Black and
        // white give 1.05 / 0.05 = 21, equal colours 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
