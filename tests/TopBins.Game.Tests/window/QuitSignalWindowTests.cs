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
            void Check(bool condition, string what) => Assert.True(condition, $"SIG{signal}: {what}\n{output}");
            Check(output.Contains($"SIG{signal}: quitting.", StringComparison.Ordinal), "the app did not take the signal");
            var ended = System.Text.RegularExpressions.Regex.Match(output, @"ended after (\d+) tenths");
            Check(ended.Success, "the app did not end");
            int tenths = int.Parse(ended.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            Check(tenths <= 20, $"the app took {tenths / 10f} s to end");
            Check(output.Contains("exit code 0", StringComparison.Ordinal), "the exit code is not 0");
            Check(!output.Contains("left running", StringComparison.Ordinal), "a child outlived the app");
            Check(output.Contains("Ad server: http://127.0.0.1:", StringComparison.Ordinal), "no embedded ad server");
            // Where there is a browser, the banner page started it as a child of the app, and it went with the app.
            if (AppRun.FindOnPath("chromium") != null)
            {
                Check(output.Contains("Web views: ", StringComparison.Ordinal), "no browser started");
                Check(System.Text.RegularExpressions.Regex.IsMatch(output, @"children: \d"), "the browser was not the app's child");
            }
            // What the level menu stored is there after the quit.
            Check(File.Exists(prefs), "no stored progress");
            Check(File.ReadAllText(prefs).Contains("\"EstrellasArray\"", StringComparison.Ordinal), "the level menu's store is not there");
        }
    }
}
