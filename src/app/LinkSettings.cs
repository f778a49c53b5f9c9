/*
 * Builds the start screen's addresses from four environment variables. Each is checked apart from
 * the others and falls back to the matching value of a fresh WebAddresses, so one bad setting
 * costs only its own link.
 */
using TopBins.Game;

namespace TopBins;

/// <summary>The four web addresses of the start screen, each from its setting when given (http or https only).</summary>
public static class LinkSettings
{
    public const string PrivacyAndroidVariable = "TOPBINS_PRIVACY_ANDROID_URL";
    public const string PrivacyIOSVariable = "TOPBINS_PRIVACY_IOS_URL";
    public const string StoreAndroidVariable = "TOPBINS_STORE_ANDROID_URL";
    public const string StoreIOSVariable = "TOPBINS_STORE_IOS_URL";

    public static WebAddresses FromEnvironment(Func<string, string?>? read = null)
    {
        // A caller may pass its own lookup; without one the process environment is read.
        read ??= Environment.GetEnvironmentVariable;
        var defaults = new WebAddresses();
        string Get(string variable, string fallback)
        {
            string? value = read(variable)?.Trim();
            // Unset, empty and all-blank values fall back silently, while a value that is present
            // but fails the check below is logged.
            if (string.IsNullOrEmpty(value)) return fallback;
            if (TopBins.Platform.Application.IsWebAddress(value)) return value;
            TopBins.Platform.Log.Error($"{variable}={value} is not an http(s) address; using {fallback}.");
            return fallback;
        }
        return new WebAddresses
        {
            PrivacyAndroid = Get(PrivacyAndroidVariable, defaults.PrivacyAndroid),
            PrivacyIOS = Get(PrivacyIOSVariable, defaults.PrivacyIOS),
            StoreAndroid = Get(StoreAndroidVariable, defaults.StoreAndroid),
            StoreIOS = Get(StoreIOSVariable, defaults.StoreIOS),
        };
    }
}
