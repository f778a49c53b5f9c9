namespace TopBins.Platform;

/// <summary>
/// Scenes by name. A scene is a builder that makes its objects; loading one replaces the current
/// scene at the end of the frame, keeping objects marked to survive.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new();
    private static string? _pending;
    private static int _loadCount;

    /// <summary>Raised after every scene load but the first, with the new scene's name.</summary>
    public static event Action<string>? SceneLoaded;

    public static string ActiveSceneName { get; private set; } = "";

    public static void Register(string name, Action build) => Builders[name] = build;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static IReadOnlyCollection<string> RegisteredNames => Builders.Keys;

    /// <summary>Asks for the named scene; it replaces the current one at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return;
        }
        _pending = name;
    }

    /// <summary>Loads at once; for hosts at boot and for tests.</summary>
    public static void LoadSceneNow(string name)
    {
        LoadScene(name);
        ProcessPendingLoad(Engine.RequireCurrent());
    }

    internal static void ProcessPendingLoad(Engine engine)
    {
        if (_pending == null) return;
        string name = _pending;
        _pending = null;
        engine.UnloadSceneObjects();
        ActiveSceneName = name;
        using (engine.BeginConstruction())
        {
            Builders[name]();
        }
        _loadCount++;
        if (_loadCount > 1 && SceneLoaded != null)
        {
            foreach (Action<string> listener in SceneLoaded.GetInvocationList())
            {
                try { listener(name); }
                catch (Exception e) { Log.Error("A scene-loaded listener failed: " + e); }
            }
        }
    }

    internal static void ResetForNewEngine()
    {
        _pending = null;
        _loadCount = 0;
        ActiveSceneName = "";
        SceneLoaded = null;
    }
}
