using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>
/// What <see cref="BallContent.Build"/> made: the ball (tag "Ball") with its panel-textured
/// renderer and trail, and its shadow, a separate flat disc that the kick code keeps under it at
/// (ball x, <see cref="BallContent.ShadowHeight"/>, ball z).
/// </summary>
public sealed record BallObjects(GameObject Ball, MeshRenderer Renderer, TrailRenderer Trail, GameObject Shadow, MeshRenderer ShadowRenderer);

/// <summary>The football: panels drawn by code, a white trail fading to clear, and a soft shadow.</summary>
public static class BallContent
{
    public const float Radius = 0.16f;
    public const float ShadowRadius = 0.18f;
    public const float ShadowHeight = 0.015f;
    public const float TrailStartWidth = 0.25f;
    public const float TrailTime = 0.5f;

    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.5f);

    private static readonly Lazy<Mesh> BallMesh = new(() => Mesh.Sphere(Radius, 32, 20));
    private static readonly Lazy<Mesh> ShadowMesh = new(() => Mesh.Disc(ShadowRadius, 24));

    /// <summary>The ball resting at a position (its centre), default on the ground 20 m out.</summary>
    public static BallObjects Build(Vector3? position = null, Transform? parent = null, string name = "Ball")
    {
        Vector3 at = position ?? new Vector3(0, Radius, -20f);
        var ball = new GameObject(name, parent) { Tag = Tags.Ball };
        ball.Transform.LocalPosition = at;
        var renderer = ball.AddComponent<MeshRenderer>().Set(BallMesh.Value, ContentMaterials.Ball);

        var trail = ball.AddComponent<TrailRenderer>();
        trail.SharedMaterial = ContentMaterials.Trail;
        trail.Time = TrailTime;
        trail.StartWidth = TrailStartWidth;
        trail.EndWidth = 0f;
        trail.Color = new Color(1f, 1f, 1f, 0.7f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        trail.MinVertexDistance = 0.05f;

        var shadow = new GameObject(name + "Shadow", parent);
        shadow.Transform.LocalPosition = new Vector3(at.X, ShadowHeight, at.Z);
        // Its own material: the kick code may fade it as the ball climbs.
        var shadowRenderer = shadow.AddComponent<MeshRenderer>().Set(ShadowMesh.Value,
            new Material(Shader.TransparentDiffuse, "BallShadow") { Color = ShadowColor });

        return new BallObjects(ball, renderer, trail, shadow, shadowRenderer);
    }
}
