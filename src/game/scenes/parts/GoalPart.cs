using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>
/// The goal at the origin with its physics: a box on each frame part (a <see cref="Pole"/> too) and
/// on each net panel, sized from the part's renderer. Its markers and areas are the goal decision's.
/// </summary>
public static class GoalPart
{
    public static GoalObjects Build()
    {
        var goal = GoalContent.Build();
        foreach (var part in goal.Frame)
        {
            var box = part.AddComponent<BoxCollider>();
            box.Size = LocalSize(part);
            box.Bounciness = 0.55f;
            box.Friction = 0.3f;
            part.AddComponent<Pole>();
        }
        foreach (var panel in goal.NetPanels)
        {
            var box = panel.AddComponent<BoxCollider>();
            box.Size = Vector3.Max(LocalSize(panel), new Vector3(0.08f));
            box.Bounciness = 0f;
            box.Friction = 0.9f;
        }
        return goal;
    }

    // The goal's parts sit unrotated at their centres, so their renderers' bounds are their boxes.
    private static Vector3 LocalSize(GameObject part)
    {
        var renderer = part.GetComponent<MeshRenderer>() ?? part.GetComponentInChildren<MeshRenderer>();
        return renderer?.Bounds.Size ?? new Vector3(0.12f);
    }
}
