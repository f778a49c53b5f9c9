using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>What <see cref="GoalKeeperContent.Build"/> made: the keeper and its hidden twin, rigged and animated.</summary>
public sealed record GoalKeeperObjects(
    FigureObjects Figure,
    Animator Animator,
    FigureObjects Twin,
    Animator TwinAnimator,
    Transform PointLeft,
    Transform PointRight,
    AnimatorController[] Controllers,
    AnimatorController[] TwinControllers);

/// <summary>
/// The predictive keeper as an editor would hold it: a goalkeeper figure with gloves and its own kit
/// (material 2 of the torso, the slot "Uniform/UniformFootball_" + country fills), bodies on its
/// bones for the ball to hit, both hands rigged for IK; and an unseen twin of the same rig with a
/// reach point on each glove. Both face -z, toward the kicker.
/// </summary>
public static class GoalKeeperContent
{
    public const int Levels = 14;

    private static readonly string[] ReachBones =
    {
        FigureContent.Hips, FigureContent.Spine, FigureContent.Chest,
        FigureContent.UpperArmL, FigureContent.LowerArmL, FigureContent.HandL,
        FigureContent.UpperArmR, FigureContent.LowerArmR, FigureContent.HandR,
    };

    public static GoalKeeperObjects Build(Vector3 position, IReadOnlyList<float> moveSpeeds)
    {
        var figure = FigureContent.Build(new FigureOptions
        {
            Name = ObjectNames.Goalkeeper,
            Role = FigureRole.Goalkeeper,
            Country = Country.Germany,
            Number = 1,
            Skin = SkinTone.Medium,
            Tag = Tags.Player,
        });
        figure.Root.Transform.Position = position;
        figure.Root.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        AddBodies(figure);

        var controllers = Enumerable.Range(0, Levels).Select(l => GoalKeeperAnimations.Keeper(l, moveSpeeds[l])).ToArray();
        var twinControllers = Enumerable.Range(0, Levels).Select(GoalKeeperAnimations.Twin).ToArray();
        var animator = FigureAnimations.AddAnimator(figure.Root, controllers[0]);
        RigHands(animator.Rig);
        // Its bodies ride the spine, the forearms and the thighs, and nothing reads its bones:
        // headless, the neck, head, hands, shins and feet are left unposed.
        animator.PoseIsForShow = true;
        // The dives move the body within the pose; the side-step moves the keeper itself.
        animator.RootOffsetInPose = true;

        var twin = FigureContent.Build(new FigureOptions { Name = ObjectNames.GoalkeeperTwin, Role = FigureRole.Goalkeeper });
        twin.Root.Transform.Position = new Vector3(0f, 0f, 60f);
        twin.Root.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        foreach (var r in twin.Renderers) r.Enabled = false;
        // Only the hands' reach is read from the twin: its rig is the chain from the hips to the gloves.
        var twinAnimator = FigureAnimations.AddAnimator(twin.Root, twinControllers[0], ReachBones);
        var left = ReachPoint("pointLeft", twin.Bone(FigureContent.HandL));
        var right = ReachPoint("pointRight", twin.Bone(FigureContent.HandR));
        return new GoalKeeperObjects(figure, animator, twin, twinAnimator, left, right, controllers, twinControllers);
    }

    /// <summary>Shoulder, elbow and wrist of both arms; elbows bend back when the arm starts out straight.</summary>
    private static void RigHands(Rig rig)
    {
        var back = new Vector3(0f, 0f, -1f);
        rig.SetLimb(AvatarIKGoal.LeftHand, FigureContent.UpperArmL, FigureContent.LowerArmL, FigureContent.HandL, back);
        rig.SetLimb(AvatarIKGoal.RightHand, FigureContent.UpperArmR, FigureContent.LowerArmR, FigureContent.HandR, back);
    }

    private static Transform ReachPoint(string name, Transform hand)
    {
        var point = new GameObject(name, hand).Transform;
        point.LocalPosition = new Vector3(0f, -0.07f, 0f); // the middle of the glove
        return point;
    }

    /// <summary>
    /// Five boxes on the bones, so the saving parts move with the dive and the reaching arms: the
    /// trunk with the head and shoulders, each forearm with its glove (they follow the hands' IK),
    /// and each leg.
    /// </summary>
    private static void AddBodies(FigureObjects keeper)
    {
        Body(keeper, FigureContent.Spine, new Vector3(0.5f, 0.95f, 0.3f), new Vector3(0f, 0.3f, 0f));
        foreach (string forearm in new[] { FigureContent.LowerArmL, FigureContent.LowerArmR })
            Body(keeper, forearm, new Vector3(0.18f, 0.46f, 0.18f), new Vector3(0f, -0.21f, 0f));
        foreach (string leg in new[] { FigureContent.UpperLegL, FigureContent.UpperLegR })
            Body(keeper, leg, new Vector3(0.2f, 0.9f, 0.2f), new Vector3(0f, -0.42f, 0f));
    }

    private static void Body(FigureObjects keeper, string bone, Vector3 size, Vector3 center)
    {
        var part = new GameObject("Cuerpo_" + bone, keeper.Bone(bone)) { Tag = Tags.Player };
        var box = part.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.Bounciness = 0.35f;
    }
}
