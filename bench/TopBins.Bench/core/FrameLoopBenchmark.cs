/*
 * Compares the engine's component loop with a plain loop calling the same hooks. Run warms up both
 * paths with short calls of Measure, then measures each at full length and reports the ratio of
 * their medians. Measure builds the same components in a fresh host either way; only the body of
 * the timed loop differs.
 */
using System.Diagnostics;
using TopBins.Platform;

namespace TopBins.Bench.Core;

/// <summary>
/// What the component loop costs over calling the same methods by hand: 1,000 trivial components,
/// 10,000 headless frames of 1/60 s with physics steps of 0.008 s.
/// </summary>
public static class FrameLoopBenchmark
{
    /// <summary>
    /// The environment variable BENCH_N overrides the count; text that is not a whole number makes
    /// int.Parse throw while the class is initialised.
    /// </summary>
    private static int Components = int.Parse(Environment.GetEnvironmentVariable("BENCH_N") ?? "1000");
    private const int Frames = 10_000;
    private const float FrameTime = 1f / 60f;
    private const float FixedStep = 0.008f;

    /// <summary>
    /// Each hook is a single increment, so nearly all the measured time is the cost of reaching it.
    /// </summary>
    public sealed class Trivial : Component
    {
        public int Ticks;

        protected internal override void FixedUpdate() => Ticks++;
        protected internal override void Update() => Ticks++;
    }

    [Benchmark("frame-loop")]
    public static void Run(BenchReport report)
    {
        // Warm both paths once so the JIT has settled before anything is measured.
        Measure(useEngine: true, frames: 500);
        Measure(useEngine: false, frames: 500);

        var engine = Measure(useEngine: true, frames: Frames);
        var floor = Measure(useEngine: false, frames: Frames);
        report.Line($"engine loop: median {engine.median * 1e6:0.00} us/frame, {engine.bytesPerFrame:0.##} bytes/frame allocated in steady state");
        report.Line($"direct calls (floor): median {floor.median * 1e6:0.00} us/frame");
        report.Line($"ratio engine/floor: {engine.median / floor.median:0.00} (goal <= 2), allocation goal 0 bytes/frame");
    }

    private static (double median, double bytesPerFrame) Measure(bool useEngine, int frames)
    {
        using var host = new HeadlessHost(frameTime: FrameTime);
        // The engine takes its physics step from here, while the direct loop uses the same
        // constant, so both make the same kind of fixed steps.
        Time.FixedDeltaTime = FixedStep;
        Time.MaximumDeltaTime = 0.2f;
        // The floor holds the components as the loop does, by their base type, and calls their hooks itself.
        Component[] components = host.Build(() =>
        {
            var list = new Component[Components];
            for (int i = 0; i < Components; i++) list[i] = new GameObject("c" + i).AddComponent<Trivial>();
            return list;
        });
        host.Step(); // starts everything

        var samples = new double[frames];
        double accumulator = 0;
        long allocatedBefore = 0;
        // The first tenth is left out of the allocation count: of 10,000 frames, bytes are counted
        // over the last 9,000 and divided by 9,000. The median time still covers all frames.
        int steadyFrom = frames / 10;
        for (int f = 0; f < frames; f++)
        {
            if (f == steadyFrom) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            if (useEngine)
            {
                host.Step();
            }
            else
            {
                // A frame of 0.01667 s holds two steps of 0.008 s and leaves about 0.00067 s. The
                // remainder adds up, so about every twelfth frame makes a third step.
                accumulator += FrameTime;
                while (accumulator >= FixedStep)
                {
                    accumulator -= FixedStep;
                    for (int i = 0; i < components.Length; i++) components[i].FixedUpdate();
                }
                for (int i = 0; i < components.Length; i++) components[i].Update();
            }
            samples[f] = Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return (BenchReport.Median(samples), allocated / (double)(frames - steadyFrom));
    }
}
