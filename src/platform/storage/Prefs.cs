namespace TopBins.Platform;

/// <summary>
/// The engine's key-value preference store as the game reads it: ints and strings by
/// case-sensitive key, with a default for an absent key. Every write goes straight to the file
/// (see <see cref="PreferenceStore"/>); a new engine reads the file again.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private static readonly object Gate = new();
    private static PreferenceStore? _store;
    private static string? _explicitPath;

    // A fresh engine reads the file again rather than clearing: what was written survives, as on a device.
    static Prefs() => StaticState.OnReset(() => { lock (Gate) _store = null; });

    /// <summary>The file used when none is chosen: prefs.json in <see cref="Application.DataFolder"/>.</summary>
    public static string DefaultPath => System.IO.Path.Combine(Application.DataFolder, FileName);

    /// <summary>The process-wide store, opened on first use at the chosen path.</summary>
    public static PreferenceStore Store
    {
        get
        {
            lock (Gate) return _store ??= new PreferenceStore(_explicitPath ?? DefaultPath);
        }
    }

    /// <summary>Null while progress reaches the file; otherwise why it cannot be saved (see <see cref="PreferenceStore.SaveProblem"/>).</summary>
    public static string? SaveProblem => Store.SaveProblem;

    /// <summary>At exit: writes what an earlier failed or held-back write left in memory (nothing when no store is open).</summary>
    public static void SaveIfUnsaved()
    {
        PreferenceStore? store;
        lock (Gate) store = _store;
        store?.SaveIfUnsaved();
    }

    /// <summary>Where the store lives now.</summary>
    public static string Path => Store.Path;

    /// <summary>
    /// Points the store at another file and reads it; null goes back to <see cref="DefaultPath"/>.
    /// The choice holds across new engines until changed. The app calls it with the file its
    /// settings name (several profiles); tests with a file of their own.
    /// </summary>
    public static void UseFile(string? path)
    {
        lock (Gate)
        {
            _explicitPath = path;
            _store = null;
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
