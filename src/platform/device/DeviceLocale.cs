using System.Globalization;

namespace TopBins.Platform;

/// <summary>
/// A device locale: a language code and a region code, either of which may be empty. The language's
/// display name is written in that language itself ("español", "Deutsch", "English").
/// </summary>
public sealed class DeviceLocale
{
    public DeviceLocale(string language, string country)
    {
        Language = language ?? "";
        Country = country ?? "";
    }

    /// <summary>Lower-case language code, such as "es"; "" when none is known.</summary>
    public string Language { get; }

    /// <summary>Upper-case region code, such as "ES" or "419"; "" for a locale without region.</summary>
    public string Country { get; }

    public string GetCountry()
    {
        DeviceBridge.Check(DeviceCall.GetCountry);
        return Country;
    }

    public string GetLanguage()
    {
        DeviceBridge.Check(DeviceCall.GetLanguage);
        return Language;
    }

    public string GetDisplayLanguage()
    {
        DeviceBridge.Check(DeviceCall.GetDisplayLanguage);
        return OwnName(Language);
    }

    /// <summary>The language's name in that language, first letter as the language writes it; "" for no language.</summary>
    internal static string OwnName(string language)
    {
        if (language.Length == 0) return "";
        try
        {
            var culture = CultureInfo.GetCultureInfo(language);
            // Without locale data every culture answers as the invariant one: fall back to the code.
            if (culture.Equals(CultureInfo.InvariantCulture) || string.IsNullOrEmpty(culture.NativeName)) return language;
            string name = culture.NativeName;
            // A neutral culture names just the language; a specific one adds the region in brackets.
            int bracket = name.IndexOf(" (", StringComparison.Ordinal);
            return bracket > 0 ? name[..bracket] : name;
        }
        catch (CultureNotFoundException)
        {
            return language;
        }
    }

    /// <summary>
    /// The locale of a POSIX locale setting: "es_ES.UTF-8" gives es / ES, "de" gives de without
    /// region; "C", "POSIX" or nothing gives English without region.
    /// </summary>
    public static DeviceLocale FromPosix(string? setting)
    {
        string text = (setting ?? "").Trim();
        int cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0) text = text[..cut];
        if (text.Length == 0 || text is "C" or "POSIX") return new DeviceLocale("en", "");
        string[] parts = text.Split('_', '-');
        string language = parts[0].ToLowerInvariant();
        string country = parts.Length > 1 ? parts[1].ToUpperInvariant() : "";
        if (!IsCode(language)) return new DeviceLocale("en", "");
        return new DeviceLocale(language, IsCode(country) ? country : "");
    }

    private static bool IsCode(string text) => text.Length is >= 2 and <= 8 && text.All(char.IsAsciiLetterOrDigit);

    public override string ToString() => Country.Length > 0 ? Language + "_" + Country : Language;
}
