namespace TopBins.Platform;

/// <summary>Moves a transform along a path through given points.</summary>
internal sealed class PathTween(Transform target, TweenPath path, bool local, float duration)
    : Tween(target.GameObject, duration)
{
    protected override void Begin() { }

    protected override void Apply(float progress)
    {
        var p = path.Evaluate(progress);
        if (local) target.LocalPosition = p;
        else target.Position = p;
    }
}
