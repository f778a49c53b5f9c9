using TopBins.Game;
using TopBins.Platform;

namespace TopBins;

/// <summary>
/// With the trace on, logs what obstacles stand whenever that changes: each obstacle by its
/// template name in creation order, a canvas sheet with its closed slots ("Lonas[0,5]"), or
/// "none", once the change has held for two frames. It lives across scene loads, so a scripted run in the window can be checked placement
/// by placement.
/// </summary>
public sealed class ObstacleTrace : Component
{
    private string? _last, _previousFrame;

    public static void Create()
    {
        var obj = new GameObject(nameof(ObstacleTrace));
        obj.AddComponent<ObstacleTrace>();
        obj.DontDestroyOnLoad();
    }

    protected override void LateUpdate()
    {
        // A state must hold for two frames: a canvas choice destroys the last object at the end of
        // the frame it places the sheet in, so for one frame both stand.
        string now = Describe();
        bool settled = now == _previousFrame;
        _previousFrame = now;
        if (!settled || now == _last) return;
        _last = now;
        Log.Info("trace: obstacles " + now);
    }

    private static string Describe()
    {
        var engine = Engine.Current;
        if (engine == null) return "none";
        var found = new List<string>();
        foreach (var obj in engine.Objects)
        {
            if (obj.IsDestroyed || !IsObstacle(obj.Name)) continue;
            // Only whole obstacles: a template's root stands alone or under the ball's pivot.
            var parent = obj.Transform.Parent;
            if (parent != null && parent.Name != ObjectNames.BallParent) continue;
            if (obj.Name == TemplateNames.Lonas && obj.Transform.ChildCount > 0)
            {
                var panels = obj.Transform.GetChild(0);
                var closed = Enumerable.Range(0, panels.ChildCount).Where(k => panels.GetChild(k).GameObject.ActiveSelf);
                found.Add($"{obj.Name}[{string.Join(",", closed)}]");
            }
            else found.Add(obj.Name);
        }
        return found.Count == 0 ? "none" : string.Join(" ", found);
    }

    private static bool IsObstacle(string name) =>
        name == TemplateNames.Lonas || name.StartsWith(TemplateNames.BarrierPrefix, StringComparison.Ordinal);
}
