using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What <see cref="BallPart.Build"/> made.</summary>
public sealed record BallParts(
    GameObject Pivot,
    BallObjects Ball,
    Rigidbody Body,
    Transform LookAt,
    GameObject Target,
    FigureObjects Kicker,
    Animator KickerAnimator);

/// <summary>
/// The ball under its pivot "Ball_parent_AI" (barriers stand under the pivot too), the points the
/// cameras look at and the kick aims through, and the kicker who stands beside the ball.
/// </summary>
public static class BallPart
{
    public static BallParts Build()
    {
        var pivot = new GameObject(ObjectNames.BallParent);
        var ball = BallContent.Build(parent: pivot.Transform);
        var collider = ball.Ball.AddComponent<SphereCollider>();
        collider.Radius = BallContent.Radius;
        collider.Bounciness = 0.45f;
        collider.Friction = 0.5f;
        var body = ball.Ball.AddComponent<Rigidbody>();
        body.Mass = 0.43f;
        body.Drag = 0.05f;
        body.AngularDrag = 0.8f;

        var lookAt = new GameObject(ObjectNames.EmptyLookAt);
        lookAt.Transform.Position = new Vector3(0f, 1f, -20f);
        var target = new GameObject(ObjectNames.BallTarget);
        target.Transform.Position = new Vector3(0f, 1.2f, 0f);

        // The kicker wears the kit equipped in the shop.
        var kicker = FigureContent.Build(new FigureOptions { Name = ObjectNames.Kicker, Role = FigureRole.Player, Country = Country.Spain, Number = 10, DressedBody = true });
        kicker.Root.AddComponent<JugadorMaterialScript>();
        var kickerAnimator = FigureAnimations.AddAnimator(kicker.Root, FigureAnimations.Kicker());
        // Nothing reads the kicker's bones: the kick goes by the animator's states and events.
        kickerAnimator.PoseIsForShow = true;
        var placement = kicker.Root.AddComponent<KickerPlacement>();
        placement.ball = ball.Ball.Transform;
        placement.ballParent = pivot.Transform;

        return new BallParts(pivot, ball, body, lookAt.Transform, target, kicker, kickerAnimator);
    }
}
