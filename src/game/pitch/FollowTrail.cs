using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Sits on the ball every frame (the ball found by its tag "ball" at start).</summary>
public class FollowTrail : Component
{
    private Transform? _ball;

    protected override void Start() => _ball = GameObject.FindWithTag(Tags.BallTrail)?.Transform;

    protected override void Update()
    {
        if (_ball != null && !_ball.GameObject.IsDestroyed) Transform.Position = _ball.Position;
    }
}
