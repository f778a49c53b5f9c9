using TopBins.Game;

namespace TopBins.Balance.Tests;

public sealed class BalanceReportTests
{
    [Fact]
    public void TheSameSeedGivesAByteIdenticalReport()
    {
        var options = new BalanceOptions { Runs = 2, FirstLevel = 9, LastLevel = 10, Seed = 4, Workers = 1 };
        string Report(BalanceOptions o) => BalanceReport.Html(o, Program.PlayHere(o, Program.Jobs(o)));

        string first = Report(options);
        Assert.Equal(first, Report(options));
        Assert.NotEqual(first, Report(options with { Seed = 5 }));
        // One page with its charts inline and nothing fetched.
        Assert.StartsWith("<!DOCTYPE html>", first);
        Assert.Equal(3, first.Split("<svg").Length - 1);
        Assert.DoesNotContain("http://www.w3.org/1999", first);
        Assert.DoesNotContain("src=", first);
        Assert.DoesNotContain("href=", first);
    }

    [Fact]
    public void RunsPlayedOnSeveralThreadsGiveThePageOfOneThread()
    {
        var options = new BalanceOptions { Runs = 3, FirstLevel = 9, LastLevel = 12, Seed = 7, Workers = 1 };
        string alone = BalanceReport.Html(options, Program.PlayHere(options, Program.Jobs(options)));
        var several = options with { Workers = 5 };
        var results = Program.Play(several, Program.Jobs(several));

        Assert.NotNull(results);
        Assert.Equal(alone, BalanceReport.Html(several, results!));
    }

    private static LevelSummary Level(int level, double threeStars, double twoStars, double oneStar) =>
        new(level, 10, 5, 50, "none", 50, 25, 20, 5, oneStar, twoStars, threeStars, 50, 5, 0, 0);

    [Fact]
    public void ALevelEasierThanTheOneBeforeIsMarked()
    {
        var levels = new List<LevelSummary>
        {
            Level(1, 0.9, 1.0, 1.0),   // difficulty 0.033
            Level(2, 0.5, 0.8, 1.0),   // 0.233
            Level(3, 0.6, 0.8, 1.0),   // 0.2: easier, but within the margin
            Level(4, 0.2, 0.5, 0.8),   // 0.5
            Level(5, 0.6, 0.9, 1.0),   // 0.167: well easier than level 4
            Level(7, 0.9, 1.0, 1.0),   // not the level after 5: nothing to compare with
        };
        Assert.Equal([5], BalanceReport.AgainstTrend(levels).Order());
    }

    // Each refusal names the option that made no sense, and its value.
    [Theory]
    [InlineData("--shots 0 is not understood", "--shots", "0")]
    [InlineData("--keeper-level 13 is not understood", "--keeper-level", "13")]
    [InlineData("--levels 0-3 is not understood", "--levels", "0-3")]
    [InlineData("--levels 5-2 is not understood", "--levels", "5-2")]
    [InlineData("--spread -1 is not understood", "--shots", "20", "--spread", "-1")]
    [InlineData("--out needs a value", "--out")]
    [InlineData("--colour red is not understood", "--colour", "red")]
    public void OptionsThatMakeNoSenseAreRefused(string problem, params string[] args)
    {
        Assert.False(BalanceOptions.TryParse(args, out _, out string? said));
        Assert.Equal(problem, said);
    }

    [Fact]
    public void OptionsAreRead()
    {
        Assert.True(BalanceOptions.TryParse(["--shots", "20", "--keeper-level", "6", "--out", "r.html", "--levels", "3-7", "--spread", "0.5"], out var o, out _));
        Assert.Equal((20, 6, "r.html", 3, 7, 0.5f), (o.Runs, o.KeeperLevel, o.Out, o.FirstLevel, o.LastLevel, o.Bot.Spread));
        Assert.True(BalanceOptions.TryParse([], out var d, out _));
        Assert.Equal((200, 0, 1, LevelRules.LevelCount), (d.Runs, d.KeeperLevel, d.FirstLevel, d.LastLevel));
    }
}
