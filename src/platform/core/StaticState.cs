namespace TopBins.Platform;

/// <summary>
/// Process-wide singletons and static events register how to clear themselves here; a fresh engine
/// (a new headless host in a test) runs every reset so no state leaks from one run to the next.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = new();

    public static void OnReset(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
