using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Bobs its object between y = -0.2 and -0.7 and back every 5 s.</summary>
public class wallMovement : Component
{
    protected override void Update()
    {
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, -0.2f - MathUtil.PingPong(0.2f * Time.SinceStart, 0.5f), p.Z);
    }
}
