using System.Numerics;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Game.Tests.Scenes;

/// <summary>The whole game scene in the headless host, with helpers to aim and take shots.</summary>
internal sealed class GameSceneFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public readonly List<(bool isGoal, Area area)> Verdicts = new();

    /// <param name="store">Writes more of the store before the level is built.</param>
    public GameSceneFixture(int nivel = 1, int width = 1280, int height = 720, int seed = 7, GameSettings? settings = null, Action? store = null)
    {
        Host = new HeadlessHost(width, height, seed: seed);
        if (settings != null) GameSettings.Current = settings;
        Prefs.DeleteAll();
        Prefs.SetInt(ProgressKeys.Nivel, nivel);
        Prefs.SetInt(ProgressKeys.Publicidad, 1);
        store?.Invoke();
        GameScenes.RegisterAll();
        Host.LoadScene(GameScene.Name);
        Host.StepFrames(2);
        GoalDetermine.EventFinishShoot += (goal, area) => Verdicts.Add((goal, area));
    }

    public Shoot Shooter => Shoot.share!;
    public Rigidbody Ball => Shooter._ball;
    public Camera MainCamera => CameraManager.share!._cameraMainComponent;

    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 p = MainCamera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A swipe that kicks at once toward the ground point <paramref name="aim"/> with the vertical
    /// speed asked for: the press sits straight below the aim's screen point, the first drag sample
    /// lands on it.
    /// </summary>
    public void Kick(Vector3 aim, float verticalSpeed, int holdFrames = 2)
    {
        Vector2 target = ScreenOf(new Vector3(aim.X, 0f, aim.Z));
        float swipeY = verticalSpeed / Shooter.factorUp;
        Host.Script.Press(target - new Vector2(0f, swipeY)).DragTo(target, 1).Hold(holdFrames).Release();
        Host.StepFrames(holdFrames + 3);
    }

    /// <summary>Vertical launch speed that brings the ball to a height as it reaches the goal line.</summary>
    public float LiftFor(float height)
    {
        Vector3 b = Ball.Transform.Position;
        float t = MathF.Sqrt(b.X * b.X + b.Z * b.Z) / Shooter._zVelocity;
        return (height - b.Y + 0.5f * 9.81f * t * t) / t;
    }

    /// <summary>Steps until the shot's verdict; false if none came in the time allowed.</summary>
    public bool WaitForVerdict(float seconds = 6f)
    {
        int before = Verdicts.Count;
        return Host.StepUntil(() => Verdicts.Count > before, (int)(seconds / Host.FrameTime));
    }

    public void Dispose() => Host.Dispose();
}
