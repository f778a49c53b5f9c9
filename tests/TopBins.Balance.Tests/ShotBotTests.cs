/*
 * Tests the bot's plans and where its balls end up. One test plays level 1 without errors, once
 * for each target area, and compares the planned area with the one the goal reports. The other
 * plays nothing: it draws many plans at several spreads and checks the statistics of their errors,
 * bends and chosen areas.
 */
using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Balance.Tests;

public sealed class ShotBotTests
{
    /// <summary>
    /// Read from the bot's own target table, so an area added there is played here too.
    /// </summary>
    public static TheoryData<Area> Areas => new(ShotBot.Targets.Keys);

    /// <summary>With no keeper and no obstacles, a bot that never errs puts every ball of the level in the area it aims at, from every spot.</summary>
    [Theory]
    [MemberData(nameof(Areas))]
    public void AtZeroSpreadTheBotScoresWhereItAimsOnAnEmptyLevel(Area aim)
    {
        using var host = new HeadlessHost(1280, 720, seed: 11);
        Prefs.SetInt(ProgressKeys.Publicidad, 1);
        GameScenes.RegisterAll();
        host.LoadScene(SceneNames.GameScene);
        // Done after the scene is loaded, since the shared keeper belongs to it. With the keeper
        // off, nothing but the bot can spoil a shot.
        GoalKeeper.share!.Transform.Root.GameObject.SetActive(false);
        var shots = new List<(BotShot shot, bool goal, Area area)>();

        // The aim argument fixes the area for the whole level in place of the bot's own choice,
        // and shots collects every ball for the checks below.
        var result = LevelRun.PlayLoaded(host, 1, 0, new ShotBot(3, new BotSettings { Spread = 0f }), aim: aim, shots: shots);

        Assert.NotEmpty(shots);
        Assert.All(shots, s => Assert.Equal((aim, true, aim), (s.shot.Aim, s.goal, s.area)));
        Assert.Equal(shots.Count, result.Goals);
        Assert.True(CanvasGameControl.instance!.mostrado, "the level should have reached its results panel");
    }

    [Fact]
    public void ErrorsGrowWithTheSpreadAndBendsOnlyComeWithIt()
    {
        // Every spread starts from the same seed, so the sets of 400 plans differ through the
        // spread and not through luck.
        BotShot[] Plans(float spread)
        {
            var bot = new ShotBot(5, new BotSettings { Spread = spread });
            return Enumerable.Range(0, 400).Select(_ => bot.Plan()).ToArray();
        }
        // The root mean square is taken about zero and not about the mean, so a constant pull to
        // one side counts as error too.
        double Rms(IEnumerable<float> v) => Math.Sqrt(v.Average(x => (double)x * x));
        var exact = Plans(0f);
        Assert.All(exact, s => Assert.Equal((0f, 0f, 0f), (s.AngleError, s.LengthError, s.Bend)));
        var typical = Plans(1f);
        var wild = Plans(2f);
        Assert.InRange(Rms(typical.Select(s => s.AngleError)), 1.2, 2.0);
        // Twice the spread should give about twice the error; the range leaves 0.3 either way for
        // chance.
        Assert.InRange(Rms(wild.Select(s => s.AngleError)) / Rms(typical.Select(s => s.AngleError)), 1.7, 2.3);
        // Between 80 and 160 of the 400 plans may carry a bend.
        Assert.InRange(typical.Count(s => s.Bend != 0f) / 400.0, 0.2, 0.4);
        // Every area is tried, the corners most.
        var counts = typical.GroupBy(s => s.Aim).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(6, counts.Count);
        Assert.True(counts[Area.CornerLeft] > counts[Area.Left] && counts[Area.CornerRight] > counts[Area.Right]);
    }
}
