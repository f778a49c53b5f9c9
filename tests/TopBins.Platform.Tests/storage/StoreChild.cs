using System.Diagnostics;

namespace TopBins.Platform.Tests.Storage;

/// <summary>
/// Runs the preference writer (tests/TopBins.PrefsWriter) as a child process, optionally as a
/// throwaway unprivileged user: file permissions do not stop root, which the tests may run as.
/// </summary>
internal static class StoreChild
{
    /// <summary>The uid and gid an unprivileged child runs as when the tests run as root ("nobody").</summary>
    public const int ThrowawayId = 65534;

    public static bool RunningAsRoot => Environment.UserName == "root" || GetEuid() == 0;

    /// <summary>Null when a child can run as an unprivileged user here; otherwise why not.</summary>
    public static string? WhyNoUnprivilegedChild =>
        !OperatingSystem.IsLinux() ? "permission checks need a Unix-like system"
        : RunningAsRoot && FindOnPath("setpriv") == null ? "the tests run as root and setpriv is not installed, so no unprivileged child can be started"
        : RunningAsRoot && !OthersMayRun(WriterDll) ? $"the tests run as root from a folder other users may not enter ({AppContext.BaseDirectory}), so an unprivileged child cannot run the writer"
        : null;

    // Every folder on the way may be entered by others, and the file read by them.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool OthersMayRun(string file)
    {
        if (!File.Exists(file) || (File.GetUnixFileMode(file) & UnixFileMode.OtherRead) == 0) return false;
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(file)!); dir != null; dir = dir.Parent)
            if ((dir.UnixFileMode & UnixFileMode.OtherExecute) == 0) return false;
        return true;
    }

    public static ProcessStartInfo StartInfo(bool unprivileged, string home, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (unprivileged && RunningAsRoot)
        {
            start.FileName = FindOnPath("setpriv")!;
            foreach (string a in new[] { "--reuid", $"{ThrowawayId}", "--regid", $"{ThrowawayId}", "--clear-groups", dotnet }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(WriterDll);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return start;
    }

    /// <summary>Runs the child to its end and answers its standard output lines.</summary>
    public static string[] Run(bool unprivileged, string home, params string[] args)
    {
        using var child = Process.Start(StartInfo(unprivileged, home, args))!;
        var error = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(60_000)) { child.Kill(); throw new TimeoutException("the preference writer did not finish"); }
        if (child.ExitCode != 0) throw new InvalidOperationException($"the preference writer failed ({child.ExitCode}): {error.Result}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public static string WriterDll => Path.Combine(AppContext.BaseDirectory, "TopBins.PrefsWriter.dll");

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEuid();
}
