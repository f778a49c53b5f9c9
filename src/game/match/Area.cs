namespace TopBins.Game;

/// <summary>Where in the goal mouth a shot went in; None for no goal.</summary>
public enum Area
{
    Top = 0,
    Left = 1,
    Right = 2,
    Normal = 3,
    CornerLeft = 4,
    CornerRight = 5,
    None = 6,
}
