using System.Globalization;

namespace TopBins.Platform;

/// <summary>
/// The temporary files of writes that replace a file whole: written beside it as
/// <c>&lt;file&gt;.&lt;process id&gt;.tmp</c> and renamed over it. A failed write removes its own; a
/// writer killed mid-write leaves one, which the next start removes once its process is gone.
/// </summary>
public static class TemporaryFiles
{
    /// <summary>This process's temporary file for a write of the file at <paramref name="path"/>.</summary>
    public static string For(string path) => $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp";

    /// <summary>
    /// Writes the text beside the file and renames it over the file: the file is whole, old or new.
    /// When anything fails the temporary file is removed and the failure goes on to the caller.
    /// </summary>
    public static void ReplaceWith(string path, string text)
    {
        string temp = For(path);
        try
        {
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            Delete(temp);
            throw;
        }
    }

    /// <summary>Removes a file if it can; a file that cannot be removed is left, since nothing more can be done.</summary>
    public static void Delete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Removes the temporary files in the folder of writers that no longer run: of the file named
    /// <paramref name="fileName"/>, or of any file when it is null. A live writer's file, and any
    /// file not named as a temporary file, is left alone. Answers how many were removed.
    /// </summary>
    public static int RemoveStale(string folder, string? fileName = null)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            foreach (string file in Directory.EnumerateFiles(folder, (fileName ?? "*") + ".*.tmp"))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                int dot = name.LastIndexOf('.');
                if (dot < 1 || (fileName != null && dot != fileName.Length)) continue;
                if (!int.TryParse(name.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid == Environment.ProcessId || ProcessIsRunning(pid)) continue;
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* another start got there first, or not ours */ }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tidying is a nicety: a folder that cannot be listed is used (or not) as usual.
        }
        return removed;
    }

    /// <summary>Whether a process of this id runs (true when that cannot be told, so its files are kept).</summary>
    public static bool ProcessIsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
        catch (System.ComponentModel.Win32Exception) { return true; }
        catch (NotSupportedException) { return true; }
    }
}
