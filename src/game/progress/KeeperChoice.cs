using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The keeper the player chose on the settings screen (<see cref="ProgressKeys.Portero"/>), and the
/// goalkeeper level a level or the training ground plays: the app's setting when it gives one, else
/// the stored choice's. A stored choice outside the table (an edited file, another version) is
/// reported once per run and read as the easiest keeper.
/// </summary>
public static class KeeperChoice
{
    private static readonly EngineSlot<HashSet<int>> s_reported = new(() => new());

    /// <summary>The stored choice, an index into <see cref="KeeperDifficulty.Choices"/>.</summary>
    public static int Stored
    {
        get
        {
            int stored = ProgressStore.GetInt(ProgressKeys.Portero, ProgressKeys.PorteroDefault);
            if (stored >= 0 && stored < KeeperDifficulty.Choices.Count) return stored;
            var reported = s_reported.Value;
            bool first;
            lock (reported) first = reported.Add(stored);
            if (first) Log.Error($"Stored \"{ProgressKeys.Portero}\" {stored} is not a keeper from 0 to {KeeperDifficulty.Choices.Count - 1}; using {ProgressKeys.PorteroDefault}.");
            return ProgressKeys.PorteroDefault;
        }
    }

    /// <summary>Stores a choice; one outside the table is ignored.</summary>
    public static void Set(int choice)
    {
        if (choice >= 0 && choice < KeeperDifficulty.Choices.Count) ProgressStore.SetInt(ProgressKeys.Portero, choice);
    }

    /// <summary>The goalkeeper level set by the app (TOPBINS_KEEPER_LEVEL), or null when the player's choice plays.</summary>
    public static int? Override => GameSettings.Current.KeeperLevel;

    /// <summary>The goalkeeper level to play.</summary>
    public static int Level => Override ?? KeeperDifficulty.Choices[Stored].Level;
}
