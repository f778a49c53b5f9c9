using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Holds a group of scene objects chosen together (the level menu's buttons) and how many there are.</summary>
public class MyMultiSelection : Component
{
    public List<GameObject> _gos = new();
    public int count;
}
