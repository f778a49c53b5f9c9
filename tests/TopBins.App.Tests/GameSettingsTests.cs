using TopBins.Game;
using TopBins.Platform;

namespace TopBins.App.Tests;

/// <summary>The game's settings as the app hands them over: they hold until a new engine puts the defaults back.</summary>
[Collection(StaticsCollection.Name)]
public sealed class GameSettingsTests
{
    [Fact]
    public void TheAppsSettingsHoldUntilANewEngineStartsFromTheDefaults()
    {
        var given = AppSettings.FromEnvironment(_ => null, "/home/player").Game;
        using (new HeadlessHost())
        {
            GameSettings.Current = given;
            Assert.Same(given, GameSettings.Current);
        }
        Assert.Same(given, GameSettings.Current);
        using (new HeadlessHost())
        {
            Assert.NotSame(given, GameSettings.Current);
            Assert.Equal(new GameSettings(), GameSettings.Current);
        }
    }
}
