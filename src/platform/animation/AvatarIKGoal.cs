namespace TopBins.Platform;

/// <summary>The ends of the four limbs that the IK pass can pull toward a goal.</summary>
public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }
