namespace TopBins.Game;

/// <summary>
/// The web pages the start screen links to: the privacy policy for each phone platform and the
/// game's page in each store. The app fills <see cref="Current"/> from its settings at start.
/// </summary>
public sealed record WebAddresses
{
    public string PrivacyAndroid { get; init; } = "https://www.example.com/topbins/privacy-android.html";
    public string PrivacyIOS { get; init; } = "https://www.example.com/topbins/privacy-ios.html";
    public string StoreAndroid { get; init; } = "https://www.example.com/topbins/store-android.html";
    public string StoreIOS { get; init; } = "https://www.example.com/topbins/store-ios.html";

    public static WebAddresses Current { get; set; } = new();
}
