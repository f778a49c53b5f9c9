namespace TopBins.Game;

/// <summary>
/// The stored level: the one place that reads and writes <see cref="ProgressKeys.Nivel"/>, so every
/// component that keeps its own copy of the level starts from the same value.
/// </summary>
public static class LevelProgress
{
    /// <summary>The level to play next (1 on a fresh install).</summary>
    public static int Nivel => ProgressStore.GetInt(ProgressKeys.Nivel, ProgressKeys.NivelDefault);

    public static void SetNivel(int nivel) => ProgressStore.SetInt(ProgressKeys.Nivel, nivel);
}
