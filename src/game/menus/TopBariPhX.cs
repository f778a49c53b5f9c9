using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Marks a screen's top bar (title and coin balance), so that other code can find it.</summary>
public class TopBariPhX : Component
{
    public GameObject? barraPuntos;
}
