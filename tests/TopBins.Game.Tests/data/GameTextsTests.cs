/*
 * Runs the text catalogue in a headless host and checks which language it settles on and what it
 * returns. Each host test calls Host to set the stored choice and the LANG value, queries
 * GameTexts, and often counts the error lines in the log through Errors. Stored preferences, the
 * device bridge and the log are shared static state, so Host must run before the first query. The
 * last test needs no host: it compares the catalogue's letters with the window font.
 */
using TopBins.Platform;

namespace TopBins.Game.Tests.Data;

/// <summary>Which language a run speaks, and what the catalogue gives for made-up and stored texts.</summary>
public sealed class GameTextsTests
{
    private static string[] Errors() => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();

    /// <summary>
    /// A null stored value leaves the preference absent, while an empty string is written as a
    /// value, so the two cases stay distinct. Variables other than LANG read as null, so the
    /// machine running the tests cannot influence the result.
    /// </summary>
    private static HeadlessHost Host(string? stored, string? lang)
    {
        var host = new HeadlessHost(1280, 720);
        Prefs.DeleteAll();
        if (stored != null) Prefs.SetString(ProgressKeys.Idioma, stored);
        DeviceBridge.UseEnvironment(name => name == "LANG" ? lang : null);
        return host;
    }

    /// <summary>
    /// The stored code must match exactly: "ES" is reported as unknown although "es" is Spanish. An
    /// empty value counts as no choice and logs nothing.
    /// </summary>
    [Theory]
    // Nothing chosen: the device's language, Spanish for any Spanish locale.
    [InlineData(null, "es_ES.UTF-8", GameLanguage.Spanish, false)]
    [InlineData(null, "es_419", GameLanguage.Spanish, false)]
    [InlineData(null, "en_GB.UTF-8", GameLanguage.English, false)]
    [InlineData(null, "de_DE", GameLanguage.English, false)]
    [InlineData(null, "C", GameLanguage.English, false)]
    [InlineData(null, null, GameLanguage.English, false)]
    // The player's choice wins over the device.
    [InlineData("en", "es_ES", GameLanguage.English, false)]
    [InlineData("es", "en_US", GameLanguage.Spanish, false)]
    [InlineData("", "es_AR", GameLanguage.Spanish, false)]
    // A stored value this build does not know: an error line, and the device's language.
    [InlineData("fr", "es_ES", GameLanguage.Spanish, true)]
    [InlineData("ES", "en_US", GameLanguage.English, true)]
    public void TheStoredChoiceElseTheDevicesLanguage(string? stored, string? lang, GameLanguage expected, bool reported)
    {
        using var host = Host(stored, lang);
        Assert.Equal(expected, GameTexts.Language);
        // The second read makes the error count below meaningful: an unknown value must be
        // reported once, not at each read.
        Assert.Equal(expected, GameTexts.Language);
        Assert.Equal(reported ? 1 : 0, Errors().Count(e => e.StartsWith("Unknown stored language", StringComparison.Ordinal)));
    }

    [Fact]
    public void ADeviceThatCannotSayItsLanguageGetsEnglishAndOneErrorLine()
    {
        // LANG says Spanish here, so English can only come from the failed locale call.
        using var host = Host(null, "es_ES");
        DeviceBridge.Fail(DeviceCall.ConfigurationLocale, "no configuration");
        Assert.Equal("PLAY", GameTexts.Get("PLAY"));
        Assert.Equal("SETTINGS", GameTexts.Get("SETTINGS"));
        Assert.Single(Errors(), e => e.Contains("no configuration", StringComparison.Ordinal));
        // A choice made later still counts.
        GameTexts.Choose(GameLanguage.Spanish);
        Assert.Equal("JUGAR", GameTexts.Get("PLAY"));
        Assert.Equal(GameTexts.SpanishCode, Prefs.GetString(ProgressKeys.Idioma, ""));
    }

    [Theory]
    [InlineData(GameLanguage.English, "LEVEL 12", "800 coins")]
    [InlineData(GameLanguage.Spanish, "NIVEL 12", "800 monedas")]
    public void TextsMadeAtRunTimeFollowTheLanguage(GameLanguage language, string level, string price)
    {
        // The "C" locale alone would give English, so the Spanish row passes only if the stored
        // choice is used.
        using var host = Host(language == GameLanguage.Spanish ? "es" : "en", "C");
        Assert.Equal(level, GameTexts.Format("LEVEL {0}", 12));
        Assert.Equal(price, GameTexts.Format("{0} coins", 800));
    }

    [Theory]
    [InlineData("Progress cannot be saved: the save file cannot be written (the disk is full).",
        "No se puede guardar el progreso: no se puede escribir el archivo (el disco está lleno).")]
    [InlineData("Progress cannot be saved: the save file cannot be read (permission denied).",
        "No se puede guardar el progreso: no se puede leer el archivo (permiso denegado).")]
    // A sentence the catalogue does not know still tells the player something.
    [InlineData("Progress cannot be saved: the save file cannot be written (a new reason).",
        "Progress cannot be saved: the save file cannot be written (a new reason).")]
    public void TheSaveProblemIsToldInSpanish(string english, string spanish)
    {
        using var host = Host("es", "C");
        Assert.Equal(spanish, GameTexts.SaveProblem(english));
    }

    [Fact]
    public void AMissingSpanishTextShowsTheEnglishAndIsReportedOnce()
    {
        using var host = Host("es", "C");
        Assert.Equal("NOT IN THE CATALOGUE", GameTexts.Get("NOT IN THE CATALOGUE"));
        // The repeated lookup must return the key again without adding a second error line.
        Assert.Equal("NOT IN THE CATALOGUE", GameTexts.Get("NOT IN THE CATALOGUE"));
        Assert.Single(Errors(), e => e.StartsWith("No Spanish text", StringComparison.Ordinal));
    }

    [Fact]
    public void TheWindowFontHasEveryLetterOfEveryText()
    {
        var font = FontMetrics.DejaVuSans.Value;
        // The keys are themselves the English texts, so joining them with their Spanish versions
        // covers both languages.
        var texts = GameTexts.Keys.Concat(GameTexts.Keys.Select(k => GameTexts.In(GameLanguage.Spanish, k)))
            .Concat(new[] { GameTexts.OwnName(GameLanguage.English), GameTexts.OwnName(GameLanguage.Spanish) });
        // Runes keep a surrogate pair together as one code point. FontMetrics maps only the basic
        // plane, so a character above U+FFFF would be listed as missing.
        var missing = texts.SelectMany(t => t.EnumerateRunes()).Select(r => r.Value).Distinct().Where(c => !font.Has(c)).ToArray();
        Assert.Empty(missing);
        // The letters a Spanish player expects are there and are not the blank glyph.
        Assert.All("áéíóúñÑ¿¡ü".EnumerateRunes(), r => Assert.True(font.Has(r.Value) && font.Measure(r.ToString(), 20f).X > 0f, r.ToString()));
    }
}
