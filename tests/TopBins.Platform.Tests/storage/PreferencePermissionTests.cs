/*
 * Checks how the preference store copes with files and folders it may not use. Each test writes a
 * store as the current user, tightens the Unix modes, then has StoreChild run a writer as an
 * unprivileged user and examines the lines it prints and the files left behind.
 */
namespace TopBins.Platform.Tests.Storage;

/// <summary>
/// The store seen by a user whom the file system refuses: a child process run as a throwaway
/// unprivileged user, since root reads and writes whatever it likes.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PreferencePermissionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly TempFolder _dir = new();

    public PreferencePermissionTests()
    {
        // The child must be able to make files here unless a test says otherwise.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_dir.Path, (UnixFileMode)0b111_111_111);
    }

    public void Dispose() => _dir.Dispose();

    [UnprivilegedFact]
    public void AFileTheUserMayNotReadKeepsItsProgressAndThePlayerIsTold()
    {
        string path = _dir.File("prefs.json");
        var stored = new PreferenceStore(path);
        stored.SetInt("nivel", 4);
        stored.SetInt("monedasTotales", 1234);
        // Only the owner's write bit is left, so the child's read is refused. Reading the bytes on
        // the next line then takes a process that mode bits do not bind, such as root.
        File.SetUnixFileMode(path, UnixFileMode.UserWrite);
        byte[] before = File.ReadAllBytes(path);

        string[] lines = StoreChild.Run(unprivileged: true, _dir.Path, "set", path, "nivel=2", "monedasTotales=150");

        Assert.DoesNotContain(lines, l => l.StartsWith("read "));
        var problems = lines.Where(l => l.StartsWith("problem ")).ToArray();
        Assert.All(problems, p => Assert.Contains("cannot be read (permission denied)", p));
        // Two values are set, yet the trouble is logged only once.
        Assert.Single(lines, l => l.StartsWith("log "));
        Assert.Equal(before, File.ReadAllBytes(path));
        // No temporary or backup file may be left beside the original.
        Assert.Equal(new[] { "prefs.json" }, _dir.Files());
    }

    [UnprivilegedFact]
    public void AFolderTheUserMayNotWriteIsReportedAndNothingIsLost()
    {
        string path = _dir.File("prefs.json");
        var stored = new PreferenceStore(path);
        stored.SetInt("nivel", 4);
        File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        // Others may list and enter the folder but not create files in it, while the file itself
        // stays readable; so the child's read works and its write is refused.
        File.SetUnixFileMode(_dir.Path, (UnixFileMode)0b111_101_101);

        string[] lines = StoreChild.Run(unprivileged: true, _dir.Path, "set", path, "nivel=5");

        Assert.Contains("read nivel=4", lines);
        // The first problem line comes before the write and the last one after it, so the failure
        // must appear only with the write.
        Assert.Equal("problem none", lines.First(l => l.StartsWith("problem ")));
        Assert.Contains("cannot be written (permission denied)", lines.Last(l => l.StartsWith("problem ")));
        // A new store reads the file again: it must hold the old 4, not the child's 5.
        Assert.Equal(4, new PreferenceStore(path).GetInt("nivel"));
        Assert.Equal(new[] { "prefs.json" }, _dir.Files());
    }
}
