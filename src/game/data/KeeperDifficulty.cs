namespace TopBins.Game;

/// <summary>
/// The keepers the settings screen offers, easiest first, each a computer goalkeeper level. Picked
/// from the keeper-saves benchmark (100 scripted shots on level 1): level 0 let in 72, level 1 51,
/// and every level from 2 up about 15, so each choice is clearly harder than the one before; the top
/// level is the legend, since beyond the first two its quicker side-steps and longer dives are what
/// a wall or a corner asks of it.
/// </summary>
public static class KeeperDifficulty
{
    /// <summary>One choice: its caption, the goalkeeper level it plays and a line on how it keeps goal.</summary>
    public sealed record Choice(string Caption, int Level, string Description);

    public static readonly IReadOnlyList<Choice> Choices = new Choice[]
    {
        new("AMATEUR", 0, "Slow to read the shot: dives late and short."),
        new("PRO", 1, "Reads the shot sooner and dives further."),
        new("LEGEND", 12, "Dives at once, quick to the side, longest reach."),
    };
}
