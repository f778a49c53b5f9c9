/*
 * Tests the balance report from the runs to the page, along with the command line that sets the
 * runs up. The tests that play turn options into jobs with Program.Jobs, run them with PlayHere or
 * on workers with Play, and hand the results to BalanceReport. The tests of flags and trend skip
 * the playing and feed hand-made LevelSummary figures straight to the report's rules.
 */
using TopBins.Game;

namespace TopBins.Balance.Tests;

public sealed class BalanceReportTests
{
    [Fact]
    public void TheSameSeedGivesAByteIdenticalReport()
    {
        var options = new BalanceOptions { Runs = 2, FirstLevel = 9, LastLevel = 10, Seed = 4, Workers = 1 };
        // Plays all the jobs anew on each call, so equal pages show that the playing repeats
        // itself as well as the formatting.
        string Report(BalanceOptions o) => BalanceReport.Html(o, Program.PlayHere(o, Program.Jobs(o)));

        string first = Report(options);
        Assert.Equal(first, Report(options));
        // A report that ignored what happened in the runs would pass the equality above but not
        // this.
        Assert.NotEqual(first, Report(options with { Seed = 5 }));
        // One page with its charts inline and nothing fetched.
        Assert.StartsWith("<!DOCTYPE html>", first);
        // Split gives one piece more than there are charts, hence the subtraction.
        Assert.Equal(3, first.Split("<svg").Length - 1);
        Assert.DoesNotContain("http://www.w3.org/1999", first);
        Assert.DoesNotContain("src=", first);
        Assert.DoesNotContain("href=", first);
    }

    [Fact]
    public void RunsPlayedOnSeveralThreadsGiveThePageOfOneThread()
    {
        var options = new BalanceOptions { Runs = 2, FirstLevel = 30, LastLevel = 32, Seed = 7, Workers = 1, KeeperLevels = [0, 12] };
        string alone = BalanceReport.Html(options, Program.PlayHere(options, Program.Jobs(options)));
        // Only the worker count differs, and the page is later built from these options. Neither
        // that count nor the order in which workers finish may therefore show on the page.
        var several = options with { Workers = 5 };
        var results = Program.Play(several, Program.Jobs(several));

        Assert.NotNull(results);
        Assert.Equal(alone, BalanceReport.Html(several, results!));
        // Both bots against both keepers, and a chart of the keeper's level over the three charts of each keeper level.
        Assert.Equal(3 * 2 * 2 * 2, results!.Count);
        // Two keeper levels with three charts each, plus the one that compares them: 7 in all.
        Assert.Equal(1 + 2 * 3, alone.Split("<svg").Length - 1);
    }

    /// <summary>The same runs, the same errors: a bot that looks first scores more where the goal mouth is half covered.</summary>
    [Fact]
    public void TheAwareBotBeatsTheNaiveOneWhereTheCanvasStands()
    {
        // Bots is left at its default, which holds both kinds, so each bot plays the same levels
        // from the same seed.
        var o = new BalanceOptions { Runs = 12, FirstLevel = 33, LastLevel = 34, Seed = 3, Workers = 4 };
        var levels = BalanceReport.Summarize(Program.Play(o, Program.Jobs(o))!);
        foreach (int n in new[] { 33, 34 })
        {
            var naive = levels.Single(l => l.Level == n && l.Bot == BotKind.Naive);
            var aware = levels.Single(l => l.Level == n && l.Bot == BotKind.Aware);
            // The margin is in absolute rate: if the naive bot scores 0.30 of its shots, the aware
            // one has to pass 0.45.
            Assert.True(aware.GoalRate > naive.GoalRate + 0.15, $"level {n}: aware {aware.GoalRate:0.00}, naive {naive.GoalRate:0.00}");
            Assert.True(aware.Canvas < naive.Canvas, $"level {n}: the aware bot should hit the canvas less");
        }
    }

    /// <summary>
    /// Only the star rates matter to the trend; the other figures are filler. The rates are taken
    /// here from three stars down to one, but LevelSummary wants them from one up to three.
    /// </summary>
    private static LevelSummary Level(int level, double threeStars, double twoStars, double oneStar) =>
        new(level, 0, BotKind.Aware, 10, 5, 50, "none", 50, 25, 20, 5, oneStar, twoStars, threeStars, 50, 5, 0, 0, 0, 0, 100);

    /// <summary>
    /// Shots are fixed at 1000 whatever the level, so a count of 100 reads as 10.0% in the note.
    /// The level still matters, because its balls, points and layout come from LevelRules.
    /// </summary>
    private static LevelSummary Flagged(BotKind bot, double oneStar, int goals, int saved = 0, int wall = 0, int boards = 0, int canvas = 0, int closed = 0, int level = 41, int openPoints = 100) =>
        new(level, 0, bot, 100, LevelRules.BolasEnNivel(level), LevelRules.MaxPuntos(level), "x", 1000, goals, 0, 0, oneStar, 0, 0, 0, saved, wall, boards, canvas, closed, openPoints);

    /// <summary>
    /// Misses that no counter explains are reported as wide or high: in the first row 1000 - 300
    /// goals - 100 saved - 400 wall - 50 canvas leaves 150, or 15.0%. Closed shots are not a kind
    /// of miss and get a clause of their own. A level is out of reach when balls times the best
    /// open area fall short of one star, as 11 * 25 = 275 does against 320.
    /// </summary>
    public static TheoryData<string, LevelSummary, string?> Flags => new()
    {
        // what, the level's figures, the start of its note (null: not flagged)
        { "one star in 1 run of 10", Flagged(BotKind.Aware, 0.099, 300, saved: 100, wall: 400, canvas: 50), "one star in 9.9% of runs, 30.0% of shots in; misses: the wall 40.0%, wide or high 15.0%, the keeper 10.0%, the canvas 5.0%" },
        { "one star in 10 % is enough", Flagged(BotKind.Aware, 0.10, 300), null },
        { "stars but no goal", Flagged(BotKind.Aware, 0.5, 0, wall: 1000), "one star in 50.0% of runs, 0.0% of shots in; misses: the wall 100.0%" },
        { "the naive bot's figures flag nothing", Flagged(BotKind.Naive, 0, 0), null },
        { "nothing open", Flagged(BotKind.Aware, 0, 0, boards: 900, canvas: 100, closed: 1000, level: 44, openPoints: 0), "nothing open: the canvas (slots 0 1 2 3 4 7) and the boards (Barrera_Porteria_1_1) cover the whole goal mouth" },
        { "open, but never enough", Flagged(BotKind.Aware, 0, 700, level: 31, openPoints: 25), "out of reach: the open part of the goal mouth scores at most 25 a goal, so 11 balls make at most 275 points and one star needs 320" },
        { "partly closed", Flagged(BotKind.Aware, 0.02, 100, closed: 250), "one star in 2.0% of runs, 10.0% of shots in; misses: wide or high 90.0%; no clear shot past the wall and the covers for 25.0% of shots" },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void ALevelTheAwareBotCannotPlayIsFlaggedWithWhatStoppedIt(string what, LevelSummary level, string? note)
    {
        // A null note means the level must not be flagged, and then its explanation is not asked
        // for. Otherwise the note is compared by its beginning only, so text may follow it.
        Assert.True(BalanceReport.Unplayable(level) == (note != null), what);
        if (note != null) Assert.StartsWith(note, BalanceReport.Why(level));
    }

    [Fact]
    public void ALevelEasierThanTheOneBeforeIsMarked()
    {
        // Difficulty is one less the mean of the three star rates: level 2 gives 1 - (0.5 + 0.8 +
        // 1.0) / 3 = 0.233. A level is marked when it falls well below the one numbered just
        // before it. From 2 to 3 the drop is 0.033 and is let pass; from 4 to 5 it is 0.333 and is
        // marked.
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
    [InlineData("--bot clever is not understood", "--bot", "clever")]
    [InlineData("--keeper-levels 0,13 is not understood", "--keeper-levels", "0,13")]
    [InlineData("--keeper-levels 1,,2 is not understood", "--keeper-levels", "1,,2")]
    [InlineData("--keeper-levels -1 is not understood", "--keeper-levels", "-1")]
    public void OptionsThatMakeNoSenseAreRefused(string problem, params string[] args)
    {
        // Valid options ahead of a bad one do not save the line, as the case with --shots 20
        // before --spread -1 shows. An empty item inside a list is refused and not skipped.
        Assert.False(BalanceOptions.TryParse(args, out _, out string? said));
        Assert.Equal(problem, said);
    }

    [Fact]
    public void OptionsAreRead()
    {
        // --shots fills Runs, and a single --keeper-level ends up as a list of one.
        Assert.True(BalanceOptions.TryParse(["--shots", "20", "--keeper-level", "6", "--out", "r.html", "--levels", "3-7", "--spread", "0.5"], out var o, out _));
        Assert.Equal((20, "6", "r.html", 3, 7, 0.5f), (o.Runs, string.Join(",", o.KeeperLevels), o.Out, o.FirstLevel, o.LastLevel, o.Bot.Spread));
        // Repeated keeper levels are dropped and the rest keep the order they were typed in:
        // 12,0,12,2 becomes 12,0,2.
        Assert.True(BalanceOptions.TryParse(["--keeper-levels", "12,0,12,2", "--bot", "aware"], out var k, out _));
        Assert.Equal(("12,0,2", "Aware"), (string.Join(",", k.KeeperLevels), string.Join(",", k.Bots)));
        // No arguments at all is a valid command line and gives the defaults.
        Assert.True(BalanceOptions.TryParse([], out var d, out _));
        Assert.Equal((100, "0", "Naive,Aware", 1, LevelRules.LevelCount), (d.Runs, string.Join(",", d.KeeperLevels), string.Join(",", d.Bots), d.FirstLevel, d.LastLevel));
    }
}
