namespace TopBins.Platform;

/// <summary>The keys the game reads. The phone's back key arrives as Escape.</summary>
public enum Key
{
    Escape,
    Space,
    Enter,
    Left,
    Right,
    Up,
    Down,
    R,
    P,
    // The duel's keeper steps with A and D as well as the arrows.
    A,
    D,
}
