using TopBins.Game.Scenes;
using TopBins.Platform.Tests.Desktop;
using TopBins.Platform.Tests.Net;

namespace TopBins.Game.Tests.Window;

/// <summary>
/// The ad layer in the real window, with a configuration server on loopback that names the mobile
/// ad network first: the test interstitial of a scene load covers the window until its button or
/// Escape closes it, the level menu carries the test banner, and a network without fill passes
/// each placement on to the in-house network, which shows its default pages.
/// </summary>
[Collection(TopBins.Tests.WindowCollection.Name)]
public sealed class AdWindowTests : IDisposable
{
    // The interval is one second of the wall clock, so the scene loads a few seconds apart each get
    // their interstitial; the scripts wait generously, as frames may run faster than 60 a second.
    private const string Configuration =
        "[{\"id\":1,\"nombre\":\"Top Bins\",\"tiempo_entre_inter\":1,\"tiempo_entre_inters\":[60],\"categories\":[\"deportes\"],\"ubicaciones\":[" +
        "{\"id_ubicacion\":\"TopBins-Banner-320x50px-1\",\"nombre_ubicacion\":\"banner\",\"resolucion_ubicacion\":\"320x50px\",\"orden_redes\":[\"Admob\",\"Nuestra\"],\"descripcion\":\"menus\"}," +
        "{\"id_ubicacion\":\"TopBins-Interstitial-720x1080px-1\",\"nombre_ubicacion\":\"Interstitial\",\"resolucion_ubicacion\":\"720x1080px\",\"orden_redes\":[\"Admob\",\"Nuestra\"],\"descripcion\":\"levels\"}]}]";

    // The level's RETRY and MENU buttons, and the interstitial's close button, in a 1280 x 720 window.
    private const string Retry = "1146 617";
    private const string Menu = "1040 617";
    private const string Close = "1234 674";

    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-ads-window-").FullName;
    private readonly LoopbackServer _server = new(body: Configuration);

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private AppRun Run(string script, int frame, string? fill = null)
    {
        File.WriteAllText(Path.Combine(_folder, "ads.txt"), script);
        var environment = new Dictionary<string, string>
        {
            ["TOPBINS_SCENE"] = GameScene.Name,
            ["TOPBINS_SCRIPT"] = "ads.txt",
            ["TOPBINS_PREFS"] = Path.Combine(_folder, "prefs.json"),
            ["TOPBINS_AD_SERVER"] = _server.Url(""),
            ["TOPBINS_SCREENSHOT"] = "ads.png",
            ["TOPBINS_SCREENSHOT_FRAME"] = frame.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        if (fill != null) environment["TOPBINS_AD_FILL"] = fill;
        var run = AppRun.Start(_folder, environment);
        Assert.True(run.ExitCode == 0, run.Output);
        return run;
    }

    private static void InOrder(string output, params string[] lines)
    {
        int at = 0;
        foreach (string line in lines)
        {
            int found = output.IndexOf(line + "\n", at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"\"{line}\" missing after position {at} in:\n{output}");
            at = found + line.Length;
        }
    }

    private static bool Near((int r, int g, int b) c, int r, int g, int b) =>
        Math.Abs(c.r - r) < 12 && Math.Abs(c.g - g) < 12 && Math.Abs(c.b - b) < 12;

    [WindowFact]
    public void ASceneLoadShowsTheTestInterstitialItsButtonAndEscapeCloseItAndTheMenuCarriesTheBanner()
    {
        var shown = Run($"wait 300\nclick {Retry}\nwait 60\n", 400).Screenshot!;
        // The whole window is the ad's dark page, with the light close button at the top right.
        Assert.True(shown.Share(0, 0, 1280, 720, c => Near(c, 28, 32, 44) || Near(c, 44, 52, 72)) > 0.8f);
        Assert.True(Near(shown.At(1212, 660), 235, 235, 235));

        var run = Run($"wait 300\nclick {Retry}\nwait 60\nclick {Close}\nwait 400\nclick {Menu}\nwait 60\nkey Escape\nwait 300\n", 1130);
        InOrder(run.Output.Replace("\r", ""),
            "aaa11: Cargando Inter 0",
            "[error] No hay ningún manejador de red para Admob",
            "[error] No hay controlador para la red Admob",
            "aaa: Inter Admob-> HandleAdLoaded event received",
            "aaa11: Cargando Inter 0",
            "aaa11: Lanzando Inter Admob",
            "aaa: Inter Admob-> HandleAdOpened event received",
            "aaa: Inter Admob-> HandleAdClosed event received",
            "aaa11: Cargando Banner 0",
            "aaa11: Lanzando Banner Admob",
            "aaa11: Cargando Inter 0",
            "aaa11: Lanzando Inter Admob",
            "aaa: Inter Admob-> HandleAdClosed event received");
        Assert.Contains("aaa: Banner Admob-> HandleOnAdLoadedBanner event received", run.Output);
        // The level's own request right after the reload falls inside the interval.
        Assert.Equal(4, run.Output.Split('\n').Count(l => l.TrimEnd() == "aaa11: Cargando Inter 0"));
        Assert.Equal(2, run.Output.Split('\n').Count(l => l.TrimEnd() == "aaa11: Lanzando Inter Admob"));
        Assert.Equal("GET /get_app_cliente?id=0&version=1&user=admin HTTP/1.1", _server.RequestLines[0]);

        // The banner strip at the bottom centre of the level menu, the menu's green around it.
        var menu = run.Screenshot!;
        Assert.True(menu.Share(490, 5, 790, 45, c => c.r > 200 && c.g > 200 && c.b > 190) > 0.6f);
        Assert.False(Near(menu.At(300, 25), 245, 245, 240));
    }

    [WindowFact]
    public void WithoutFillEveryPlacementPassesToTheInHouseNetworkWhichShowsItsDefaultPages()
    {
        // This server answers the campaign request with the configuration, which is no campaign list.
        var run = Run($"wait 300\nclick {Menu}\nwait 300\n", 610, fill: "nofill");
        string output = run.Output.Replace("\r", "");
        InOrder(output,
            "aaa: Inter Admob-> HandleFailedToReceiveAd event received with message: No fill",
            "aaa11: Cargando Banner 0",
            "aaa11: Lanzando Banner Admob",
            "aaa11: Cargando Inter 0",
            "aaa11: Lanzando Inter Admob",
            "aaa11: Lanzando Inter Nuestra",
            "aaa: Banner Admob-> HandleOnAdFailedToLoadBanner event received",
            "aaa11: Lanzando Banner Nuestra");
        var lines = output.Split('\n');
        // No ad-page host in this run: the page's address is refused, and nothing covers the game.
        Assert.Contains(lines, l => l.StartsWith("aaa: /publi", StringComparison.Ordinal)
            && l.Contains("/publi/htmls/defaultInterAndroid.html?enviar_eventos=true&app_origen=0&version_app=1&app_destino=-1&id_ubicacion=TopBins-Interstitial-720x1080px-1&id_recurso=interPorDefecto&id_campanya=CampanyaPorDefecto&"));
        // The in-house network never passes a placement on.
        Assert.DoesNotContain("La cascada ha terminado", output);
        Assert.Contains(lines, l => l.StartsWith("[error] aaa:2 CallOnError[Refused the asset page \"/publi/htmls/defaultInterAndroid.html\": it is an absolute path.]", StringComparison.Ordinal));
        // Neither the test interstitial's close button nor the in-house one's.
        var picture = run.Screenshot!;
        Assert.False(Near(picture.At(1212, 660), 235, 235, 235));
        Assert.False(Near(picture.At(20, 700), 235, 235, 240));
    }
}
