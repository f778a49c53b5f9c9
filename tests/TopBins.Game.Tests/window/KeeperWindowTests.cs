using System.Globalization;
using System.Numerics;
using TopBins.Game.Scenes;
using TopBins.Platform;
using TopBins.Platform.Tests.Desktop;

namespace TopBins.Game.Tests.Window;

/// <summary>In the real window at the top goalkeeper level, the keeper dives to a shot beside it and keeps it out.</summary>
[Collection(EngineCollection.Name)]
public sealed class KeeperWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-keeper-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private const int KickFrame = 100;

    /// <summary>A swipe at 1.8 m left of the goal's middle, 1.1 m up, worked out in the headless host with the window's seed.</summary>
    private static string ShotScript()
    {
        using var host = new HeadlessHost(1280, 720, seed: WindowedHostOptions.ScriptedSeed);
        GameScenes.RegisterAll();
        host.LoadScene(GameScene.Name);
        host.StepFrames(KickFrame);
        var shooter = Shoot.share!;
        var camera = CameraManager.share!._cameraMainComponent;
        Vector3 ball = shooter._ball.Transform.Position;
        const float x = -1.8f, height = 1.1f;
        float t = MathF.Sqrt((ball.X - x) * (ball.X - x) + ball.Z * ball.Z) / shooter._zVelocity;
        float lift = (height - ball.Y + 0.5f * 9.81f * t * t) / t;
        Vector3 aim = camera.WorldToScreenPoint(new Vector3(x, 0f, 0f));
        float pressY = aim.Y - lift / shooter.factorUp;
        string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        return $"wait {KickFrame}\npress {F(aim.X)} {F(pressY)}\ndrag {F(aim.X)} {F(aim.Y)} 1\nhold 2\nrelease\nwait 330\n";
    }

    [WindowFact]
    public void AtTheTopLevelTheKeeperReachesTheShotAndItIsAMiss()
    {
        File.WriteAllText(Path.Combine(_folder, "shot.txt"), ShotScript());
        var run = AppRun.Start(_folder, new Dictionary<string, string>
        {
            ["TOPBINS_SCENE"] = GameScene.Name,
            ["TOPBINS_SCRIPT"] = "shot.txt",
            ["TOPBINS_TRACE"] = "1",
            ["TOPBINS_KEEPER_LEVEL"] = "12",
            ["TOPBINS_PREFS"] = Path.Combine(_folder, "prefs.json"),
            ["TOPBINS_SCREENSHOT"] = "save.png",
            ["TOPBINS_SCREENSHOT_FRAME"] = "420",
        });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("trace: kick", run.Output);
        Assert.Contains("trace: keeper touched the ball", run.Output);
        Assert.Contains("trace: verdict miss None", run.Output);
    }
}
