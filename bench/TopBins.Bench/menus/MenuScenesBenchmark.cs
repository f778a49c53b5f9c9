using System.Diagnostics;
using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Bench.Menus;

/// <summary>
/// What the menu screens cost in the headless host: loading each scene in place of another (the
/// frame a button press pays for), and a frame of each once it runs (its components and layout).
/// </summary>
public static class MenuScenesBenchmark
{
    private const int Loads = 20;
    private const int Frames = 300;

    private static readonly string[] Scenes = [SceneNames.Splash, SceneNames.Settings, SceneNames.MenuNiveles, SceneNames.ShopRopa];

    [Benchmark("menu-scenes")]
    public static void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        Prefs.UseTemporaryFile();
        GameScenes.RegisterAll();
        foreach (string scene in Scenes)
        {
            double first = BenchReport.Time(() => Load(host, scene));
            var loads = new double[Loads];
            for (int i = 0; i < Loads; i++)
            {
                Load(host, SceneNames.Settings == scene ? SceneNames.Splash : SceneNames.Settings);
                loads[i] = BenchReport.Time(() => Load(host, scene));
            }
            var frames = new double[Frames];
            for (int i = 0; i < Frames; i++) frames[i] = BenchReport.Time(host.Step);
            report.Line($"{scene}: first load {first * 1e3:0.0} ms, later loads median {BenchReport.Median(loads) * 1e3:0.00} ms " +
                $"(p90 {BenchReport.Percentile(loads, 90) * 1e3:0.00} ms); a frame median {BenchReport.Median(frames) * 1e6:0} us, " +
                $"p99 {BenchReport.Percentile(frames, 99) * 1e6:0} us; {host.Engine.Objects.Count} objects");
        }
    }

    private static void Load(HeadlessHost host, string scene)
    {
        SceneManager.LoadScene(scene);
        host.Step();
    }
}
