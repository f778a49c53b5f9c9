namespace TopBins.Platform;

/// <summary>
/// Scenes by name. A scene is a builder that makes its objects; loading one replaces the current
/// scene at the end of the frame, keeping objects marked to survive.
/// </summary>
public static class SceneManager
{
    private sealed class Loading
    {
        public string? Pending;
        public int LoadCount;
        public string ActiveSceneName = "";
    }

    // The scenes a thread has registered carry over to the engines it makes; loading is each run's own.
    private static readonly EngineSlot<Dictionary<string, Action>> BuildersSlot = new(() => new(), inherited: true);
    private static readonly EngineSlot<Loading> LoadingSlot = new(() => new Loading());
    private static readonly EngineSlot<Action<string>?> s_SceneLoaded = new();

    private static Dictionary<string, Action> Builders => BuildersSlot.Value;

    /// <summary>Raised after every scene load but the first, with the new scene's name.</summary>
    public static event Action<string>? SceneLoaded
    {
        add => s_SceneLoaded.AddHandler(value);
        remove => s_SceneLoaded.RemoveHandler(value);
    }

    public static string ActiveSceneName => LoadingSlot.Value.ActiveSceneName;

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
        LoadingSlot.Value.Pending = name;
    }

    /// <summary>Loads at once; for hosts at boot and for tests.</summary>
    public static void LoadSceneNow(string name)
    {
        LoadScene(name);
        ProcessPendingLoad(Engine.RequireCurrent());
    }

    internal static void ProcessPendingLoad(Engine engine)
    {
        var loading = LoadingSlot.Value;
        if (loading.Pending == null) return;
        string name = loading.Pending;
        loading.Pending = null;
        engine.UnloadSceneObjects();
        loading.ActiveSceneName = name;
        using (engine.BeginConstruction())
        {
            Builders[name]();
        }
        loading.LoadCount++;
        if (loading.LoadCount > 1 && s_SceneLoaded.Value is { } sceneLoaded)
        {
            foreach (Action<string> listener in sceneLoaded.GetInvocationList())
            {
                try { listener(name); }
                catch (Exception e) { Log.Error("A scene-loaded listener failed: " + e); }
            }
        }
    }
}
