/*
 * Checks that the set of ad pages is complete. The first test needs no server: it takes the paths
 * AdPages lists, looks up the seeded campaigns' pages among them, then reads the HTML and CSS from
 * the assembly's resources and looks up each address the Reference pattern finds. The second goes
 * over HTTP for the content type and the 404s.
 */
using System.Text.RegularExpressions;
using TopBins.AdServer.Endpoints;
using TopBins.AdServer.Storage;

namespace TopBins.AdServer.Tests;

/// <summary>The ad pages: every page the game can be sent to exists, and everything they load exists too.</summary>
public partial class PageTests
{
    [Fact]
    public void Every_campaign_page_and_everything_a_page_loads_is_served()
    {
        var pages = new AdPages();
        var served = pages.Paths.ToHashSet();
        // The query is cut off because the served paths have none: "/publi/a.html?x=1" is looked
        // up as "/publi/a.html".
        var wanted = SeedData.Campaigns.SelectMany(c => c.Recursos).Select(r => r.Url.Split('?')[0])
            .Append("/publi/htmls/defaultBannerAndroid.html").Append("/publi/htmls/defaultInterAndroid.html").ToList();
        Assert.All(wanted, path => Assert.Contains(path, served));

        foreach (string path in served.Where(p => p.EndsWith(".html") || p.EndsWith(".css")))
        {
            string text = ReadPage(path);
            foreach (Match m in Reference().Matches(text))
                Assert.True(served.Contains(m.Groups["path"].Value), $"{path} loads {m.Groups["path"].Value}, which is not served");
        }
    }

    [Fact]
    public async Task Pages_are_served_with_their_type_and_an_unknown_page_is_a_404()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        using var page = await server.Client.GetAsync("/publi/htmls/defaultInterAndroid.html?enviar_eventos=true&app_origen=0");
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        Assert.Contains("<html", await page.Content.ReadAsStringAsync());
        Assert.Equal(404, (await server.GetAsync("/publi/htmls/nothing.html")).Status);
        Assert.Equal(404, (await server.GetAsync("/publi/../AdServerApp.cs")).Status);
    }

    private static string ReadPage(string path)
    {
        // A resource is named "pages" plus the path, such as
        // "pages/publi/htmls/defaultInterAndroid.html". For a name that does not exist the stream
        // is null and the reader's constructor throws, which fails the test.
        using var stream = typeof(AdPages).Assembly.GetManifestResourceStream("pages" + path)!;
        return new StreamReader(stream).ReadToEnd();
    }

    // Addresses on this server that a page or style sheet refers to: src, href and data-destino (where a tap leads), and url(...).
    [GeneratedRegex("""(?:(?:src|href|data-destino)=["']|url\()(?<path>/publi/[^"'?#)]+)""")]
    private static partial Regex Reference();
}
