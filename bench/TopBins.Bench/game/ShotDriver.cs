using System.Numerics;
using TopBins.Game;
using TopBins.Platform;

namespace TopBins.Bench.Game;

/// <summary>
/// Plays the game scene like a scripted player: whenever a turn is ready it swipes at a random spot
/// of the goal mouth with a lift that reaches it, then waits for the next turn.
/// </summary>
internal sealed class ShotDriver(ScriptedInput script, int seed)
{
    private readonly Random _random = new(seed);
    private bool _swiping;
    private int _waited;

    public int Shots { get; private set; }
    public int Verdicts { get; private set; }

    public void Listen() => GoalDetermine.EventFinishShoot += (_, _) => Verdicts++;

    /// <summary>Call once a frame before stepping: queues a swipe when the ball waits for one.</summary>
    public void BeforeFrame()
    {
        var shooter = Shoot.share;
        var manager = CameraManager.share;
        if (shooter == null || manager == null || !shooter.GameIsEnabled) return;
        if (shooter.IsShoot) { _swiping = false; return; }
        if (script.Remaining > 0 || !shooter._isShooting) return;
        // A swipe that did not kick (its ray found no pitch) is tried again after a moment.
        if (_swiping && ++_waited < 30) return;
        _waited = 0;
        var camera = manager._cameraMainComponent;
        Vector3 ball = shooter._ball.Transform.Position;
        float height = 0.3f + (float)_random.NextDouble() * 2.0f;
        float x = -3.4f + (float)_random.NextDouble() * 6.8f;
        float t = MathF.Sqrt(ball.X * ball.X + ball.Z * ball.Z) / shooter._zVelocity;
        float lift = MathF.Max(1.6f, (height - ball.Y + 0.5f * 9.81f * t * t) / t);
        Vector3 aim = camera.WorldToScreenPoint(new Vector3(x, 0f, 0f));
        var target = new Vector2(aim.X, aim.Y);
        script.Press(target - new Vector2(0f, lift / shooter.factorUp)).DragTo(target, 1).Hold(2).Release();
        _swiping = true;
        Shots++;
    }
}
