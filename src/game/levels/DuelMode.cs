using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// Whether the training ground opens as a duel (one player kicks, the other keeps goal): the level
/// menu's DUEL and TRAINING set it before loading the ground, and a reload of the ground keeps it.
/// </summary>
public static class DuelMode
{
    private static readonly EngineSlot<bool> s_on = new();

    public static bool On { get => s_on.Value; set => s_on.Value = value; }
}
