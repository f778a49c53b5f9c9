using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// Builds a figure's bone hierarchy by code: a root object at the feet, facing +z, with hips, spine,
/// chest, neck, head, arms and legs as child objects (named after <see cref="HumanBone"/>) in a
/// relaxed rest pose: arms hanging with a slight bend, knees a touch forward. No shapes are attached;
/// meshes go on the bones afterwards. The figure's left side is at -x.
/// </summary>
public sealed class HumanoidRig
{
    private static readonly string[] Names = Enum.GetNames<HumanBone>();
    private readonly Transform[] _bones;

    private HumanoidRig(GameObject root, Transform[] bones, Rig rig, float height)
    {
        Root = root;
        _bones = bones;
        Rig = rig;
        Height = height;
    }

    /// <summary>The object at the figure's feet; put the animator here.</summary>
    public GameObject Root { get; }

    /// <summary>The bone map, with Hips as root bone and the four IK limbs set.</summary>
    public Rig Rig { get; }

    public float Height { get; }

    public Transform this[HumanBone bone] => _bones[(int)bone];

    public Transform GetBone(HumanBone bone) => _bones[(int)bone];

    /// <summary>The name of the bone's object, which clips use as the bone's key.</summary>
    public static string BoneName(HumanBone bone) => Names[(int)bone];

    /// <summary>Builds the hierarchy (in the current engine) for a figure of the given height in metres.</summary>
    public static HumanoidRig Build(string name = "Humanoid", Transform? parent = null, float height = 1.8f)
    {
        var root = new GameObject(name, parent);
        var bones = new Transform[Names.Length];
        float h = height;

        void Bone(HumanBone bone, HumanBone? under, float x, float y, float z)
        {
            var obj = new GameObject(BoneName(bone), under is { } p ? bones[(int)p] : root.Transform);
            obj.Transform.LocalPosition = new Vector3(x * h, y * h, z * h);
            bones[(int)bone] = obj.Transform;
        }

        Bone(HumanBone.Hips, null, 0f, 0.53f, 0f);
        Bone(HumanBone.Spine, HumanBone.Hips, 0f, 0.06f, 0f);
        Bone(HumanBone.Chest, HumanBone.Spine, 0f, 0.11f, 0f);
        Bone(HumanBone.Neck, HumanBone.Chest, 0f, 0.13f, 0f);
        Bone(HumanBone.Head, HumanBone.Neck, 0f, 0.05f, 0f);
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            bool left = side < 0f;
            var upperArm = left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm;
            var lowerArm = left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm;
            var hand = left ? HumanBone.LeftHand : HumanBone.RightHand;
            var upperLeg = left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg;
            var lowerLeg = left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg;
            var foot = left ? HumanBone.LeftFoot : HumanBone.RightFoot;
            // Elbows sit a little back and knees a little forward, so the limbs bend the natural way.
            Bone(upperArm, HumanBone.Chest, side * 0.10f, 0.11f, 0f);
            Bone(lowerArm, upperArm, 0f, -0.16f, -0.01f);
            Bone(hand, lowerArm, 0f, -0.14f, 0.02f);
            Bone(upperLeg, HumanBone.Hips, side * 0.05f, -0.03f, 0f);
            Bone(lowerLeg, upperLeg, 0f, -0.225f, 0.005f);
            Bone(foot, lowerLeg, 0f, -0.225f, -0.005f);
        }

        var rig = Rig.Build(root.Transform, Names);
        rig.RootBone = BoneName(HumanBone.Hips);
        var back = new Vector3(0f, 0f, -1f);
        var forward = new Vector3(0f, 0f, 1f);
        rig.SetLimb(AvatarIKGoal.LeftHand, BoneName(HumanBone.LeftUpperArm), BoneName(HumanBone.LeftLowerArm), BoneName(HumanBone.LeftHand), back);
        rig.SetLimb(AvatarIKGoal.RightHand, BoneName(HumanBone.RightUpperArm), BoneName(HumanBone.RightLowerArm), BoneName(HumanBone.RightHand), back);
        rig.SetLimb(AvatarIKGoal.LeftFoot, BoneName(HumanBone.LeftUpperLeg), BoneName(HumanBone.LeftLowerLeg), BoneName(HumanBone.LeftFoot), forward);
        rig.SetLimb(AvatarIKGoal.RightFoot, BoneName(HumanBone.RightUpperLeg), BoneName(HumanBone.RightLowerLeg), BoneName(HumanBone.RightFoot), forward);
        return new HumanoidRig(root, bones, rig, height);
    }
}
