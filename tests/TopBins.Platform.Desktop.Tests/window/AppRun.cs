using System.Diagnostics;
using System.Text;

namespace TopBins.Platform.Tests.Desktop;

/// <summary>Runs the built app in a window under a fresh virtual screen and collects what it printed and drew.</summary>
internal sealed class AppRun
{
    /// <summary>
    /// Why no virtual screen can be started here (null when one can): xvfb-run missing, or a trial
    /// screen that does not come up (no Xvfb, no xauth, ...), with what xvfb-run said. Tried once a run.
    /// </summary>
    public static string? ScreenProblem => TrialScreen.Value;

    private static readonly Lazy<string?> TrialScreen = new(() =>
    {
        const string install = " (apt-get install xvfb xauth; test.sh does it when run as root), so no window can be opened.";
        if (FindOnPath("xvfb-run") == null) return "xvfb-run is not installed" + install;
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string display = Random.Shared.Next(100, 60000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (string arg in new[] { "-a", "-n", display, "-s", "-screen 0 16x16x24", "true" }) start.ArgumentList.Add(arg);
        try
        {
            using var trial = Process.Start(start)!;
            var error = trial.StandardError.ReadToEndAsync();
            var output = trial.StandardOutput.ReadToEndAsync();
            if (!trial.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                trial.Kill(entireProcessTree: true);
                return "a trial virtual screen did not start within 30 s, so no window can be opened.";
            }
            if (trial.ExitCode == 0) return null;
            string said = (error.Result + output.Result).Trim();
            return $"a trial virtual screen could not be started (xvfb-run exit code {trial.ExitCode}: {said})" + install;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "xvfb-run could not be run (" + e.Message + ")" + install;
        }
    });

    /// <summary>The app's exit code when it could not open a window (WindowedHost.NoWindowExitCode).</summary>
    public const int NoWindowExitCode = 3;

    /// <summary>Where a run with commands alongside finds what the app has printed so far (in its working folder).</summary>
    public const string OutputFile = "app-output.txt";

    public int ExitCode { get; private init; }
    public string Output { get; private init; } = "";
    public Picture? Screenshot { get; private init; }

    public static bool XdotoolAvailable => FindOnPath("xdotool") != null;

    /// <param name="alongside">Shell commands run on the same screen while the app runs; they end it
    /// when they are done (its process id is in $app). What the app has printed so far is in
    /// <see cref="OutputFile"/> of the working folder, line by line as it comes, for them to wait on.</param>
    /// <param name="terminal">Runs the app on a terminal of its own (a pseudo-terminal, through
    /// script), as a player starts it from one: standard error is a terminal and the app is the
    /// terminal's foreground job would (Ctrl-C not ignored). With <paramref name="alongside"/>, $app
    /// is still the app's own process id.</param>
    /// <param name="limit">How long the run may take before it is ended as hung (two minutes unless given).</param>
    public static AppRun Start(string folder, IDictionary<string, string> environment, string screen = "1280x720x24", string? alongside = null, bool terminal = false, TimeSpan? limit = null)
    {
        // A virtual screen that was just closed can still hold its display number for a moment,
        // and a loaded machine starts a new one slowly: each try takes a fresh number, and a run
        // whose window could not reach its screen is tried again.
        AppRun run = null!;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var start = new ProcessStartInfo("xvfb-run");
            string display = Random.Shared.Next(100, 60000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (string arg in new[] { "-a", "-n", display, "-s", $"-screen 0 {screen}" }) start.ArgumentList.Add(arg);
            if (alongside == null && !terminal)
            {
                start.ArgumentList.Add("dotnet");
                start.ArgumentList.Add(AppDll());
            }
            else if (alongside == null)
            {
                foreach (string arg in new[] { "env", "--default-signal=INT", "script", "-qec", $"exec dotnet '{AppDll()}'", "/dev/null" }) start.ArgumentList.Add(arg);
            }
            else
            {
                start.ArgumentList.Add("sh");
                start.ArgumentList.Add("-c");
                // On a terminal the app is script's child: $app names the app, $terminal script. A job
                // sh starts in the background ignores Ctrl-C, and the app would inherit that.
                start.ArgumentList.Add(terminal
                    ? $"env --default-signal=INT script -qec \"exec dotnet '{AppDll()}'\" /dev/null & terminal=$!; app=; for i in $(seq 100); do app=$(pgrep -P $terminal); [ -n \"$app\" ] && break; sleep 0.1; done; {alongside}; kill $app 2>/dev/null; wait $terminal"
                    : $"dotnet '{AppDll()}' & app=$!; {alongside}; kill $app 2>/dev/null; wait $app");
            }
            run = Run(start, folder, environment, limit, alongside == null ? null : Path.Combine(folder, OutputFile));
            // The app says it could not open its window with its own exit code, a screen that went
            // away between the app's check and the library's start included.
            if (run.ExitCode != NoWindowExitCode) break;
        }
        return run;
    }

    /// <summary>Runs the app on the display named, whatever answers there (or nothing).</summary>
    public static AppRun StartOnDisplay(string folder, string display, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(AppDll());
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        return Run(start, folder, environment ?? new Dictionary<string, string>());
    }

    /// <summary>Runs the app with no display at all.</summary>
    public static AppRun StartWithoutDisplay(string folder)
    {
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(AppDll());
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        return Run(start, folder, new Dictionary<string, string>());
    }

    private static AppRun Run(ProcessStartInfo start, string folder, IDictionary<string, string> environment, TimeSpan? limit = null, string? outputFile = null)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.WorkingDirectory = folder;
        foreach (var (key, value) in environment) start.Environment[key] = value;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        // The window checks look at the demonstration scene unless a test asks for another.
        if (!environment.ContainsKey("TOPBINS_SCENE")) start.Environment["TOPBINS_SCENE"] = "Demo";
        // No ads over the scripted clicks, and no ad server started, unless a test asks for them.
        foreach (string server in new[] { "TOPBINS_AD_SERVER", "TOPBINS_ANALYTICS_SERVER", "TOPBINS_AD_PAGES", "TOPBINS_SCORES_SERVER" })
            if (!environment.ContainsKey(server)) start.Environment[server] = "off";
        var output = new StringBuilder();
        // A fresh file each try, written through so that a shell polling it sees every whole line.
        StreamWriter? echo = outputFile == null ? null : new StreamWriter(outputFile, append: false) { AutoFlush = true };
        void Take(string? line)
        {
            if (line == null) return;
            lock (output)
            {
                output.AppendLine(line);
                echo?.WriteLine(line);
            }
        }
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.ErrorDataReceived += (_, e) => Take(e.Data);
        try
        {
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var allowed = limit ?? TimeSpan.FromMinutes(2);
            if (!process.WaitForExit(allowed))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"The app did not finish within {allowed.TotalSeconds:0} s:\n" + output);
            }
            process.WaitForExit();
        }
        finally
        {
            // Lines still coming from a run ended as hung find no file.
            lock (output)
            {
                echo?.Dispose();
                echo = null;
            }
        }
        string? shot = environment.TryGetValue("TOPBINS_SCREENSHOT", out var s) ? Path.Combine(folder, s) : null;
        return new AppRun
        {
            ExitCode = process.ExitCode,
            Output = output.ToString(),
            Screenshot = shot != null && File.Exists(shot) ? Picture.Load(shot) : null,
        };
    }

    /// <summary>The app as built next to these tests (same configuration); built on demand when missing.</summary>
    private static string AppDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string configuration = dir.Parent?.Name ?? "Release";
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TopBins.sln"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("Cannot find the repository root from " + AppContext.BaseDirectory);
        string dll = Path.Combine(dir.FullName, "src", "app", "bin", configuration, "net10.0", "TopBins.dll");
        if (!File.Exists(dll))
        {
            using var build = Process.Start(new ProcessStartInfo("dotnet", $"build src/app -c {configuration} -nologo -v quiet")
            {
                WorkingDirectory = dir.FullName,
                UseShellExecute = false,
            })!;
            build.WaitForExit();
        }
        Assert.True(File.Exists(dll), "The app is not built: " + dll);
        return dll;
    }

    internal static string? FindOnPath(string name)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
