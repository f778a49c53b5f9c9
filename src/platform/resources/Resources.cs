namespace TopBins.Platform;

/// <summary>
/// Named content by path: templates, materials, textures, sprites and anything else the game
/// registers at start-up. A missing name gives none and logs one error line (once per name and
/// engine), so a mistyped path shows up instead of failing silently.
/// </summary>
public static class Resources
{
    // The registry is each thread's, carried into the engines it makes (content registered before a
    // run is there in it); the content itself is made once and shared by every engine. Which missing
    // names were reported is each run's own.
    private static readonly EngineSlot<Dictionary<string, object>> ItemsSlot = new(() => new(), inherited: true);
    private static readonly EngineSlot<HashSet<string>> ReportedMissing = new(() => new());

    private static Dictionary<string, object> Items => ItemsSlot.Value;

    public static void Register(string path, object item)
    {
        var items = Items;
        lock (items) items[path] = item;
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
        var items = Items;
        lock (items)
        {
            if (items.TryGetValue(path, out var item)) return item as T;
            report = ReportedMissing.Value.Add(path);
        }
        if (report) Log.Error($"Resources: nothing is registered at '{path}'.");
        return null;
    }

    public static bool Contains(string path)
    {
        var items = Items;
        lock (items) return items.ContainsKey(path);
    }

    public static IReadOnlyCollection<string> Paths
    {
        get
        {
            var items = Items;
            lock (items) return items.Keys.ToArray();
        }
    }

    public static void Clear()
    {
        var items = Items;
        lock (items) items.Clear();
    }
}
