namespace TopBins.Platform;

/// <summary>
/// The engine's key-value preference store as the game reads it: ints and strings by
/// case-sensitive key, with a default for an absent key. Every write goes straight to the file
/// (see <see cref="PreferenceStore"/>); a new engine reads the file again. Each engine has its own
/// store; engines on several threads at once give each one a file of its own (or the same file
/// only to read).
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    // A fresh engine opens the file again rather than clearing: what was written survives, as on a device.
    private static readonly EngineSlot<StoreHandle> StoreSlot = new(() => new StoreHandle());

    // Inherited: the app and tests choose the file before they make the engine.
    private static readonly EngineSlot<string?> ExplicitPath = new(inherited: true);

    // Inherited like the file: a run made to be checked chooses memory before its engine exists.
    private static readonly EngineSlot<bool> MemoryChosen = new(inherited: true);

    private sealed class StoreHandle
    {
        public readonly object Gate = new();
        public PreferenceStore? Store;
    }

    /// <summary>The file used when none is chosen: prefs.json in <see cref="Application.DataFolder"/>.</summary>
    public static string DefaultPath => System.IO.Path.Combine(Application.DataFolder, FileName);

    /// <summary>This run's store, opened on first use at the chosen path.</summary>
    public static PreferenceStore Store
    {
        get
        {
            var handle = StoreSlot.Value;
            // Read every frame (the save notice): an open store is taken without the lock.
            if (Volatile.Read(ref handle.Store) is { } open) return open;
            lock (handle.Gate) return handle.Store ??= MemoryChosen.Value ? PreferenceStore.Memory() : new PreferenceStore(ExplicitPath.Value ?? DefaultPath);
        }
    }

    /// <summary>Null while progress reaches the file; otherwise why it cannot be saved (see <see cref="PreferenceStore.SaveProblem"/>).</summary>
    public static string? SaveProblem => Store.SaveProblem;

    /// <summary>At exit: writes what an earlier failed or held-back write left in memory (nothing when no store is open).</summary>
    public static void SaveIfUnsaved()
    {
        var handle = StoreSlot.Value;
        PreferenceStore? store;
        lock (handle.Gate) store = handle.Store;
        store?.SaveIfUnsaved();
    }

    /// <summary>Where the store lives now.</summary>
    public static string Path => Store.Path;

    /// <summary>
    /// Points the store at another file and reads it; null goes back to <see cref="DefaultPath"/>.
    /// The choice holds across the engines this thread makes until changed. The app calls it with the file its
    /// settings name (several profiles); tests with a file of their own.
    /// </summary>
    public static void UseFile(string? path)
    {
        var handle = StoreSlot.Value;
        lock (handle.Gate)
        {
            ExplicitPath.Value = path;
            MemoryChosen.Value = false;
            handle.Store = null;
        }
    }

    /// <summary>
    /// Keeps the store in memory only, empty to begin with: no file is read or written (a replay
    /// played again to check it). Like <see cref="UseFile"/> the choice holds across the engines this
    /// thread makes until <see cref="UseFile"/> is called.
    /// </summary>
    public static void UseMemory()
    {
        var handle = StoreSlot.Value;
        lock (handle.Gate)
        {
            MemoryChosen.Value = true;
            handle.Store = null;
        }
    }

    /// <summary>
    /// Points the store at a new, empty file in the temp folder and answers its path: a fresh install
    /// for a test, which nothing else shares.
    /// </summary>
    public static string UseTemporaryFile()
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "topbins-prefs-" + Guid.NewGuid().ToString("N") + ".json");
        UseFile(path);
        return path;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Several changes, one write of the file when the scope ends.</summary>
    public static IDisposable Batch() => Store.BeginBatch();
}
