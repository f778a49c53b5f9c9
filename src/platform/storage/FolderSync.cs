using System.Runtime.InteropServices;

namespace TopBins.Platform;

/// <summary>
/// Flushes a folder's entries to disk, so a rename inside it survives a power cut. The runtime has
/// no call for it; on Unix-like systems it is fsync on the folder opened for reading. Elsewhere (and
/// on file systems that refuse it) it does nothing: the rename is then as durable as the system makes it.
/// </summary>
internal static partial class FolderSync
{
    private const int ReadOnly = 0;

    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Open(folder, ReadOnly);
        if (fd < 0) return;
        try { _ = FileSync(fd); }
        finally { _ = Close(fd); }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int FileSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
