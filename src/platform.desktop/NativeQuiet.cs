using System.Runtime.InteropServices;

namespace TopBins.Platform.Desktop;

/// <summary>
/// Runs a native call with the process's standard output and error pointed at /dev/null. Opening
/// the sound card on a machine without one makes the sound libraries print screens of complaints;
/// the game says it in one line of its own instead.
/// </summary>
internal static partial class NativeQuiet
{
    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux()) { call(); return; }
        int savedOut = -1, savedErr = -1, devNull = -1;
        try
        {
            Flush(IntPtr.Zero);
            devNull = Open("/dev/null", 1);
            savedOut = Dup(1);
            savedErr = Dup(2);
            if (devNull < 0 || savedOut < 0 || savedErr < 0) { Restore(savedOut, savedErr, devNull); call(); return; }
            Dup2(devNull, 1);
            Dup2(devNull, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            call();
            return;
        }
        try { call(); }
        finally { Restore(savedOut, savedErr, devNull); }
    }

    private static void Restore(int savedOut, int savedErr, int devNull)
    {
        // Text the library buffered while we were quiet must go to /dev/null, not after us.
        Flush(IntPtr.Zero);
        if (savedOut >= 0) { Dup2(savedOut, 1); Close(savedOut); }
        if (savedErr >= 0) { Dup2(savedErr, 2); Close(savedErr); }
        if (devNull >= 0) Close(devNull);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int Flush(IntPtr stream);
}
