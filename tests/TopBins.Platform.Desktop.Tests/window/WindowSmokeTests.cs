namespace TopBins.Platform.Tests.Desktop;

/// <summary>
/// The real app in a real window under a virtual screen: the demonstration scene is drawn, photographed
/// and checked by its colours, and a scripted click reaches the button.
/// </summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-window-").FullName;

    // The demonstration scene's stand-in button: 260 x 80, 40 pixels from the bottom-right corner.
    private static (int x0, int y0, int x1, int y1) Button(int width) => (width - 300, 40, width - 40, 120);

    private static bool Sky((int r, int g, int b) c) => c.b > 170 && c.b > c.r + 60 && c.b > c.g + 20;
    private static bool Grass((int r, int g, int b) c) => c.g > c.r + 40 && c.g > c.b + 40;
    private static bool Red((int r, int g, int b) c) => c.r > 150 && c.g < 80 && c.b < 80;
    private static bool Yellow((int r, int g, int b) c) => c.r > 150 && c.g > 150 && c.b < 90;
    private static bool Purple((int r, int g, int b) c) => Math.Abs(c.r - 140) < 16 && Math.Abs(c.g - 51) < 16 && Math.Abs(c.b - 191) < 16;

    [WindowFact]
    public void DemoSceneIsDrawnAndAScriptedClickPressesTheButton()
    {
        var (bx0, by0, bx1, by1) = Button(1280);
        File.WriteAllText(Path.Combine(_folder, "click.txt"), $"wait 5\nclick {(bx0 + bx1) / 2} {(by0 + by1) / 2}\nwait 3\n");
        var run = AppRun.Start(_folder, new Dictionary<string, string>
        {
            ["TOPBINS_SCREENSHOT"] = "shot.png",
            ["TOPBINS_SCREENSHOT_FRAME"] = "20",
            ["TOPBINS_SCRIPT"] = "click.txt",
        });
        Assert.True(run.ExitCode == 0, run.Output);
        var shot = run.Screenshot;
        Assert.True(shot != null, "no screenshot:\n" + run.Output);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        bool InButton(int x, int y) => x >= bx0 - 4 && x <= bx1 + 4 && y >= by0 - 4 && y <= by1 + 4;
        Assert.True(shot.Share(0, 540, 1280, 720, Sky) > 0.9f, "the top quarter should be sky");
        Assert.True(shot.Share(0, 0, 1280, 180, Grass, InButton) > 0.9f, "the bottom quarter should be ground");

        // The world is mirrored correctly: the red box at +x is on the right, the yellow ball at -x on the left.
        Assert.True(shot.Count(640, 0, 1280, 720, Red) > 300 && shot.Count(0, 0, 640, 720, Red) < 20, "red box side");
        Assert.True(shot.Count(0, 0, 640, 720, Yellow) > 300 && shot.Count(640, 0, 1280, 720, Yellow) < 20, "yellow ball side");

        // The button's face (away from its label), and its handler ran once.
        Assert.True(shot.Share(bx0 + 4, by0 + 4, bx0 + 40, by1 - 4, Purple) > 0.95f, "button colour");
        Assert.True(shot.Share(bx1 - 40, by0 + 4, bx1 - 4, by1 - 4, Purple) > 0.95f, "button colour");
        Assert.Equal(1, Lines(run.Output, "Demo button pressed"));

        // The virtual screen has no sound card: one line says so and the run goes on.
        Assert.Equal(1, Lines(run.Output, "No audio device; sound is off."));
        Assert.DoesNotContain("ALSA", run.Output);
    }

    [WindowFact]
    public void InstantClicksFromTheWindowSystemEachPressTheButton()
    {
        if (!AppRun.XdotoolAvailable) return; // test.sh installs it with the virtual screen
        var (bx0, by0, bx1, by1) = Button(1280);
        int x = (bx0 + bx1) / 2, y = 720 - (by0 + by1) / 2;
        // xdotool sends each click's press and release back to back: both reach the window between
        // two frames. Three clicks, a moment apart; the app is ended once the last has been drawn.
        var run = AppRun.Start(_folder, new Dictionary<string, string> { ["TOPBINS_FRAMES"] = "20000" }, alongside:
            "timeout 30 xdotool search --sync --name '^Top Bins$' >/dev/null && sleep 1 && " +
            $"xdotool mousemove {x} {y} click 1 && sleep 0.3 && xdotool click 1 && sleep 0.3 && xdotool click 1 && sleep 1");
        Assert.True(Lines(run.Output, "Demo button pressed") == 3, run.Output);
        Assert.DoesNotContain("Pointer sampled once a frame", run.Output);
    }

    [WindowFact]
    public void ATallWindowIsAPortraitScreenDrawnToItsOwnSize()
    {
        var run = AppRun.Start(_folder, new Dictionary<string, string>
        {
            ["TOPBINS_SCREENSHOT"] = "tall.png",
            ["TOPBINS_SCREENSHOT_FRAME"] = "3",
            ["TOPBINS_WINDOW_SIZE"] = "480x800",
        }, screen: "1280x1024x24");
        Assert.True(run.ExitCode == 0, run.Output);
        var shot = run.Screenshot;
        Assert.True(shot != null, "no screenshot:\n" + run.Output);
        Assert.Equal((480, 800), (shot.Width, shot.Height));
        Assert.True(shot.Share(0, 700, 480, 800, Sky) > 0.8f, "sky at the top");
        var (bx0, by0, bx1, by1) = Button(480);
        Assert.True(shot.Share(0, 0, 480, 30, Grass) > 0.9f, "ground at the bottom");
        Assert.True(shot.Share(bx0 + 4, by0 + 4, bx0 + 30, by1 - 4, Purple) > 0.95f, "the button keeps to the bottom-right of the narrow screen");
    }

    [WindowFact]
    public void AnUnknownSceneIsNamedWithTheScenesThereAre()
    {
        var run = AppRun.Start(_folder, new Dictionary<string, string> { ["TOPBINS_SCENE"] = "Demoo", ["TOPBINS_FRAMES"] = "2" });
        Assert.True(run.ExitCode == 0, run.Output);
        string line = Assert.Single(run.Output.Split('\n'), l => l.Contains("TOPBINS_SCENE=Demoo is not a scene"));
        Assert.Contains("opening Splash", line);
        Assert.Contains("Demo, DemoWeb, GameScene", line);
    }

    [Fact]
    public void WithoutADisplayTheAppSaysSoAndExits()
    {
        var run = AppRun.StartWithoutDisplay(_folder);
        Assert.True(run.ExitCode == AppRun.NoWindowExitCode, run.Output);
        Assert.Equal(1, Lines(run.Output, "[error] Could not open the window: no display (set DISPLAY, or run under xvfb-run)."));
    }

    // Xvfb brings the X library the check asks with.
    [XvfbFact]
    public void ADisplayThatDoesNotAnswerIsNamedWithoutAskingToSetIt()
    {
        // A display number no server holds.
        int number = Enumerable.Range(0, 50).Select(_ => Random.Shared.Next(200, 60000)).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        var run = AppRun.StartOnDisplay(_folder, $":{number}");
        Assert.True(run.ExitCode == AppRun.NoWindowExitCode, run.Output);
        Assert.Equal(1, Lines(run.Output, $"[error] Could not open the window: the display :{number} does not answer (is its X server running, and may this user use it?)."));
        Assert.DoesNotContain("set DISPLAY", run.Output);
    }

    [XvfbFact]
    public void ADisplayWithoutOpenGlIsReportedInOneLineInsteadOfACrash()
    {
        using var screen = VirtualScreen.Start("-extension", "GLX");
        var run = AppRun.StartOnDisplay(_folder, screen.Display);
        Assert.True(run.ExitCode == AppRun.NoWindowExitCode, run.Output);
        Assert.Equal(1, Lines(run.Output, $"[error] Could not open the window: the display {screen.Display} offers no OpenGL (its X server has no GLX extension)."));
        Assert.DoesNotContain("GLFW", run.Output);
    }

    [XvfbFact]
    public void ADisplayThatGoesAwayAfterTheCheckIsReportedInOneLineInsteadOfACrash()
    {
        // This server quits once its last client leaves: the start-up check's connection is its
        // only one, so the display is gone when the window library asks for it.
        using var screen = VirtualScreen.Start("-terminate");
        var run = AppRun.StartOnDisplay(_folder, screen.Display, new Dictionary<string, string> { ["TOPBINS_FRAMES"] = "3" });
        // Now and then the library reaches the server before it has quit, and it then stays for the window (2 runs in 1,000).
        if (run.ExitCode == 0 && !run.Output.Contains("[error] Could not open the window")) return;
        Assert.True(run.ExitCode == AppRun.NoWindowExitCode, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Equal(1, Lines(run.Output, $"[error] Could not open the window: the window library did not start (X11: Failed to open display {screen.Display})."));
    }

    private static int Lines(string output, string text) =>
        output.Split('\n').Count(l => l.TrimEnd('\r') == text);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
