using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// The bones an animator drives: transforms under a root, found by name or by path ("Hips/Spine"),
/// with their rest pose, the root bone that carries a clip's root offset, and the limb chains of the
/// IK pass. Bones named by a clip are added on first use.
/// </summary>
public sealed class Rig
{
    private readonly Dictionary<string, int> _byKey = new();
    private readonly Dictionary<Transform, int> _byTransform = new();
    private readonly Dictionary<AnimationClip, Binding> _bindings = new();
    private readonly Limb[] _limbs = new Limb[4];
    private Transform[] _bones = new Transform[16];
    private Quaternion[] _restRotations = new Quaternion[16];
    private Vector3[] _restPositions = new Vector3[16];
    private string? _rootBone;

    public Rig(Transform root) => Root = root;

    /// <summary>A rig of the given bones (names or paths under the root); missing ones are logged.</summary>
    public static Rig Build(Transform root, IEnumerable<string> bones)
    {
        var rig = new Rig(root);
        foreach (var bone in bones)
            if (rig.AddBone(bone) < 0) Log.Error($"Rig of '{root.Name}': no bone '{bone}'.");
        return rig;
    }

    public Transform Root { get; }
    public int BoneCount { get; private set; }

    public Transform GetBone(int index) => _bones[index];
    public Quaternion GetRestRotation(int index) => _restRotations[index];
    public Vector3 GetRestPosition(int index) => _restPositions[index];

    /// <summary>The bone by name or path, or null.</summary>
    public Transform? this[string nameOrPath]
    {
        get
        {
            int i = IndexOf(nameOrPath);
            return i >= 0 ? _bones[i] : Resolve(nameOrPath);
        }
    }

    internal int IndexOfBone(Transform bone) => _byTransform.TryGetValue(bone, out int i) ? i : -1;

    /// <summary>Index of a bone already in the rig, or -1.</summary>
    public int IndexOf(string nameOrPath) => _byKey.TryGetValue(nameOrPath, out int i) ? i : -1;

    /// <summary>Adds the bone found under the root (its current local pose is its rest pose); -1 when absent.</summary>
    public int AddBone(string nameOrPath)
    {
        if (_byKey.TryGetValue(nameOrPath, out int known)) return known;
        var bone = Resolve(nameOrPath);
        if (bone == null) return -1;
        int index = AddBone(bone);
        _byKey[nameOrPath] = index;
        return index;
    }

    public int AddBone(Transform bone)
    {
        if (_byTransform.TryGetValue(bone, out int known)) return known;
        if (BoneCount == _bones.Length)
        {
            int size = _bones.Length * 2;
            Array.Resize(ref _bones, size);
            Array.Resize(ref _restRotations, size);
            Array.Resize(ref _restPositions, size);
        }
        int index = BoneCount++;
        _bones[index] = bone;
        _restRotations[index] = bone.LocalRotation;
        _restPositions[index] = bone.LocalPosition;
        _byTransform[bone] = index;
        _byKey.TryAdd(bone.Name, index);
        return index;
    }

    /// <summary>Takes every bone's current local pose as its rest pose.</summary>
    public void CaptureRestPose()
    {
        for (int i = 0; i < BoneCount; i++)
        {
            _restRotations[i] = _bones[i].LocalRotation;
            _restPositions[i] = _bones[i].LocalPosition;
        }
    }

    /// <summary>Puts every bone back in its rest pose.</summary>
    public void ResetToRestPose()
    {
        for (int i = 0; i < BoneCount; i++)
        {
            _bones[i].LocalRotation = _restRotations[i];
            _bones[i].LocalPosition = _restPositions[i];
        }
    }

    /// <summary>The bone whose local position follows a clip's root offset (or stays put under root motion).</summary>
    public string? RootBone
    {
        get => _rootBone;
        set
        {
            _rootBone = value;
            RootBoneIndex = value == null ? -1 : AddBone(value);
            if (value != null && RootBoneIndex < 0) Log.Error($"Rig of '{Root.Name}': no root bone '{value}'.");
        }
    }

    /// <summary>
    /// Whether a clip's bones the rig lacks join it on first use (the default). A rig that stays
    /// closed drives only its own bones: an unseen figure whose few bones are read, not shown.
    /// </summary>
    public bool AddsClipBones { get; set; } = true;

    internal Quaternion[] RestRotations => _restRotations;

    internal int RootBoneIndex { get; private set; } = -1;

    /// <summary>
    /// The chain the IK pass bends for a goal. The bend hint is a direction in the root's frame that
    /// the middle joint points to when the limb is straight (elbows back, knees forward).
    /// </summary>
    public bool SetLimb(AvatarIKGoal goal, string upper, string middle, string end, Vector3 bendHint)
    {
        int u = AddBone(upper), m = AddBone(middle), e = AddBone(end);
        if (u < 0 || m < 0 || e < 0)
        {
            Log.Error($"Rig of '{Root.Name}': limb {goal} needs bones '{upper}', '{middle}' and '{end}'.");
            return false;
        }
        _limbs[(int)goal] = new Limb(u, m, e, bendHint, true);
        return true;
    }

    public bool HasLimb(AvatarIKGoal goal) => _limbs[(int)goal].Set;

    internal bool TryGetLimb(AvatarIKGoal goal, out Transform upper, out Transform middle, out Transform end, out Vector3 bendHint)
    {
        var limb = _limbs[(int)goal];
        if (!limb.Set)
        {
            upper = middle = end = null!;
            bendHint = default;
            return false;
        }
        upper = _bones[limb.Upper];
        middle = _bones[limb.Middle];
        end = _bones[limb.End];
        bendHint = limb.BendHint;
        return true;
    }

    /// <summary>For each curve of the clip, the bone it drives (-1 when the rig has no such bone); cached per clip edit.</summary>
    internal int[] Bind(AnimationClip clip)
    {
        // A rig plays a handful of clips every frame: a short list of the latest beats the dictionary.
        var recent = _recent;
        for (int i = 0; i < recent.Length; i++)
        {
            var r = recent[i];
            if (r == null) break;
            if (ReferenceEquals(r.Clip, clip) && r.Version == clip.Version) return r.Bones;
        }
        var found = BindSlow(clip);
        Array.Copy(recent, 0, recent, 1, recent.Length - 1);
        recent[0] = found;
        return found.Bones;
    }

    private readonly Binding?[] _recent = new Binding?[16];

    private Binding BindSlow(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var binding) && binding.Version == clip.Version) return binding;
        var bones = new int[clip.CurveCount];
        for (int i = 0; i < bones.Length; i++)
        {
            string name = clip.GetCurveBone(i);
            if (!AddsClipBones)
            {
                bones[i] = IndexOf(name);
                continue;
            }
            bones[i] = AddBone(name);
            if (bones[i] < 0) Log.Error($"Clip '{clip.Name}' animates '{name}', which '{Root.Name}' does not have.");
        }
        return _bindings[clip] = new Binding(clip, clip.Version, bones);
    }

    private Transform? Resolve(string nameOrPath)
    {
        if (nameOrPath.Contains('/')) return Root.Find(nameOrPath);
        return Root.FindDeep(nameOrPath) ?? (Root.Name == nameOrPath ? Root : null);
    }

    private sealed record Binding(AnimationClip Clip, int Version, int[] Bones);

    private readonly record struct Limb(int Upper, int Middle, int End, Vector3 BendHint, bool Set);
}
