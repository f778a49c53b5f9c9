using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What <see cref="PitchPart.Build"/> made.</summary>
public sealed record PitchParts(Light Sun, PitchObjects Stadium, BoxCollider Ground);

/// <summary>The sun, the stadium around the pitch, and the ground the ball rolls on (one large box).</summary>
public static class PitchPart
{
    public static PitchParts Build()
    {
        var light = new GameObject(ObjectNames.DirectionalLight);
        light.Transform.LocalRotation = Rotation.Euler(50f, -35f, 0f);
        var sun = light.AddComponent<Light>();

        var stadium = PitchContent.Build();

        var ground = new GameObject(ObjectNames.Ground) { Tag = Tags.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, -20f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);
        box.Friction = 0.7f;
        box.Bounciness = 0.3f;
        return new PitchParts(sun, stadium, box);
    }
}
