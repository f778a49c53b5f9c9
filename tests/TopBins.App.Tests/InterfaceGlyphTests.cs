using TopBins.Game;
using TopBins.Platform.Desktop;

namespace TopBins.App.Tests;

/// <summary>The window rasterises only the characters it is asked for: every letter of every interface text must be among them.</summary>
public sealed class InterfaceGlyphTests
{
    [Fact]
    public void TheWindowFontCarriesEveryLetterOfBothLanguages()
    {
        var loaded = RaylibCanvasPainter.LoadedCodepoints.ToHashSet();
        var texts = GameTexts.Keys.Concat(GameTexts.Keys.Select(k => GameTexts.In(GameLanguage.Spanish, k)))
            .Append(GameTexts.OwnName(GameLanguage.English)).Append(GameTexts.OwnName(GameLanguage.Spanish));
        var missing = texts.SelectMany(t => t.EnumerateRunes()).Select(r => r.Value).Where(c => !loaded.Contains(c)).Distinct()
            .Select(c => char.ConvertFromUtf32(c)).ToArray();
        Assert.Empty(missing);
        Assert.All("áéíóúüñÁÉÍÓÚÑ¿¡", c => Assert.Contains((int)c, loaded));
    }
}
