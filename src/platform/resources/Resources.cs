namespace TopBins.Platform;

/// <summary>
/// Named content by path: templates, materials, textures, sprites and anything else the game
/// registers at start-up. A missing name gives none and logs one error line (once per name and
/// engine), so a mistyped path shows up instead of failing silently.
/// </summary>
public static class Resources
{
    // Content is the process's: registered once (again by every scene, idempotently) and shared by
    // every engine. Which missing names were reported is each run's own.
    private static readonly Dictionary<string, object> Items = new();
    private static readonly EngineSlot<HashSet<string>> ReportedMissing = new(() => new());

    public static void Register(string path, object item)
    {
        lock (Items) Items[path] = item;
    }

    public static Template RegisterTemplate(string name, Func<GameObject> build)
    {
        var template = new Template(name, build);
        Register(name, template);
        return template;
    }

    /// <summary>The item at the path if it is of the asked type, else null.</summary>
    public static T? Load<T>(string path) where T : class
    {
        bool report;
        lock (Items)
        {
            if (Items.TryGetValue(path, out var item)) return item as T;
            report = ReportedMissing.Value.Add(path);
        }
        if (report) Log.Error($"Resources: nothing is registered at '{path}'.");
        return null;
    }

    public static bool Contains(string path)
    {
        lock (Items) return Items.ContainsKey(path);
    }

    public static IReadOnlyCollection<string> Paths
    {
        get { lock (Items) return Items.Keys.ToArray(); }
    }

    public static void Clear()
    {
        lock (Items) Items.Clear();
    }
}
