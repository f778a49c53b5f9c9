using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Marks a goal post; the optional second sound player rings its bar-hit sound on a ball contact.</summary>
public class Pole : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == Tags.Ball) SoundManager.instance?.PlaySound(ResourcePaths.BallHitBarSound);
    }
}
