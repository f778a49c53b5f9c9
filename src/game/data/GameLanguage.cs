namespace TopBins.Game;

/// <summary>The languages the interface speaks.</summary>
public enum GameLanguage
{
    English,
    Spanish,
}
