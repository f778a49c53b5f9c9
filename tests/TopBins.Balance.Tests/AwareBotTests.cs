/*
 * Tests the bot's shooting at three depths: the points one exact shot is worth against hand-built
 * sights of the goal, the aims it picks in a loaded level, and whole levels played through
 * LevelRun. The hand-built cases need no engine. The others open a host, load a scene and only
 * then read its shared objects, such as the shooter, the keeper and the goal's judge. Where a
 * WorkerState is used, it is opened before the host, so the host is disposed first.
 */
using System.Numerics;
using TopBins.Game;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Balance.Tests;

public sealed class AwareBotTests
{
    private static readonly Vector3 Spot = new(0f, BallContent.Radius, -25f);

    /// <summary>
    /// A NaN keeperX, the default, stands for a goal without a keeper. Each rectangle is tagged
    /// with the kind of cover it belongs to, so one sight can mix canvas and boards.
    /// </summary>
    private static GoalSight Sight(float keeperX = float.NaN, MouthRect[]? canvas = null, MouthRect[]? boards = null, params Defender[] defenders) =>
        new((canvas ?? []).Select(r => (r, Cover.Canvas)).Concat((boards ?? []).Select(r => (r, Cover.Boards))).ToList(), defenders, keeperX);

    /// <summary>
    /// Turns the template's centre and size into left, bottom, right and top edges by going half
    /// the size each way. Going through SlotPlacement keeps these tests in step with the obstacles
    /// the levels are built from.
    /// </summary>
    private static MouthRect Slot(int k)
    {
        var (c, size) = ObstacleTemplates.SlotPlacement(k);
        return new MouthRect(c.X - size.X / 2, c.Y - size.Y / 2, c.X + size.X / 2, c.Y + size.Y / 2);
    }

    /// <summary>
    /// Spans the goal from post to post up to 1.22, so an aim at height 0.8 hits it, while one at
    /// 2.02 passes 0.8 above its edge.
    /// </summary>
    private static readonly MouthRect LowerHalf = new(-3.66f, 0f, 3.66f, 1.22f);
    /// <summary>
    /// Stands 9 units in front of Spot on the way to the goal. With the goal mouth near z 0, a
    /// straight shot at x 3.2 is already about 3.2 * 9 / 25 = 1.15 to the side when it passes and
    /// gets by; one at x -0.4 is only 0.14 to the side and does not.
    /// </summary>
    private static readonly Defender InLine = new(0f, -16f, 0.26f, 1.8f);

    /// <summary>
    /// A covered or blocked target is worth 0, and so is one outside the post. The keeper only
    /// discounts: a shot at its feet keeps the area's 10 points times KeeperFloor. The other rows
    /// expect the full value of the area that is hit.
    /// </summary>
    public static TheoryData<string, GoalSight, float, float, float> ExactShots => new()
    {
        // what, sight, target x, target height, points the exact shot brings
        { "top corner, nothing in the way", Sight(), 2.97f, 1.98f, 100f },
        { "at the keeper's feet", Sight(keeperX: 0f), 0f, 0.8f, 10f * AwareAim.KeeperFloor },
        { "low through a defender", Sight(defenders: InLine), 0f, 0.8f, 0f },
        { "over a standing defender, under its jump", Sight(defenders: InLine), -0.4f, 2.2f, 0f },
        { "beside the defender", Sight(defenders: InLine), 3.2f, 0.75f, 25f },
        { "into the canvas", Sight(canvas: [Slot(3)]), 2.97f, 1.98f, 0f },
        { "the other corner beside it", Sight(canvas: [Slot(3)]), -2.97f, 1.98f, 100f },
        { "into the boards", Sight(boards: [LowerHalf]), -1.3f, 0.8f, 0f },
        { "over the boards", Sight(boards: [LowerHalf]), 0.6f, 2.02f, 50f },
        { "outside the post", Sight(), 3.8f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(ExactShots))]
    public void AnExactShotScoresOnlyWhatItCanReach(string what, GoalSight sight, float x, float y, float points)
    {
        float speed = 24f;
        // The points are a product of floats, so they are compared within a thousandth and not for
        // equality.
        Assert.True(MathF.Abs(points - AwareAim.Scores(sight, ShotFlight.For(Spot, new Vector2(x, y), 0f, 0f, speed))) < 1e-3f, what);
    }

    [Fact]
    public void TheAreasAreTheOnesTheGoalDecides()
    {
        // GoalSight.AreaAt repeats in plain numbers what the scene's judge decides, and the bot
        // relies on the two agreeing. Changing an area's border in one place only makes this grid
        // of points, 0.1 apart, fail.
        using var host = new HeadlessHost(1280, 720, seed: 3);
        TopBins.Game.Scenes.GameScenes.RegisterAll();
        host.LoadScene(SceneNames.GameScene);
        var judge = GoalDetermine.share!;
        for (float x = -3.5f; x <= 3.5f; x += 0.1f)
            for (float y = 0.1f; y <= 2.3f; y += 0.1f)
                Assert.Equal(judge.Classify(new Vector3(x, y, 0.5f)), GoalSight.AreaAt(x, y));
    }

    /// <summary>
    /// Taken from the level rules, so a level that gains or loses its canvas sheet joins or leaves
    /// the cases by itself.
    /// </summary>
    public static TheoryData<int> CanvasLevels => new(Enumerable.Range(1, LevelRules.LevelCount).Where(n => LevelRules.Layout(n).HasSheet));

    /// <summary>From spots all over the pitch, every aim of the aware bot keeps the whole ball off the slots the level's canvas covers.</summary>
    [Theory]
    [MemberData(nameof(CanvasLevels))]
    public void TheAwareBotNeverAimsAtASlotTheCanvasCovers(int level)
    {
        using var state = WorkerState.Open();
        using var host = LevelRun.Open(level, LevelRun.SeedFor(2, level, 0), 0);
        var shooter = Shoot.share!;
        var bot = new ShotBot(level, new BotSettings(), BotKind.Aware);
        var covered = LevelRules.Layout(level).LonaSlots.Select(Slot).ToList();
        var aims = new HashSet<Vector2>();
        for (int turn = 0; turn < 6; turn++)
        {
            // Each turn resets the shooter and lets 15 frames pass before the sight is read, so
            // that ball, defenders and sight belong to the same turn. Six turns of 30 plans give
            // 180 aims a level.
            shooter.reset();
            host.StepFrames(15);
            var sight = GoalSight.Read();
            // Guards the checks below: if the sight missed a canvas slot, the bot would be judged
            // on a goal it had not fully seen.
            Assert.Equal(covered.Count, sight.Covered.Count(c => c.cover == Cover.Canvas));
            for (int i = 0; i < 30; i++)
            {
                // Only the aim is worked out here; no ball is kicked, so all 30 plans of a turn
                // start from the same spot.
                var shot = bot.Aim(bot.Plan(), sight, shooter._ball.Transform.Position, shooter._zVelocity);
                aims.Add(shot.Target);
                // Overlaps is given the ball's radius, so an aim whose centre clears the slot but
                // whose edge touches it still fails.
                foreach (var slot in covered)
                    Assert.False(slot.Overlaps(shot.Target.X, shot.Target.Y, BallContent.Radius), $"level {level} aimed at {shot.Target}, on the canvas {slot}");
            }
        }
        // Without this, a bot stuck on one open point would pass the loop above.
        Assert.True(aims.Count > 1, "the bot should vary where it shoots");
    }

    /// <summary>With no keeper and no errors, the aware bot puts every ball through the open slots of a canvas level.</summary>
    [Theory]
    [InlineData(31)]
    [InlineData(33)]
    [InlineData(35)]
    public void AtZeroSpreadTheAwareBotScoresThroughTheOpenSlots(int level)
    {
        using var state = WorkerState.Open();
        using var host = LevelRun.Open(level, LevelRun.SeedFor(3, level, 0), 0);
        // The keeper is switched off through its root object after the level is open, which leaves
        // only the covers and the obstacles to stop a ball.
        GoalKeeper.share!.Transform.Root.GameObject.SetActive(false);
        var shots = new List<(BotShot shot, bool goal, Area area)>();

        var result = LevelRun.PlayLoaded(host, level, 0, new ShotBot(9, new BotSettings { Spread = 0f }, BotKind.Aware), shots: shots);

        // Every ball, or as many as it takes to fill the bar.
        Assert.True(shots.Count == LevelRules.BolasEnNivel(level) || result.Stars == 3, $"{shots.Count} shots, {result.Stars} stars");
        // Closed marks a shot for which the bot found nothing open, so it must be false even
        // though the ball went in.
        Assert.All(shots, s => Assert.Equal((true, false), (s.goal, s.shot.Closed)));
        Assert.Equal(0, result.Canvas);
    }

    /// <summary>
    /// Level 44 in 200 runs: the aware bot scores, or else it found nothing open on any shot and
    /// the level's row of the report says so in one line.
    /// </summary>
    [Fact]
    public void Level44ScoresOrTheReportSaysWhyOnItsRow()
    {
        // Half the processors, but at least one worker and at most eight: a single processor gives
        // 1 / 2 = 0, which is raised to 1.
        var o = new BalanceOptions { Runs = 200, FirstLevel = 44, LastLevel = 44, Bots = [BotKind.Aware], Workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8) };
        var results = Program.Play(o, Program.Jobs(o));

        Assert.NotNull(results);
        Assert.Equal(200, results!.Count);
        // One goal in the 200 runs settles the matter. The report is examined only when there was
        // none.
        if (results.Sum(r => r.Goals) > 0) return;
        Assert.All(results, r => Assert.Equal(r.Shots, r.Closed));
        // Single needs exactly one line that starts with the flagged row, so the report has to
        // keep a level's whole row on one line of the page.
        var row = BalanceReport.Html(o, results).Split('\n').Single(line => line.StartsWith("<tr class=\"flag\"><td>44</td>", StringComparison.Ordinal));
        Assert.Contains("nothing open: the canvas (slots 0 1 2 3 4 7) and the boards (Barrera_Porteria_1_1) cover the whole goal mouth", row);
    }
}
