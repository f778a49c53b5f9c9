namespace TopBins.Game.Tests.Data;

public sealed class LevelRulesTests
{
    // The edges of every block of five levels, and past both ends (training past the last level).
    [Theory]
    [InlineData(0, 5, 500)]
    [InlineData(1, 5, 50)]
    [InlineData(2, 5, 60)]
    [InlineData(4, 5, 80)]
    [InlineData(5, 6, 90)]
    [InlineData(6, 6, 100)]
    [InlineData(10, 7, 100)]
    [InlineData(11, 7, 150)]
    [InlineData(16, 8, 200)]
    [InlineData(20, 9, 200)]
    [InlineData(21, 9, 400)]
    [InlineData(26, 10, 600)]
    [InlineData(30, 11, 600)]
    [InlineData(31, 11, 800)]
    [InlineData(36, 12, 1000)]
    [InlineData(41, 13, 1500)]
    [InlineData(45, 14, 1500)]
    [InlineData(46, 14, 2000)]
    [InlineData(50, 15, 2000)]
    [InlineData(51, 15, 500)]
    public void ALevelGrantsItsBallsAndIsMeasuredAgainstItsRow(int nivel, int balls, int maxPuntos)
    {
        Assert.Equal(balls, LevelRules.BolasEnNivel(nivel));
        Assert.Equal(maxPuntos, LevelRules.MaxPuntos(nivel));
    }

    [Fact]
    public void EveryLevelHasItsRowAndOnlyLevelsFromTheSixthShowObstacles()
    {
        var withObstacles = Enumerable.Range(1, 50).Where(n => LevelRules.Layout(n).TemplateNames.Any());
        Assert.Equal(Enumerable.Range(6, 45), withObstacles);
        // The maximum of every level, as the game's description gives them: 50 to 90 for the first
        // five, then one value for each block of five.
        int[] maxima =
        [
            50, 60, 70, 80, 90, 100, 100, 100, 100, 100, 150, 150, 150, 150, 150, 200, 200, 200, 200, 200,
            400, 400, 400, 400, 400, 600, 600, 600, 600, 600, 800, 800, 800, 800, 800,
            1000, 1000, 1000, 1000, 1000, 1500, 1500, 1500, 1500, 1500, 2000, 2000, 2000, 2000, 2000,
        ];
        Assert.Equal(maxima, Enumerable.Range(1, 50).Select(LevelRules.MaxPuntos));
        Assert.Same(ObstacleLayout.Empty, LevelRules.Layout(51));
    }
}
