/*
 * Checks the static Prefs front over PreferenceStore: which file it uses, and what carries over
 * from one engine run to the next. Each HeadlessHost block stands for one run, and the choice of
 * file, temporary file or memory is made before the host is built, so the tests also show that the
 * choice reaches it. That choice and Application.DataFolder are shared by the whole process, so
 * the order of calls matters and the changed folder must be put back. Separate PreferenceStore
 * objects look at the file without going through Prefs.
 */
namespace TopBins.Platform.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public PrefsTests() => Log.Clear();

    // The store goes back to a throwaway file of the test run's own once each test ends.
    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ANewEngineReadsTheFileAgainInsteadOfStartingEmpty()
    {
        string path = _dir.File("profile.json");
        Prefs.UseFile(path);
        using (new HeadlessHost())
        {
            Prefs.SetInt("nivel", 12);
            Prefs.SetString("pais", "Japon");
        }

        // Another writer changes the file between runs: the next engine sees the file, not a memory.
        var outside = new PreferenceStore(path);
        outside.SetInt("monedasTotales", 300);

        using (new HeadlessHost())
        {
            Assert.Equal(12, Prefs.GetInt("nivel", 1));
            Assert.Equal("Japon", Prefs.GetString("pais", "Rusia"));
            Assert.Equal(300, Prefs.GetInt("monedasTotales"));
            Assert.Equal(Path.GetFullPath(path), Prefs.Path);
            // Deleted inside the second run so that the third one can show that the deletion
            // reached the file and not only this run's memory.
            Prefs.DeleteAll();
        }
        using (new HeadlessHost())
            Assert.False(Prefs.HasKey("nivel"));
    }

    [Fact]
    public void ATemporaryFileIsAFreshInstallOfItsOwn()
    {
        // A played profile comes first, so that a temporary store which still read the old file
        // would answer 9 instead of the default 1 below.
        Prefs.UseFile(_dir.File("played.json"));
        Prefs.SetInt("nivel", 9);

        string fresh = Prefs.UseTemporaryFile();
        try
        {
            using (new HeadlessHost())
                Assert.Equal(1, Prefs.GetInt("nivel", 1));
            Assert.NotEqual(Prefs.Path, _dir.File("played.json"));
        }
        finally
        {
            // Disposing the test's folder is not relied on for this file. File.Delete does not
            // throw when the file is absent, which matters because nothing is written to it here.
            File.Delete(fresh);
        }
    }

    [Fact]
    public void TheDataFolderTheHostSetsHoldsTheFileUnlessOneIsChosenInCode()
    {
        // Kept for the finally block: the folder is process-wide, and later tests would otherwise
        // use a path inside a deleted folder.
        string before = Application.DataFolder;
        try
        {
            string folder = _dir.File("data");
            Application.DataFolder = folder;
            // Null withdraws any file chosen in code, so the path follows the data folder again.
            Prefs.UseFile(null);
            using (new HeadlessHost())
            {
                Assert.Equal(Path.Combine(folder, Prefs.FileName), Prefs.Path);
                Prefs.SetInt("registrada", 1);
            }
            Assert.Equal(1, new PreferenceStore(Path.Combine(folder, Prefs.FileName)).GetInt("registrada"));

            string chosen = _dir.File("chosen.json");
            Prefs.UseFile(chosen);
            Assert.Equal(chosen, Prefs.Path);
            // A file chosen in code changes Path only; DefaultPath goes on following the data
            // folder.
            Assert.Equal(Path.Combine(folder, Prefs.FileName), Prefs.DefaultPath);
        }
        finally
        {
            Application.DataFolder = before;
        }
    }

    [Fact]
    public void AStoreInMemoryReadsAndWritesNoFileUntilAFileIsChosenAgain()
    {
        string path = _dir.File("player.json");
        Prefs.UseFile(path);
        Prefs.SetInt("nivel", 7);
        // The bytes are taken before the switch to memory, so that any write during the memory run
        // shows up as a difference.
        byte[] kept = File.ReadAllBytes(path);

        Prefs.UseMemory();
        using (new HeadlessHost())
        {
            // Empty to begin with, and the choice reached the engine made after it.
            Assert.False(Prefs.HasKey("nivel"));
            Prefs.SetInt("nivel", 30);
            using (Prefs.Batch()) Prefs.SetString("pais", "Peru");
            Prefs.DeleteKey("pais");
            Assert.Equal(30, Prefs.GetInt("nivel"));
            Assert.True(Prefs.Store.InMemory);
            Assert.Equal(PreferenceStore.MemoryPath, Prefs.Path);
            // Nothing is held back from a file: at exit there is nothing to write.
            Assert.True(Prefs.Store.SaveIfUnsaved());
        }
        Assert.Equal(kept, File.ReadAllBytes(path));
        Assert.Equal(["player.json"], Directory.EnumerateFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));

        Prefs.UseFile(path);
        // The file's 7 comes back, not the 30 set in memory: values from the memory store are not
        // carried into the file chosen after it.
        using (new HeadlessHost()) Assert.Equal(7, Prefs.GetInt("nivel"));
    }
}
