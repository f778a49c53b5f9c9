using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Sways its object's neck between +20 and -20 degrees about z.</summary>
public class neckMov : Component
{
    protected override void Update() =>
        Transform.LocalRotation = Rotation.Euler(0f, 0f, 20f - MathUtil.PingPong(35f * Time.SinceStart, 40f));
}
