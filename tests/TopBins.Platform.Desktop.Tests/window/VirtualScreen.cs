using System.Diagnostics;

namespace TopBins.Platform.Tests.Desktop;

/// <summary>
/// An X virtual screen of its own, started with the options a test asks for (say, without OpenGL),
/// on a display number nobody holds; stopped when disposed.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    public static VirtualScreen Start(params string[] options)
    {
        string xvfb = AppRun.FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed");
        for (int attempt = 0; attempt < 5; attempt++)
        {
            int number = Random.Shared.Next(200, 60000);
            string socket = $"/tmp/.X11-unix/X{number}";
            if (File.Exists(socket) || File.Exists($"/tmp/.X{number}-lock")) continue;
            var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { $":{number}", "-screen", "0", "640x480x24", "-nolisten", "tcp" }.Concat(options)) start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            // Ready once its socket is there; a server that lost the race for the number ends at once.
            var clock = Stopwatch.StartNew();
            while (!File.Exists(socket) && !server.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
            if (File.Exists(socket) && !server.HasExited) return new VirtualScreen(server, $":{number}");
            Stop(server);
        }
        throw new InvalidOperationException("no virtual screen could be started");
    }

    public void Dispose() => Stop(_server);

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}

/// <summary>A test that starts an X virtual screen of its own: skipped, saying why, where Xvfb is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (AppRun.FindOnPath("Xvfb") == null)
            Skip = "Xvfb is not installed (apt-get install xvfb; test.sh does it when run as root), so no screen of the test's own can be started.";
    }
}
