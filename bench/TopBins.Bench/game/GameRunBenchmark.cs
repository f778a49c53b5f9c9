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
        // Warm up, then measure each keeper, alternating; the best of three runs each.
        WarmUp(() =>
        {
            RunShots(10, GameScene.Name);
            RunShots(10, TriggerKeeperScene);
        });
        double predictive = 0, trigger = 0;
        for (int run = 0; run < 3; run++)
        {
            foreach (string scene in new[] { GameScene.Name, TriggerKeeperScene })
            {
                var (shots, verdicts, goals, simulated, wall) = RunShots(100, scene);
                double rate = simulated / wall;
                if (run == 2) report.Line($"{scene}: {shots} shots, {verdicts} verdicts ({goals} goals): {simulated:0.0} s simulated in {wall:0.00} s, {rate:0} simulated s per s");
                if (scene == GameScene.Name) predictive = Math.Max(predictive, rate);
                else trigger = Math.Max(trigger, rate);
            }
        }
        report.Line($"{predictive:0} simulated seconds per wall-clock second with the predictive keeper (goal at least 1000), " +
                    $"{trigger:0} with the trigger keeper: {100.0 * (predictive / trigger - 1.0):+0.0;-0.0} % (goal within 10 %)");
    }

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

    private static (int shots, int verdicts, int goals, double simulated, double wall) RunShots(int count, string scene)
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
        var driver = new ShotDriver(host.Script, 11);
        driver.Listen();
        int goals = 0;
        GoalDetermine.EventFinishShoot += (isGoal, _) => { if (isGoal) goals++; };
        double startTime = Time.SinceStartPrecise;
        var clock = Stopwatch.StartNew();
        while (driver.Verdicts < count)
        {
            driver.BeforeFrame();
            host.Step();
        }
        return (driver.Shots, driver.Verdicts, goals, Time.SinceStartPrecise - startTime, clock.Elapsed.TotalSeconds);
    }

    [Benchmark("game-level")]
    public static void Level(BenchReport report)
    {
        Prefs.UseTemporaryFile();
        WarmUp(() => RunLevel(10));
        // A level lasts a few hundredths of a second here: the middle of nine plays steadies the figure.
        var plays = Enumerable.Range(0, 9).Select(_ => RunLevel(10)).OrderBy(p => p.simulated / p.wall).ToList();
        var (shots, simulated, wall) = plays[plays.Count / 2];
        report.Line($"level 10: {shots} shots to the results panel, {simulated:0.0} s simulated in {wall:0.000} s (the middle of {plays.Count} plays)");
        report.Line($"{simulated / wall:0} simulated seconds per wall-clock second (goal at least 1000)");
    }

    private static (int shots, double simulated, double wall) RunLevel(int nivel)
    {
        using var host = new HeadlessHost(1280, 720, FrameTime, seed: 3);
        Prefs.DeleteAll();
        Prefs.SetInt(ProgressKeys.Nivel, nivel);
        Prefs.SetInt(ProgressKeys.Publicidad, 1);
        GameScenes.RegisterAll();
        host.LoadScene(GameScene.Name);
        var driver = new ShotDriver(host.Script, 17);
        var clock = Stopwatch.StartNew();
        var canvas = CanvasGameControl.instance!;
        while (!(canvas.mostrado && canvas.PanelFinJuego.ActiveSelf) && Time.SinceStart < 600f)
        {
            driver.BeforeFrame();
            host.Step();
        }
        host.RunFor(2f); // the stars light and pay
        return (driver.Shots, Time.SinceStartPrecise, clock.Elapsed.TotalSeconds);
    }
}
