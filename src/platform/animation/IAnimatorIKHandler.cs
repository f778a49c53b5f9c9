namespace TopBins.Platform;

/// <summary>
/// A component on an animator's object that sets IK goals: called every frame after the pose is
/// sampled, before the goals are solved (SetIKPosition / SetIKPositionWeight on the animator).
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}
