using System.Numerics;
using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.AdServer.Tests;

/// <summary>
/// Level 1 played headless to its results panel by scripted kicks (goals and misses), and the
/// replay the game saved for it: a run the server's check must accept as it is. Recorded once per
/// test run, on a thread of its own with a throwaway data folder.
/// </summary>
public static class GenuineRun
{
    public sealed record Run(string Json, int Points, int Stars);

    private static readonly Lazy<Run> Recorded = new(() =>
    {
        Run? run = null;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                run = Record();
            }
            catch (Exception e)
            {
                failure = e;
            }
        }, 16 << 20);
        thread.Start();
        thread.Join();
        if (failure != null) throw new InvalidOperationException("recording level 1 failed", failure);
        return run!;
    });

    public static Run Level1 => Recorded.Value;

    private static Run Record()
    {
        string folder = Directory.CreateTempSubdirectory("topbins-run-").FullName;
        try
        {
            Application.DataFolder = folder;
            string replays = Path.Combine(folder, "replays");
            using var host = new HeadlessHost(1280, 720, seed: 21);
            GameSettings.Current = new GameSettings { ReplayFolder = replays };
            Prefs.DeleteAll();
            Prefs.SetInt(ProgressKeys.Nivel, 1);
            Prefs.SetInt(ProgressKeys.Publicidad, 1);
            GameScenes.RegisterAll();
            // From the level menu, as a player comes, so the clock and physics do not start at zero.
            host.LoadScene(SceneNames.MenuNiveles);
            host.FrameTime = 1f / 53f;
            host.StepFrames(37);
            SceneManager.LoadScene(SceneNames.GameScene);
            host.StepFrames(3);
            host.FrameTime = 1f / 61f;
            foreach (var (x, height, bend) in new (float, float, float)[] { (2.0f, 0.9f, 0f), (6f, 1.0f, 0f), (-1.5f, 1.0f, -60f), (6f, 1.0f, 0f), (-2.5f, 1.6f, 40f) })
            {
                if (CanvasGameControl.instance!.mostrado) break;
                Shot(host, x, height, bend);
                // Frames of uneven length, as in a window.
                host.FrameTime = host.FrameTime == 1f / 61f ? 1f / 57f : 1f / 61f;
                host.RunFor(1.7f);
            }
            if (!host.StepUntil(() => CanvasGameControl.instance!.mostrado, 600)) throw new InvalidOperationException("the results panel did not open");
            host.StepFrames(30);
            string json = File.ReadAllText(ReplayFile.PathFor(replays, 1));
            return new Run(json, GoalDetermine.share!.points, CanvasGameControl.instance!.getNumStars());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A kick at a point of the goal mouth (x, height) with a little bend, and its verdict waited for.</summary>
    private static void Shot(HeadlessHost host, float x, float height, float bend)
    {
        var shooter = Shoot.share!;
        Vector3 b = shooter._ball.Transform.Position;
        float t = MathF.Sqrt(b.X * b.X + b.Z * b.Z) / shooter._zVelocity;
        float lift = (height - b.Y + 0.5f * 9.81f * t * t) / t;
        Vector3 p = CameraManager.share!._cameraMainComponent.WorldToScreenPoint(new Vector3(x, 0f, 0f));
        var aim = new Vector2(p.X, p.Y);
        int before = LevelRecorder.share!.File.Shots.Count;
        host.Script.Press(aim - new Vector2(0f, lift / shooter.factorUp)).DragTo(aim, 1).Hold(3).DragTo(aim + new Vector2(bend, 0f), 8).Release();
        if (!host.StepUntil(() => LevelRecorder.share!.File.Shots.Count > before, 600)) throw new InvalidOperationException("a kick brought no verdict");
    }
}
