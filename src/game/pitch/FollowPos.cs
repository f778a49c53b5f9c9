using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Follows another object over the ground, keeping its own height.</summary>
public class FollowPos : Component
{
    public Transform? personaje;

    protected override void Update()
    {
        if (personaje == null) return;
        Vector3 p = personaje.Position;
        Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
    }
}
