namespace TopBins.Platform;

/// <summary>
/// A component on an animator's object that takes root motion over: while one is enabled the animator
/// no longer moves its object; it calls this every frame instead (DeltaPosition holds the clip's motion).
/// </summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove();
}
