namespace TopBins.Platform;

/// <summary>What a load asks the ad network for; the default request asks for nothing in particular.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public static AdRequest CreateDefault() => new();
}
