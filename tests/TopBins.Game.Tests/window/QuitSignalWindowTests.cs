using TopBins.Platform.Tests.Desktop;

namespace TopBins.Game.Tests.Window;

/// <summary>
/// Ctrl-C and SIGTERM from the app's terminal quit it as closing the window does, with the
/// embedded ad server and a browser running: promptly, exit code 0, the browser gone, the server
/// stopped and the stored progress in place.
/// </summary>
[Collection(TopBins.Tests.WindowCollection.Name)]
public sealed class QuitSignalWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-signal-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // Waits for the window and a few frames, notes the app's children (the browser), sends the
    // signal and says how long the app took to end, its exit code and which children outlived it.
    private static string SendAndWatch(string signal) => $$"""
        timeout 60 xdotool search --sync --name '^Top Bins$' >/dev/null; sleep 3
        xdotool mousemove 330 322; sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 5
        children=$(pgrep -P $app | tr '\n' ' '); echo "children: $children"
        kill -{{signal}} $app
        alive() { [ -d /proc/$1 ] && ! grep -q '^State:[[:space:]]*Z' /proc/$1/status 2>/dev/null; }
        t=0; while alive $app && [ $t -lt 50 ]; do sleep 0.1; t=$((t+1)); done
        if alive $app; then echo "still running 5 s after SIG{{signal}}"; kill -KILL $app; else echo "ended after $t tenths"; fi
        wait $terminal; echo "exit code $?"
        sleep 1; for c in $children; do alive $c && echo "left running: $c" && kill -KILL $c; done; true
        """;

    [WindowFact]
    public void CtrlCAndSigtermQuitTheWholeAppAsClosingTheWindowDoes()
    {
        if (!AppRun.XdotoolAvailable) return; // test.sh installs it with the virtual screen
        foreach (string signal in new[] { "INT", "TERM" })
        {
            string prefs = Path.Combine(_folder, signal + ".json");
            var run = AppRun.Start(_folder, new Dictionary<string, string>
            {
                // The embedded ad server runs (no address set); PLAY opens the level menu, whose
                // in-house banner page brings up the browser where there is one.
                ["TOPBINS_AD_SERVER"] = "",
                ["TOPBINS_ANALYTICS_SERVER"] = "",
                ["TOPBINS_AD_PAGES"] = "",
                ["TOPBINS_AD_FILL"] = "nofill",
                ["TOPBINS_SCENE"] = SceneNames.Splash,
                ["TOPBINS_PREFS"] = prefs,
            }, alongside: SendAndWatch(signal), terminal: true);
            string output = run.Output;
            Assert.True(output.Contains($"SIG{signal}: quitting.", StringComparison.Ordinal), output);
            Assert.Contains("ended after", output);
            int tenths = int.Parse(output.Split("ended after ")[1].Split(' ')[0]);
            Assert.True(tenths <= 20, $"SIG{signal}: the app took {tenths / 10f} s to end:\n{output}");
            Assert.Contains("exit code 0", output);
            Assert.DoesNotContain("left running", output);
            Assert.Contains("Ad server: http://127.0.0.1:", output);
            // Where there is a browser, the banner page started it as a child of the app, and it went with the app.
            if (AppRun.FindOnPath("chromium") != null)
            {
                Assert.Contains("Web views: ", output);
                Assert.Matches(@"children: \d", output);
            }
            // What the level menu stored is there after the quit.
            Assert.True(File.Exists(prefs), $"SIG{signal}: no stored progress\n{output}");
            Assert.Contains("\"EstrellasArray\"", File.ReadAllText(prefs));
        }
    }
}
