using TopBins.Game;
using TopBins.Platform;

namespace TopBins.App.Tests;

public sealed class GameTraceTests
{
    // The trace shows the file as it stands: an absent level as "-", a damaged one as it is, not as played.
    [Theory]
    [InlineData(null, null, "nivel=- nivelTotal=- ")]
    [InlineData(0, 99, "nivel=0 nivelTotal=99 ")]
    [InlineData(7, 12, "nivel=7 nivelTotal=12 ")]
    public void TheStoreLineShowsTheLevelsAsStored(int? nivel, int? nivelTotal, string expected)
    {
        if (nivel is int n) Prefs.SetInt(ProgressKeys.Nivel, n);
        if (nivelTotal is int t) Prefs.SetInt(ProgressKeys.NivelTotal, t);

        Assert.StartsWith(expected, GameTrace.StoreLine(), StringComparison.Ordinal);
    }
}
