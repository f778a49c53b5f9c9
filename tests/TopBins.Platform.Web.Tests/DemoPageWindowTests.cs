using TopBins.Platform.Tests.Desktop;

namespace TopBins.Platform.Web.Tests;

/// <summary>A test that needs a window and a browser: skipped, saying which is missing.</summary>
public sealed class BrowserWindowFactAttribute : FactAttribute
{
    public BrowserWindowFactAttribute()
    {
        if (BrowserFactAttribute.Browser == null) Skip = new BrowserFactAttribute().Skip;
        else if (AppRun.ScreenProblem is string problem) Skip = problem;
    }
}

/// <summary>The app's demonstration page over the game in a real window, pressed by a scripted click.</summary>
public sealed class DemoPageWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-webwindow-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static bool Sky((int r, int g, int b) c) => c.b > 170 && c.b > c.r + 60 && c.b > c.g + 20;
    private static bool Yellow((int r, int g, int b) c) => c.r > 200 && c.g > 180 && c.b < 80;

    [BrowserWindowFact]
    public void ThePageIsDrawnOverTheGameAndAClickOnItsButtonReachesThePage()
    {
        // The page's card: a fifth of the width in from each side, 1/16 of the height from the top,
        // a quarter from the bottom; its button sits in the middle, 248 px below the card's top.
        // Two clicks, seconds apart, so a browser slow to start on a busy machine still gets one.
        File.WriteAllText(Path.Combine(_folder, "click.txt"), "wait 180\nclick 640 427\nwait 150\nclick 640 427\nwait 60\n");
        var run = AppRun.Start(_folder, new Dictionary<string, string>
        {
            ["TOPBINS_SCENE"] = "DemoWeb",
            ["TOPBINS_SCRIPT"] = "click.txt",
            ["TOPBINS_SCREENSHOT"] = "page.png",
            ["TOPBINS_SCREENSHOT_FRAME"] = "400",
        });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Demo page says: ua=Mozilla/", run.Output);
        Assert.Contains("Demo page says: clicked ", run.Output);
        Assert.DoesNotContain("[error]", run.Output);

        var shot = run.Screenshot;
        Assert.True(shot != null, "no screenshot:\n" + run.Output);
        // The pressed page (yellow) fills its card; the game's sky shows around it.
        Assert.True(shot.Share(270, 460, 420, 540, Yellow) > 0.95f, "the pressed page in its card (below the rolling ball)");
        Assert.True(shot.Share(1040, 560, 1270, 660, Sky) > 0.95f, "the sky beside the card");
        Assert.True(shot.Share(20, 690, 1270, 715, Sky) > 0.9f, "the sky above the card");
    }
}
