/*
 * Times the building of a free-kick scene and the drawing of its textures. Run calls BuildOnce
 * once for the cold figure, repeats it for the warm ones, and times DrawEveryTexture last. That
 * order matters: content touched before the first build would make it no longer cold. BuildOnce
 * returns the time and leaves the object count in a static field.
 */
using System.Diagnostics;
using System.Numerics;
using TopBins.Game;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Bench.Content;

/// <summary>
/// What the free-kick scene's content costs: the first build in a fresh process (textures and
/// meshes drawn, code compiled) and later builds, which reuse the shared textures and meshes.
/// The scene: registration, pitch and stands, goal, ball, a keeper, a kicker and a wall of six.
/// </summary>
public static class SceneContentBenchmark
{
    private const int WarmRuns = 30;

    [Benchmark("scene-content")]
    public static void Run(BenchReport report)
    {
        double first = BuildOnce();
        var samples = new double[WarmRuns];
        for (int i = 0; i < WarmRuns; i++) samples[i] = BuildOnce();
        report.Line($"first build (cold: drawing every texture and mesh, JIT included): {first * 1e3:0.0} ms (goal < 100 ms)");
        report.Line($"later builds (shared textures and meshes): median {BenchReport.Median(samples) * 1e3:0.00} ms, p90 {BenchReport.Percentile(samples, 90) * 1e3:0.00} ms");
        report.Line($"objects in the scene: {ObjectCount}");
        var drawing = new double[WarmRuns];
        for (int i = 0; i < WarmRuns; i++) drawing[i] = BenchReport.Time(DrawEveryTexture);
        report.Line($"drawing every texture again (warm, no compiling): median {BenchReport.Median(drawing) * 1e3:0.00} ms");
    }

    /// <summary>
    /// Overwritten by each BuildOnce, so the report shows the count of the last build.
    /// </summary>
    private static int ObjectCount;

    /// <summary>
    /// Calls the drawing methods directly, so the work is done again in each sample; kits cover
    /// each Country value and numbers run from FirstNumber to LastNumber inclusive.
    /// </summary>
    private static void DrawEveryTexture()
    {
        foreach (Country country in Enum.GetValues<Country>()) KitTextures.DrawKit("k", KitDesign.For(country));
        for (int n = KitTextures.FirstNumber; n <= KitTextures.LastNumber; n++) KitTextures.DrawNumber("n", n);
        ContentTextures.DrawGrass();
        ContentTextures.DrawNet();
        ContentTextures.DrawBall();
        ContentTextures.DrawCrowd();
        ContentTextures.DrawBoards();
        ContentTextures.DrawRing();
        ContentTextures.DrawStar();
    }

    private static double BuildOnce()
    {
        // The host is created before the clock starts and disposed after the time is read, so
        // neither is part of the result.
        using var host = new HeadlessHost();
        long start = Stopwatch.GetTimestamp();
        // Registration lies inside the timed span, so its cost counts as part of a build.
        GameContent.RegisterAll();
        host.Build(() =>
        {
            PitchContent.Build();
            GoalContent.Build();
            BallContent.Build(new Vector3(0, BallContent.Radius, -22f));
            FigureContent.Build(new FigureOptions { Name = "Keeper", Role = FigureRole.Goalkeeper, Number = 1 });
            FigureContent.Build(new FigureOptions { Name = "Kicker", Country = Country.Brazil, Number = 10 });
            // Six defenders, Wall0 to Wall5, wearing numbers 2 to 7.
            for (int i = 0; i < 6; i++)
                FigureContent.Build(new FigureOptions { Name = "Wall" + i, Role = FigureRole.Defender, Country = Country.Germany, Number = 2 + i });
        });
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        ObjectCount = host.Engine.Objects.Count;
        return seconds;
    }
}
