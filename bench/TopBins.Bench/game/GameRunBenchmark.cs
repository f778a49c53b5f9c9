using System.Diagnostics;
using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Bench.Game;

/// <summary>
/// The game scene played by script in the headless host as fast as it runs: simulated seconds per
/// wall-clock second for 100 shots, and for a whole level (level 10) through to its results panel.
/// </summary>
public static class GameRunBenchmark
{
    private const float FrameTime = 1f / 60f;

    /// <summary>The game scene as it was before the predictive keeper: the kick's trigger volumes pick the dive.</summary>
    private const string TriggerKeeperScene = "GameScene with the trigger keeper";

    private static void BuildWithTriggerKeeper()
    {
        int nivel = LevelProgress.Nivel;
        ContentPart.Build();
        AdPart.Build();
        PitchPart.Build();
        var goal = GoalPart.Build();
        var ball = BallPart.Build();
        var keeper = TriggerKeeperPart.Build();
        WallPart.Build(goal);
        CameraPart.Build(keeper.Figure, goal);
        var ui = InterfacePart.Build(nivel);
        // The kick plays the dive its volume names on this keeper's animator.
        LevelRunPart.Build(ball, goal, nivel, ui).Shooter.GKAnimation = keeper.Animator;
    }

    [Benchmark("game-shots")]
    public static void Shots(BenchReport report)
    {
        Prefs.UseTemporaryFile();
        // Warm up, then measure each variant in turn, three times.
        WarmUp(() =>
        {
            RunShots(10, GameScene.Name);
            RunShots(10, GameScene.Name, recorder: false);
            RunShots(10, TriggerKeeperScene);
        });
        // The bare world's recording comes from a play of its own, so that recording costs no measured play anything.
        var twin = RunShots(100, GameScene.Name, record: true).twin!;
        WarmUp(() => twin.Replay());
        var game = new List<double>();
        var noRecorder = new List<double>();
        var trigger = new List<double>();
        var bare = new List<double>();
        var ratios = new List<double>();
        var recorderShares = new List<double>();
        long allocatedOn = 0, allocatedOff = 0;
        (int shots, int verdicts, int goals, double simulated, double wall) last = default, lastTrigger = default;
        for (int run = 0; run < Rounds; run++)
        {
            Settle();
            (last, _, allocatedOn) = RunShots(100, GameScene.Name);
            Settle();
            double bareWall = twin.Replay();
            Settle();
            var (off, _, offAllocated) = RunShots(100, GameScene.Name, recorder: false);
            allocatedOff = offAllocated;
            Settle();
            lastTrigger = RunShots(100, TriggerKeeperScene).result;
            game.Add(last.simulated / last.wall);
            noRecorder.Add(off.simulated / off.wall);
            trigger.Add(lastTrigger.simulated / lastTrigger.wall);
            bare.Add(twin.Seconds / bareWall);
            ratios.Add(last.wall / bareWall);
            recorderShares.Add(100.0 * (1.0 - off.wall / last.wall));
        }
        report.Line($"{GameScene.Name}: {last.shots} shots, {last.verdicts} verdicts ({last.goals} goals), {last.simulated:0.0} s simulated; " +
                    $"with the trigger keeper {lastTrigger.verdicts} verdicts ({lastTrigger.goals} goals), {lastTrigger.simulated:0.0} s");
        report.Line($"bare Jitter2 twin: {twin.Steps} fixed steps, {twin.Seconds:0.0} s simulated");
        report.Line($"simulated seconds per wall-clock second (min / median / max of {Rounds}), load {Load()}:");
        report.Line($"  predictive keeper            {Spread(game, "0")}");
        report.Line($"  predictive, recorder off     {Spread(noRecorder, "0")}");
        report.Line($"  trigger keeper               {Spread(trigger, "0")}");
        report.Line($"  bare Jitter2, same bodies    {Spread(bare, "0")}");
        // On a shared machine the best of each is the one least disturbed: the figures to hold are taken from those.
        report.Line($"game's time to bare Jitter2's: {Spread(ratios, "0.00")}; best against best {bare.Max() / game.Max():0.00} (goal at most 1.5)");
        report.Line($"the recorder's share of a frame: {Spread(recorderShares, "0.0")} %; best against best {100.0 * (1.0 - game.Max() / noRecorder.Max()):0.0} % (goal a few per cent)");
        report.Line($"allocated in a 100-shot play: {allocatedOn / 1e6:0.0} MB with the recorder, {allocatedOff / 1e6:0.0} MB without");
        report.Line($"predictive against trigger keeper: {100.0 * (BenchReport.Median(game) / BenchReport.Median(trigger) - 1.0):+0.0;-0.0} % (medians)");
    }

    // Rounds of each variant in turn.
    private const int Rounds = 5;

    internal static string Spread(List<double> values, string format)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return $"{sorted[0].ToString(format)} / {BenchReport.Median(sorted).ToString(format)} / {sorted[^1].ToString(format)}";
    }

    internal static string Load() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>
    /// Plays for a few seconds first, so the measured run is the optimised code a player's session
    /// settles into: the runtime compiles a method quickly at its first call and again, optimised, once
    /// it has been called often, a moment later and on another thread.
    /// </summary>
    private static void WarmUp(Action play)
    {
        var clock = Stopwatch.StartNew();
        do play();
        while (clock.Elapsed.TotalSeconds < WarmUpSeconds);
    }

    private const double WarmUpSeconds = 3;

    /// <summary>
    /// Before each measured play or replay: the garbage of what ran before is collected, so neither
    /// side pays for the other's (the game allocates, the twin next to nothing).
    /// </summary>
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static ((int shots, int verdicts, int goals, double simulated, double wall) result, BareTwin? twin, long allocated) RunShots(
        int count, string scene, bool recorder = true, bool record = false)
    {
        using var host = new HeadlessHost(1280, 720, FrameTime, seed: 5);
        Prefs.DeleteAll();
        Prefs.SetInt(ProgressKeys.Nivel, 50);
        Prefs.SetInt(ProgressKeys.Publicidad, 1);
        GameScenes.RegisterAll();
        SceneManager.Register(TriggerKeeperScene, BuildWithTriggerKeeper);
        host.LoadScene(scene);
        host.Step();
        // A long budget and an unreachable maximum keep the level going for every shot.
        BallTarget.share!.numTiros = 1_000_000;
        GoalDetermine.share!.maxPuntosNivel = 1e9f;
        if (!recorder && LevelRecorder.share is { } levelRecorder) levelRecorder.Enabled = false;
        var driver = new ShotDriver(host.Script, 11);
        driver.Listen();
        int goals = 0;
        GoalDetermine.EventFinishShoot += (isGoal, _) => { if (isGoal) goals++; };
        var twin = record ? BareTwin.Record(host.Engine) : null;
        double startTime = Time.SinceStartPrecise;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        while (driver.Verdicts < count)
        {
            driver.BeforeFrame();
            host.Step();
        }
        double wall = clock.Elapsed.TotalSeconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        twin?.Stop();
        return ((driver.Shots, driver.Verdicts, goals, Time.SinceStartPrecise - startTime, wall), twin, allocated);
    }

    [Benchmark("game-level")]
    public static void Level(BenchReport report)
    {
        Prefs.UseTemporaryFile();
        WarmUp(() => RunLevel(10));
        var twin = RunLevel(10, record: true).twin!;
        WarmUp(() => twin.Replay());
        var rates = new List<double>();
        var bare = new List<double>();
        var ratios = new List<double>();
        (int shots, double simulated, double wall) middle = default;
        for (int run = 0; run < 3; run++)
        {
            // A level lasts a few hundredths of a second here: the middle of nine plays steadies each figure.
            // Each play and its twin's replay in turn, so both see the machine as it is in those moments.
            var plays = new List<(int shots, double simulated, double wall)>();
            var bareWalls = new List<double>();
            for (int i = 0; i < 9; i++)
            {
                Settle();
                plays.Add(RunLevel(10).result);
                Settle();
                bareWalls.Add(twin.Replay());
            }
            plays.Sort((a, b) => (a.simulated / a.wall).CompareTo(b.simulated / b.wall));
            bareWalls.Sort();
            middle = plays[plays.Count / 2];
            double bareWall = bareWalls[bareWalls.Count / 2];
            rates.Add(middle.simulated / middle.wall);
            bare.Add(twin.Seconds / bareWall);
            ratios.Add(middle.wall / bareWall);
        }
        report.Line($"level 10: {middle.shots} shots to the results panel, {middle.simulated:0.0} s simulated; bare Jitter2 twin {twin.Steps} fixed steps, {twin.Seconds:0.0} s");
        report.Line($"simulated seconds per wall-clock second (min / median / max of 3, each the middle of 9 plays), load {Load()}:");
        report.Line($"  the game                     {Spread(rates, "0")} (goal at least 1000)");
        report.Line($"  bare Jitter2, same bodies    {Spread(bare, "0")}");
        report.Line($"game's time to bare Jitter2's: {Spread(ratios, "0.00")} (goal at most 1.5)");
    }

    private static ((int shots, double simulated, double wall) result, BareTwin? twin) RunLevel(int nivel, bool record = false)
    {
        using var host = new HeadlessHost(1280, 720, FrameTime, seed: 3);
        Prefs.DeleteAll();
        Prefs.SetInt(ProgressKeys.Nivel, nivel);
        Prefs.SetInt(ProgressKeys.Publicidad, 1);
        GameScenes.RegisterAll();
        host.LoadScene(GameScene.Name);
        var driver = new ShotDriver(host.Script, 17);
        var twin = record ? BareTwin.Record(host.Engine) : null;
        var clock = Stopwatch.StartNew();
        var canvas = CanvasGameControl.instance!;
        while (!(canvas.mostrado && canvas.PanelFinJuego.ActiveSelf) && Time.SinceStart < 600f)
        {
            driver.BeforeFrame();
            host.Step();
        }
        host.RunFor(2f); // the stars light and pay
        double wall = clock.Elapsed.TotalSeconds;
        twin?.Stop();
        return ((driver.Shots, Time.SinceStartPrecise, wall), twin);
    }
}
