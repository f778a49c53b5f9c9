using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The settings the game's components read (a goalkeeper level, link and server addresses, ...).
/// The app fills it from its own settings at start, so no component ever reads the environment;
/// without the app (headless tests, benchmarks) every field keeps its default. Add a field here
/// with its default, and its reading in the app's AppSettings.
/// A new engine puts the defaults back, like the game's other statics: the app sets it once its
/// engine exists, a test after making its host.
/// </summary>
public sealed record GameSettings
{
    static GameSettings() => StaticState.OnReset(() => Current = new GameSettings());

    /// <summary>What the components read; the defaults until the app sets it.</summary>
    public static GameSettings Current { get; set; } = new();
}
