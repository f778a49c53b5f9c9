using System.Diagnostics;
using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Bench.Game;

/// <summary>
/// The predictive keeper's own work in the headless game scene, with a shot in flight: per physics
/// step (the marker, the keeper and its twin) and per frame (the keeper's and the flight's frame
/// hooks, facing, and both animators with the dive's blend, root-motion hook and hand IK).
/// Goal: under 20 us a step, nothing allocated.
/// </summary>
public static class KeeperBenchmark
{
    private const int Warmup = 2000;
    private const int Samples = 20000;

    [Benchmark("keeper")]
    public static void Run(BenchReport report)
    {
        Prefs.UseTemporaryFile();
        using var host = new HeadlessHost(1280, 720, 1f / 60f, seed: 5);
        Prefs.DeleteAll();
        Prefs.SetInt(ProgressKeys.Publicidad, 1);
        GameSettings.Current = new GameSettings { KeeperLevel = 12 };
        GameScenes.RegisterAll();
        host.LoadScene(GameScene.Name);
        host.StepFrames(3);
        var driver = new ShotDriver(host.Script, 3);
        var keeper = GoalKeeper.share!;
        while (keeper._isShootEnd)
        {
            driver.BeforeFrame();
            host.Step();
        }
        // The ball has just left: the keeper reads every step but it is too early to dive.
        Component marker = BallTarget.share!.GetComponent<TargetMarker>()!;
        Component twin = GoalKeeperClone.share!;
        Component fly = GoalKeeperHorizontalFly.share!;
        Component facing = keeper.GetComponent<RotationGK>()!;
        Component keeperHooks = keeper;
        var animator = keeper._animator!;
        var twinAnimator = keeper._animatorSave!;

        void Step()
        {
            marker.FixedUpdate();
            keeperHooks.FixedUpdate();
            twin.FixedUpdate();
        }
        var (stepMedian, stepP95, stepBytes) = Measure(Step);
        report.Line($"per physics step during a shot (marker, keeper, twin): median {stepMedian * 1e6:0.00} us, p95 {stepP95 * 1e6:0.00} us; {stepBytes} B allocated over {Samples} steps (goal under 20 us, 0 B)");

        // Mid-dive: the blended dive plays with both hands reaching for the marker.
        void Frame()
        {
            var state = animator.GetCurrentAnimatorStateInfo(0);
            if (!state.IsName(AnimatorStates.Save) || state.NormalizedTime > 0.6f) animator.Play(AnimatorStates.Save, 0, 0.2f);
            keeperHooks.Update();
            fly.Update();
            facing.Update();
            animator.Tick(1f / 60f);
            twinAnimator.Tick(1f / 60f);
            keeperHooks.LateUpdate();
        }
        var (frameMedian, frameP95, frameBytes) = Measure(Frame);
        report.Line($"per frame mid-dive (frame hooks, keeper and twin animators with IK): median {frameMedian * 1e6:0.0} us, p95 {frameP95 * 1e6:0.0} us; {frameBytes} B allocated over {Samples} frames");
    }

    /// <summary>
    /// How often the keeper keeps out 100 scripted shots on level 1 (no wall, no obstacles), at every
    /// computer goalkeeper level: the settings screen's three keepers are picked from this ladder.
    /// </summary>
    [Benchmark("keeper-saves")]
    public static void Saves(BenchReport report)
    {
        Prefs.UseTemporaryFile();
        for (int level = 0; level <= 12; level++)
        {
            using var host = new HeadlessHost(1280, 720, 1f / 60f, seed: 9);
            Prefs.DeleteAll();
            Prefs.SetInt(ProgressKeys.Nivel, 1);
            Prefs.SetInt(ProgressKeys.Publicidad, 1);
            GameSettings.Current = new GameSettings { KeeperLevel = level };
            GameScenes.RegisterAll();
            host.LoadScene(GameScene.Name);
            host.Step();
            BallTarget.share!.numTiros = 1_000_000;
            GoalDetermine.share!.maxPuntosNivel = 1e9f;
            var driver = new ShotDriver(host.Script, 21);
            driver.Listen();
            int goals = 0, touched = 0;
            GoalDetermine.EventFinishShoot += (isGoal, _) => { if (isGoal) goals++; };
            GoalKeeper.EventBallHitGK += () => touched++;
            while (driver.Verdicts < 100)
            {
                driver.BeforeFrame();
                host.Step();
            }
            report.Line($"goalkeeper level {level,2}: {goals} goals of {driver.Verdicts} shots; the keeper touched the ball {touched} times");
        }
    }

    private static (double median, double p95, long bytes) Measure(Action work)
    {
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < Warmup || warm.ElapsedMilliseconds < 500; i++) work();
        var times = new double[Samples];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Samples; i++)
        {
            long start = Stopwatch.GetTimestamp();
            work();
            times[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (BenchReport.Median(times), BenchReport.Percentile(times, 95), bytes);
    }
}
