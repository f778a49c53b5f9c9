namespace TopBins.Game;

/// <summary>Where the ad layer finds its configuration server; the app fills it from its settings.</summary>
public static class AdSettings
{
    /// <summary>Base address of the ad-configuration server, such as "http://127.0.0.1:8080"; "" for none.</summary>
    public static string ConfigServer { get; set; } = "";
}
