namespace TopBins.Platform;

/// <summary>The bones of a figure built by <see cref="HumanoidRig"/>; each bone object is named after its value.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}
