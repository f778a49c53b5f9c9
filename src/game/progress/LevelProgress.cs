using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The stored level and the furthest level: the one place that reads and writes
/// <see cref="ProgressKeys.Nivel"/> and <see cref="ProgressKeys.NivelTotal"/>, so every component
/// that keeps its own copy of the level starts from the same value. Both are read into 1 to
/// <see cref="LevelRules.LevelCount"/>: a value outside (an edited file, another version) would
/// otherwise index past the level table or give a ball budget that never ends.
/// </summary>
public static class LevelProgress
{
    // Each odd stored value is reported once per run, not on every read.
    private static readonly EngineSlot<HashSet<(string key, int value)>> s_reported = new(() => new());

    private static HashSet<(string key, int value)> Reported => s_reported.Value;

    /// <summary>The level to play next (1 on a fresh install).</summary>
    public static int Nivel => Bounded(ProgressKeys.Nivel, ProgressKeys.NivelDefault);

    public static void SetNivel(int nivel) => ProgressStore.SetInt(ProgressKeys.Nivel, Math.Clamp(nivel, 1, LevelRules.LevelCount));

    /// <summary>The highest unlocked level (1 on a fresh install).</summary>
    public static int NivelTotal => Bounded(ProgressKeys.NivelTotal, ProgressKeys.NivelTotalDefault);

    public static void SetNivelTotal(int nivel) => ProgressStore.SetInt(ProgressKeys.NivelTotal, Math.Clamp(nivel, 1, LevelRules.LevelCount));

    /// <summary>The level as the file holds it, unbounded, or null when absent: for traces of the store.</summary>
    public static int? StoredNivel => Stored(ProgressKeys.Nivel);

    /// <summary>The furthest level as the file holds it, unbounded, or null when absent.</summary>
    public static int? StoredNivelTotal => Stored(ProgressKeys.NivelTotal);

    /// <summary>A coin balance after a payment, held at the ends of the int range rather than wrapping round.</summary>
    public static int AddCoins(int balance, int coins) => (int)Math.Clamp((long)balance + coins, int.MinValue, int.MaxValue);

    private static int? Stored(string key) => ProgressStore.HasKey(key) ? ProgressStore.GetInt(key, 0) : null;

    private static int Bounded(string key, int defaultValue)
    {
        int stored = ProgressStore.GetInt(key, defaultValue);
        int level = Math.Clamp(stored, 1, LevelRules.LevelCount);
        if (level != stored)
        {
            bool first;
            lock (Reported) first = Reported.Add((key, stored));
            if (first) Log.Error($"Stored \"{key}\" {stored} is outside 1 to {LevelRules.LevelCount}; using {level}.");
        }
        return level;
    }
}
