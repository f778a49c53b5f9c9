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
    public void EveryLevelHasARowAndOnlyLevelsFromTheSixthShowObstacles()
    {
        var withObstacles = Enumerable.Range(1, LevelRules.LevelCount).Where(n => LevelRules.Layout(n).TemplateNames.Any());
        Assert.Equal(Enumerable.Range(LevelRules.FirstLevelWithObstacles, LevelRules.LevelCount - LevelRules.FirstLevelWithObstacles + 1), withObstacles);
        Assert.All(Enumerable.Range(1, LevelRules.LevelCount), n => Assert.NotEqual(LevelRules.DefaultMaxPuntos, LevelRules.MaxPuntos(n)));
        Assert.Same(ObstacleLayout.Empty, LevelRules.Layout(LevelRules.LevelCount + 1));
    }
}
