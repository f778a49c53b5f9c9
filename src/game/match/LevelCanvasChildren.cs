namespace TopBins.Game;

/// <summary>
/// Where the level's interface keeps the parts that <see cref="CanvasGameControl"/> reaches by child
/// index. The interface builder places its children by these numbers and a test checks each one.
/// </summary>
public static class LevelCanvasChildren
{
    // The points bar: its background, the slider, then one marker per star.
    public const int BarFirstMarker = 2;

    /// <summary>A bar marker's star image; its points label follows.</summary>
    public const int MarkerStar = 0;

    // The end-of-level panel.
    public const int StarRow = 0;
    public const int CoinGroup = 1;

    // The star row: stars 3, 2, 1 (star 1 on the left lights first), the level title, then the buttons.
    public const int Star3 = 0;
    public const int Star2 = 1;
    public const int Star1 = 2;
    public const int LevelTitle = 3;
    public const int RetryButton = 4;
    public const int MenuButton = 5;
    public const int NextButton = 6;

    /// <summary>The coin group's balance text; the "+50" payment is the balance's child 0.</summary>
    public const int Balance = 0;
    public const int Payment = 0;
}
