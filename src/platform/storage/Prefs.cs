namespace TopBins.Platform;

/// <summary>
/// The engine's key-value preference store as the game reads it: ints and strings by
/// case-sensitive key, with a default for an absent key.
/// </summary>
public static class Prefs
{
    private static readonly Dictionary<string, object> Values = new();

    static Prefs() => StaticState.OnReset(() => { lock (Values) Values.Clear(); });

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Values) return Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Values) return Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        lock (Values) Values[key] = value;
    }

    public static void SetString(string key, string value)
    {
        lock (Values) Values[key] = value;
    }

    public static bool HasKey(string key)
    {
        lock (Values) return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (Values) Values.Remove(key);
    }

    public static void DeleteAll()
    {
        lock (Values) Values.Clear();
    }
}
