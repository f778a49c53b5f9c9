namespace TopBins.Platform;

/// <summary>The calls of the device bridge, by name, so a test can make any one of them fail.</summary>
public enum DeviceCall
{
    CurrentActivity,
    GetResources,
    GetConfiguration,
    ConfigurationLocale,
    DefaultLocale,
    GetCountry,
    GetLanguage,
    GetDisplayLanguage,
    GetContentResolver,
    SecureGetString,
}
