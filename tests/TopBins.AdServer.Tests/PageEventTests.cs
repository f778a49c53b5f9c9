/*
 * Opens the ad pages in Chromium against a test server and reads what they post. Each test starts
 * its own server and browser, exposes a topbinsPostMessage function to the page before the first
 * navigation, and gathers the calls in a blocking collection. That collection is the hand-over
 * between the browser's callbacks and the test, so arrival order is kept and a wait has a limit.
 * Both tests are skipped where Chromium is not installed.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using PuppeteerSharp;

namespace TopBins.AdServer.Tests;

/// <summary>The ad pages in a real browser: what they send to the app, and where a tap leads.</summary>
public class PageEventTests
{
    /// <summary>
    /// Leaves out enviar_eventos, which each test puts in front with its own value.
    /// </summary>
    private const string Query = "app_origen=0&version_app=1&app_destino=101&id_ubicacion=TopBins-Banner-728x90px-1"
        + "&id_recurso=faro-banner&id_campanya=faro&idioma=es&pais=ES&plataforma=Android&id_dispositivo=abc";

    [SkippableFact]
    public async Task A_page_reports_its_impression_and_a_tap_then_opens_the_store_page_with_the_same_query()
    {
        Skip.IfNot(Chromium.Installed, Chromium.Missing);
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        await using var browser = await Chromium.LaunchAsync(1280, 50);
        await using var page = await browser.NewPageAsync();
        var messages = new BlockingCollection<JsonElement>();
        // Exposed before GoToAsync, because the page reports its impression without any tap and
        // the function must exist by then.
        await page.ExposeFunctionAsync("topbinsPostMessage", (Func<string, bool>)(text =>
        {
            // Clone detaches the element from its JsonDocument, so it can be read later on its
            // own.
            messages.Add(JsonDocument.Parse(text).RootElement.Clone());
            return true;
        }));

        await page.GoToAsync($"{server.BaseAddress}/publi/campanas/faro/banner.html?enviar_eventos=true&{Query}");
        var impression = Next(messages);
        Assert.Equal(("impresion", "faro", "faro-banner", "TopBins-Banner-728x90px-1", "101"),
            (Text(impression, "evento"), Text(impression, "id_campanya"), Text(impression, "id_recurso"), Text(impression, "id_ubicacion"), Text(impression, "app_destino")));
        // The device speaks Spanish.
        Assert.Equal("JUGAR GRATIS", await page.EvaluateExpressionAsync<string>("document.querySelector('.boton').textContent"));

        // The wait starts before the click; started afterwards, it could miss a quick navigation
        // and run into its timeout.
        var navigation = page.WaitForNavigationAsync(new NavigationOptions { Timeout = 10_000 });
        await page.Mouse.ClickAsync(300, 20);
        Assert.Equal("click", Text(Next(messages), "evento"));
        await navigation;
        var store = new Uri(page.Url);
        Assert.Equal("/publi/tienda/faro.html", store.AbsolutePath);
        Assert.Contains("id_campanya=faro", store.Query);
        Assert.Contains("enviar_eventos=true", store.Query);
        // The third message in order: impresion, click, tienda. A surplus message in between would
        // be taken here instead and fail the test.
        Assert.Equal("tienda", Text(Next(messages), "evento"));
    }

    [SkippableFact]
    public async Task Without_enviar_eventos_a_page_sends_nothing()
    {
        Skip.IfNot(Chromium.Installed, Chromium.Missing);
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        await using var browser = await Chromium.LaunchAsync(1280, 50);
        await using var page = await browser.NewPageAsync();
        var messages = new BlockingCollection<string>();
        await page.ExposeFunctionAsync("topbinsPostMessage", (Func<string, bool>)(text =>
        {
            messages.Add(text);
            return true;
        }));
        foreach (string path in new[] { "/publi/htmls/defaultInterAndroid.html", "/publi/campanas/golem/inter.html" })
        {
            await page.GoToAsync($"{server.BaseAddress}{path}?enviar_eventos=false&{Query}");
            await page.Mouse.ClickAsync(300, 300);
            await page.WaitForNetworkIdleAsync(new WaitForNetworkIdleOptions { Timeout = 10_000 });
        }
        // One check covers both pages, since they share the collection. It allows 300 ms for a
        // late message, whose text then becomes the failure message.
        Assert.False(messages.TryTake(out string? sent, TimeSpan.FromMilliseconds(300)), sent);
    }

    private static JsonElement Next(BlockingCollection<JsonElement> messages)
    {
        Assert.True(messages.TryTake(out var message, TimeSpan.FromSeconds(10)), "the page sent nothing");
        return message;
    }

    private static string? Text(JsonElement message, string key) => message.GetProperty(key).GetString();
}
