using System.Globalization;
using System.Numerics;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Game.Tests.Window;

/// <summary>
/// The swipe of the window's first kick, worked out in the headless host with the window's seed and
/// screen: the first ball's spot comes from the seeded randomness, so both hosts place it alike.
/// </summary>
internal static class KickSwipe
{
    public const int KickFrame = 100;

    /// <summary>
    /// Script lines that wait for the kick and swipe toward the goal line at <paramref name="x"/>, rising
    /// to <paramref name="height"/> there. The flight time is taken over the ball's distance to the goal's
    /// middle, or to the aimed point when <paramref name="timeToAim"/>.
    /// </summary>
    public static string To(float x, float height, bool timeToAim = false)
    {
        using var host = new HeadlessHost(1280, 720, seed: WindowedHostOptions.ScriptedSeed);
        GameScenes.RegisterAll();
        host.LoadScene(GameScene.Name);
        host.StepFrames(KickFrame);
        var shooter = Shoot.share!;
        var camera = CameraManager.share!._cameraMainComponent;
        Vector3 ball = shooter._ball.Transform.Position;
        float dx = timeToAim ? ball.X - x : ball.X;
        float t = MathF.Sqrt(dx * dx + ball.Z * ball.Z) / shooter._zVelocity;
        float lift = (height - ball.Y + 0.5f * 9.81f * t * t) / t;
        Vector3 aim = camera.WorldToScreenPoint(new Vector3(x, 0f, 0f));
        float pressY = aim.Y - lift / shooter.factorUp;
        string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        return $"wait {KickFrame}\npress {F(aim.X)} {F(pressY)}\ndrag {F(aim.X)} {F(aim.Y)} 1\nhold 2\nrelease\n";
    }
}
