using System.Numerics;
using TopBins.Platform;

namespace TopBins;

/// <summary>Moves its object round a circle on the ground and up and down, so the trail has something to follow.</summary>
public sealed class Orbit : Component
{
    public Vector3 Center { get; set; } = new(0f, 0.8f, 6f);
    public float Radius { get; set; } = 1.5f;
    public float Speed { get; set; } = 2.2f;

    protected override void Update()
    {
        float a = Time.SinceStart * Speed;
        Transform.Position = Center + new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a * 2f) * 0.5f, MathF.Sin(a) * Radius);
    }
}
