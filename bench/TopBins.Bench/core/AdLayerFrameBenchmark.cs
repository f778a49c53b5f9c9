/*
 * Compares the cost of reading a frame's input with that of a whole game frame. Run loads the game
 * scene in a headless host, then in each round measures the input frame without a banner, with
 * one, the bare source, and the game itself. Taking all four in turn spreads slow drift over all
 * the lists. PerCall and GameFrame return average seconds, and Run reports medians of those
 * averages.
 */
using System.Diagnostics;
using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Bench.Core;

/// <summary>
/// What the ad screen and the web pages cost a frame's input: <see cref="Input.BeginFrame"/> with
/// nothing shown, with a test banner up, and the input source read alone (the frame without the
/// ad layer), each set against a headless frame of the game scene.
/// </summary>
public static class AdLayerFrameBenchmark
{
    private const int Calls = 1_000_000;
    private const int Samples = 7;

    [Benchmark("ad-layer-frame")]
    public static void Run(BenchReport report)
    {
        // Must come before DeleteAll, which would otherwise clear the preferences in the regular
        // file.
        Prefs.UseTemporaryFile();
        using var host = new HeadlessHost(1280, 720, 1f / 60f, seed: 5);
        Prefs.DeleteAll();
        Prefs.SetInt(ProgressKeys.Nivel, 10);
        Prefs.SetInt(ProgressKeys.Publicidad, 1);
        GameScenes.RegisterAll();
        host.LoadScene(GameScene.Name);
        host.RunFor(1f);

        IInputSource source = host.Script;
        var none = new List<double>();
        var banner = new List<double>();
        var bare = new List<double>();
        var game = new List<double>();
        var view = new BannerView(MobileAds.TestBannerUnit, AdSize.Banner, AdPosition.Bottom);
        for (int s = 0; s < Samples; s++)
        {
            none.Add(PerCall(Input.BeginFrame));
            // The banner is up only for its own measurement; left in place it would also weigh on
            // the game frame and on the next round's figure without a banner.
            AdScreen.AddBanner(view);
            banner.Add(PerCall(Input.BeginFrame));
            AdScreen.RemoveBanner(view);
            bare.Add(PerCall(() => source.Read()));
            game.Add(GameFrame(host));
        }
        double frame = BenchReport.Median(game);
        // Times are in seconds. A median of 50 ns against a game frame of 100 us prints as 0.05 %.
        void Line(string what, List<double> t) =>
            report.Line($"{what}: min {t.Min() * 1e9:0.0} / median {BenchReport.Median(t) * 1e9:0.0} / max {t.Max() * 1e9:0.0} ns a frame, {100.0 * BenchReport.Median(t) / frame:0.00} % of a game frame");
        report.Line($"headless game frame (level 10, no shot): min {game.Min() * 1e6:0.0} / median {frame * 1e6:0.0} / max {game.Max() * 1e6:0.0} us");
        Line("frame input, no ad or page shown   ", none);
        Line("frame input, a test banner shown   ", banner);
        Line("input source alone (no ad layer)   ", bare);
        report.Line($"the ad layer with nothing shown: {(BenchReport.Median(none) - BenchReport.Median(bare)) * 1e9:0.0} ns a frame over the source alone");
    }

    private static double PerCall(Action call)
    {
        // Uncounted calls to warm the code up. The cost of the loop and the delegate call stays in
        // each result and largely cancels out when two medians are subtracted.
        for (int i = 0; i < 10_000; i++) call();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Calls; i++) call();
        return Stopwatch.GetElapsedTime(start).TotalSeconds / Calls;
    }

    private static double GameFrame(HeadlessHost host)
    {
        // Ten seconds of game time at 1/60 s a frame; the scene is not reloaded, so each round
        // continues where the last one stopped.
        const int frames = 600;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) host.Step();
        return Stopwatch.GetElapsedTime(start).TotalSeconds / frames;
    }
}
