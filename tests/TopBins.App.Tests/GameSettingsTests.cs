using TopBins.Game;
using TopBins.Platform;

namespace TopBins.App.Tests;

/// <summary>The game's settings as the app hands them over: they hold until a new engine puts the defaults back.</summary>
public sealed class GameSettingsTests
{
    [Fact]
    public void TheAppsSettingsBelongToTheEngineTheyWereGivenTo()
    {
        var given = AppSettings.FromEnvironment(_ => null, "/home/player").Game;
        var host = new HeadlessHost();
        GameSettings.Current = given;
        Assert.Same(given, GameSettings.Current);

        // Another engine, on another thread meanwhile, starts from the defaults and leaves these alone.
        GameSettings? there = null;
        var other = new Thread(() =>
        {
            using (new HeadlessHost()) there = GameSettings.Current;
        });
        other.Start();
        other.Join();
        Assert.Equal(new GameSettings(), there);
        Assert.Same(given, GameSettings.Current);

        // The next engine on this thread starts from the defaults too.
        host.Dispose();
        using (new HeadlessHost())
        {
            Assert.NotSame(given, GameSettings.Current);
            Assert.Equal(new GameSettings(), GameSettings.Current);
        }
    }
}
