namespace TopBins.Game;

/// <summary>The shop's kits, in shop order: each kit's name and the country it dresses in.</summary>
public static class ShopKits
{
    public static readonly IReadOnlyList<(string name, Country country)> All = new[]
    {
        ("Rusia", Country.Russia), ("Alemania", Country.Germany), ("Argentina", Country.Argentina),
        ("Brasil", Country.Brazil), ("Corea", Country.Korea), ("Espana", Country.Spain),
        ("Francia", Country.France), ("Inglaterra", Country.England), ("Japon", Country.Japan),
        ("Mejico", Country.Mexico), ("Portugal", Country.Portugal),
    };
}
