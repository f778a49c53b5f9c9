using TopBins.Platform.Tests.Desktop;

namespace TopBins.Game.Tests.Window;

/// <summary>
/// The in-house network in the real window, with the app's embedded ad server and its own
/// campaigns: the mobile network has no fill, so the level menu's banner and interstitial are
/// campaign pages in the browser. The banner fills the bottom strip, the interstitial the screen
/// below a top strip whose corner holds the close button; the button and Escape close it; the
/// pages' messages and a click on the page reach the log.
/// </summary>
[Collection(TopBins.Tests.WindowCollection.Name)]
public sealed class InHouseWindowTests : IDisposable
{
    // The start screen's PLAY, a point on the interstitial page's button, the close button (bottom-left origin, 1280 x 720).
    private const string Play = "330 400";
    private const string PageButton = "520 217";
    private const string Close = "22 698";

    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-inhouse-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private AppRun Run(string script, int frames, bool screenshot)
    {
        File.WriteAllText(Path.Combine(_folder, "inhouse.txt"), script);
        var environment = new Dictionary<string, string>
        {
            ["TOPBINS_SCRIPT"] = "inhouse.txt",
            ["TOPBINS_PREFS"] = Path.Combine(_folder, "prefs.json"),
            ["TOPBINS_AD_FILL"] = "nofill",
            ["TOPBINS_TRACE"] = "1",
            ["TOPBINS_SCENE"] = SceneNames.Splash,
            // Empty: the app's embedded ad server, with its own campaigns and pages.
            ["TOPBINS_AD_SERVER"] = "",
            ["TOPBINS_ANALYTICS_SERVER"] = "",
            ["TOPBINS_AD_PAGES"] = "",
        };
        string frame = frames.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (screenshot)
        {
            environment["TOPBINS_SCREENSHOT"] = "inhouse.png";
            environment["TOPBINS_SCREENSHOT_FRAME"] = frame;
        }
        else environment["TOPBINS_FRAMES"] = frame;
        var run = AppRun.Start(_folder, environment);
        Assert.True(run.ExitCode == 0, run.Output);
        return run;
    }

    private static string[] Lines(AppRun run) => run.Output.Replace("\r", "").Split('\n');

    private static bool Near((int r, int g, int b) c, (int r, int g, int b) d) =>
        Math.Abs(c.r - d.r) < 14 && Math.Abs(c.g - d.g) < 14 && Math.Abs(c.b - d.b) < 14;

    [BrowserWindowFact]
    public void TheLevelMenuShowsACampaignBannerAndInterstitialWhoseCloseButtonClosesIt()
    {
        var shown = Run($"wait 200\nclick {Play}\nwait 320\n", 520, screenshot: true);
        var lines = Lines(shown);
        Assert.Contains("aaa11: Lanzando Banner Nuestra", lines);
        Assert.Contains("aaa11: Lanzando Inter Nuestra", lines);
        Assert.Contains(lines, l => l.StartsWith("aaa: http", StringComparison.Ordinal) && l.Contains("/publi/campanas/") && l.Contains("?enviar_eventos=true&app_origen=0&"));
        Assert.Contains(lines, l => l.StartsWith("aaa1: CallFromJS[ua=Mozilla/", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("aaa1: CallFromJS[{\"evento\":\"impresion\"", StringComparison.Ordinal));
        Assert.Equal(2, lines.Count(l => l.StartsWith("aaa4: CallOnLoaded[http", StringComparison.Ordinal)));

        // The top strip (45 px) is the dark overlay with the light square button at its left end;
        // below it the page covers everything, the menu's top bar included.
        var picture = shown.Screenshot!;
        Assert.True(picture.Share(0, 676, 44, 719, c => c.r > 200 && c.g > 200 && c.b > 200) > 0.6f);
        Assert.True(picture.Share(60, 678, 1240, 719, c => c.r < 40 && c.g < 45 && c.b < 55) > 0.6f);
        var pageCorner = picture.At(40, 40);
        Assert.True(picture.Share(0, 0, 1280, 674, c => Math.Abs(c.g - pageCorner.g) < 90 && c.g > c.r) > 0.5f);

        // A press on the page's button is the page's: its click-through event comes back; then the close button closes it.
        var closed = Run($"wait 200\nclick {Play}\nwait 320\nclick {PageButton}\nwait 120\nclick {Close}\nwait 60\n", 760, screenshot: true);
        lines = Lines(closed);
        Assert.Contains(lines, l => l.StartsWith("aaa1: CallFromJS[{\"evento\":\"click\"", StringComparison.Ordinal) && l.Contains("\"id_recurso\":"));
        // The level menu again: its dark top bar and no button in the corner, the banner still at the bottom.
        var menu = closed.Screenshot!;
        Assert.False(Near(menu.At(10, 710), (240, 240, 240)));
        Assert.True(menu.Share(0, 0, 1280, 50, c => !Near(c, menu.At(640, 100))) > 0.8f);
        Assert.True(menu.Share(200, 60, 1080, 600, c => c.g > c.r + 20) > 0.2f, "the menu's pitch shows again");
    }

    [BrowserWindowFact]
    public void EscapeClosesTheInterstitialAndTheBannerStays()
    {
        var run = Run($"wait 200\nclick {Play}\nwait 320\nkey Escape\nwait 60\n", 620, screenshot: true);
        Assert.Contains("aaa11: Lanzando Inter Nuestra", Lines(run));
        var picture = run.Screenshot!;
        Assert.False(Near(picture.At(10, 710), (240, 240, 240)));
        Assert.True(picture.Share(200, 60, 1080, 600, c => c.g > c.r + 20) > 0.2f, "the menu's pitch shows again");
        // The banner page fills the bottom 7 % (51 px of 720: the top margin is 669), full width:
        // its rows differ from the menu's just above it.
        Assert.True(picture.Share(0, 0, 1280, 50, c => !Near(c, picture.At(640, 100))) > 0.8f);
        Assert.True(picture.Share(0, 0, 1280, 50, c => c.b > c.r + 15) > 0.5f, "the banner's blue");
        Assert.False(picture.Share(0, 54, 1280, 70, c => c.b > c.r + 15) > 0.5f);
    }
}
