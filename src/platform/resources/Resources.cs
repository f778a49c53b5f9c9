namespace TopBins.Platform;

/// <summary>
/// Named content by path: templates, materials, textures, sprites and anything else the game
/// registers at start-up. A missing name gives none.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> Items = new();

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
        lock (Items) return Items.TryGetValue(path, out var item) ? item as T : null;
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
