/*
 * Checks the figure HumanoidRig builds: the bones' names and parents, which side is left, its
 * stance on the ground and the limbs its rig offers for IK. The figure is inspected as built, with
 * no frame stepped.
 */
using System.Numerics;

namespace TopBins.Platform.Tests.Animation;

public sealed class HumanoidRigTests
{
    [Fact]
    public void BuildsANamedHierarchyStandingOnTheGroundFacingForward()
    {
        using var host = new HeadlessHost();
        var figure = HumanoidRig.Build("Keeper", height: 1.8f);

        Assert.Equal(17, figure.Rig.BoneCount);
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            Assert.Equal(bone.ToString(), figure[bone].Name);
            Assert.True(figure[bone].IsChildOf(figure.Root.Transform));
            // Lookup by enum value and lookup by name in the rig must lead to the same transform.
            Assert.Same(figure[bone], figure.Rig[HumanoidRig.BoneName(bone)]);
        }
        Assert.Same(figure[HumanBone.LeftLowerArm], figure[HumanBone.LeftHand].Parent);
        Assert.Same(figure[HumanBone.Chest], figure[HumanBone.RightUpperArm].Parent);
        Assert.True(figure[HumanBone.LeftHand].Position.X < 0f && figure[HumanBone.RightHand].Position.X > 0f);
        Assert.InRange(figure[HumanBone.LeftFoot].Position.Y, 0f, 0.15f);
        Assert.InRange(figure[HumanBone.Head].Position.Y, 1.5f, 1.7f);
        foreach (var goal in Enum.GetValues<AvatarIKGoal>()) Assert.True(figure.Rig.HasLimb(goal));
    }
}
