using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>Who a figure is: a kicker or outfield player, the goalkeeper (gloves, long sleeves, own kit), or a wall defender.</summary>
public enum FigureRole { Player, Goalkeeper, Defender }

public enum SkinTone { Light, Fair, Medium, Tan, Brown, Dark }

public enum HairStyle { Short, Long, Shaved }

/// <summary>Standing poses of the arms: relaxed, a wall defender covering up, a keeper ready to save.</summary>
public enum FigurePose { Stand, Wall, Keeper }

/// <summary>How to dress and shape a figure; every value has a sensible default.</summary>
public sealed record FigureOptions
{
    public string Name { get; init; } = "Figure";
    public FigureRole Role { get; init; } = FigureRole.Player;
    public Country Country { get; init; } = Country.Spain;
    /// <summary>Shirt number (the game's numbers run 2 to 21).</summary>
    public int Number { get; init; } = 10;
    public SkinTone Skin { get; init; } = SkinTone.Fair;
    public HairStyle Hair { get; init; } = HairStyle.Short;
    /// <summary>Hair colour; by default one that suits the skin tone.</summary>
    public Color? HairColor { get; init; }
    /// <summary>Kit texture to wear; by default the country's, or the goalkeeper kit for a keeper.</summary>
    public Texture? KitTexture { get; init; }
    public string Tag { get; init; } = Tags.Untagged;
    /// <summary>
    /// Dressed as one body: a <see cref="BodyMaterials"/> list of four slots (shirt, sleeves,
    /// shorts, socks) that a whole-body kit fills, number included, so the separate numbers go.
    /// </summary>
    public bool DressedBody { get; init; }
}

/// <summary>
/// What <see cref="FigureContent.Build"/> made. <see cref="KitRenderer"/> is the torso: its
/// material 0 is the number on the back, 1 the number on the front, 2 the kit; sleeves, shorts
/// and socks show the same kit material, so changing material 2's texture or shader re-dresses
/// the whole figure.
/// </summary>
public sealed record FigureObjects(
    GameObject Root,
    IReadOnlyDictionary<string, Transform> Bones,
    MeshRenderer KitRenderer,
    Material KitMaterial,
    Material NumberBackMaterial,
    Material NumberFrontMaterial,
    Material SkinMaterial,
    IReadOnlyList<MeshRenderer> Renderers)
{
    public Transform Bone(string name) => Bones[name];
}

/// <summary>
/// A footballer about 1.8 m tall made of simple shapes, feet at y = 0, facing +z, rigged as a
/// tree of named bones whose pivots sit at the joints: rotate a bone and its limb swings about
/// the joint. Each body part is a child object of its bone, so an animator only touches bones.
/// </summary>
public static class FigureContent
{
    public const string Hips = "Hips", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head";
    public const string UpperArmL = "UpperArm.L", LowerArmL = "LowerArm.L", HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R", LowerArmR = "LowerArm.R", HandR = "Hand.R";
    public const string UpperLegL = "UpperLeg.L", LowerLegL = "LowerLeg.L", FootL = "Foot.L";
    public const string UpperLegR = "UpperLeg.R", LowerLegR = "LowerLeg.R", FootR = "Foot.R";

    public static readonly IReadOnlyList<string> BoneNames = new[]
    {
        Hips, Spine, Chest, Neck, Head,
        UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR,
        UpperLegL, LowerLegL, FootL, UpperLegR, LowerLegR, FootR,
    };

    public const float Height = 1.82f;

    // Joint layout (metres). The figure's left is -x: it faces +z.
    public const float HipsY = 0.95f;
    private const float HipJointX = 0.095f, HipJointDrop = 0.02f;
    private const float UpperLegLength = 0.43f, LowerLegLength = 0.42f;
    private const float SpineRise = 0.08f, ChestRise = 0.2f, NeckRise = 0.27f, HeadRise = 0.1f;
    private const float ShoulderX = 0.215f, ShoulderRise = 0.23f;
    private const float UpperArmLength = 0.29f, LowerArmLength = 0.25f;

    // The torso hangs from the spine: from the waist to the top of the shoulders.
    private const float TorsoBottom = -0.06f, TorsoTop = 0.47f;
    private static readonly Vector2 TorsoWaist = new(0.31f, 0.19f), TorsoShoulders = new(0.4f, 0.24f);

    // Single texels of the kit texture that always show a plain colour of its part, whatever the
    // pattern: shirt (sleeves), shorts (left of the bottom quarter) and socks (right of it).
    private static readonly Vector2 ShirtTexel = Texel(5, 37), ShortsTexel = Texel(16, 56), SocksTexel = Texel(48, 56);
    private static Vector2 Texel(int x, int y) => new((x + 0.5f) / 64f, 1f - (y + 0.5f) / 64f);
    private static readonly Vector2 Plain = new(0.5f, 0.5f);

    private const int Segments = 14;

    private static readonly Dictionary<string, Mesh> Meshes = new();

    public static FigureObjects Build(FigureOptions? options = null, Transform? parent = null)
    {
        var o = options ?? new FigureOptions();
        bool keeper = o.Role == FigureRole.Goalkeeper;

        var root = new GameObject(o.Name, parent) { Tag = o.Tag };
        var bones = new Dictionary<string, Transform>();
        Transform Bone(string name, Transform boneParent, Vector3 at)
        {
            var go = new GameObject(name, boneParent);
            go.Transform.LocalPosition = at;
            bones[name] = go.Transform;
            return go.Transform;
        }

        var hips = Bone(Hips, root.Transform, new Vector3(0, HipsY, 0));
        var spine = Bone(Spine, hips, new Vector3(0, SpineRise, 0));
        var chest = Bone(Chest, spine, new Vector3(0, ChestRise, 0));
        var neck = Bone(Neck, chest, new Vector3(0, NeckRise, 0));
        var head = Bone(Head, neck, new Vector3(0, HeadRise, 0));
        var arms = new (Transform upper, Transform lower, Transform hand)[2];
        var legs = new (Transform upper, Transform lower, Transform foot)[2];
        for (int side = 0; side < 2; side++)
        {
            float sign = side == 0 ? -1f : 1f;
            string s = side == 0 ? ".L" : ".R";
            var upperArm = Bone("UpperArm" + s, chest, new Vector3(sign * ShoulderX, ShoulderRise, 0));
            var lowerArm = Bone("LowerArm" + s, upperArm, new Vector3(0, -UpperArmLength, 0));
            var hand = Bone("Hand" + s, lowerArm, new Vector3(0, -LowerArmLength, 0));
            arms[side] = (upperArm, lowerArm, hand);
            var upperLeg = Bone("UpperLeg" + s, hips, new Vector3(sign * HipJointX, -HipJointDrop, 0));
            var lowerLeg = Bone("LowerLeg" + s, upperLeg, new Vector3(0, -UpperLegLength, 0));
            var foot = Bone("Foot" + s, lowerLeg, new Vector3(0, -LowerLegLength, 0));
            legs[side] = (upperLeg, lowerLeg, foot);
        }

        // Per figure: the game re-dresses and fades these on one figure at a time.
        var kitTexture = o.KitTexture ?? (keeper ? KitTextures.GoalkeeperKit : KitTextures.Kit(o.Country));
        var kit = new Material(Shader.Diffuse, "Kit") { MainTexture = kitTexture };
        var numberBack = new Material(Shader.TransparentDiffuse, "NumberBack") { MainTexture = KitTextures.Number(o.Number) };
        var numberFront = new Material(Shader.TransparentDiffuse, "NumberFront") { MainTexture = KitTextures.Number(o.Number) };
        var skin = ContentMaterials.Colored("Skin", SkinColor(o.Skin));
        var hair = ContentMaterials.Colored("Hair", o.HairColor ?? DefaultHair(o.Skin));
        var gloves = ContentMaterials.Colored("Gloves", new Color(0.93f, 0.96f, 0.35f));

        var renderers = new List<MeshRenderer>();
        MeshRenderer Part(string name, Transform bone, Mesh mesh, Material material)
        {
            var go = new GameObject(name, bone);
            var r = go.AddComponent<MeshRenderer>().Set(mesh, material);
            renderers.Add(r);
            return r;
        }

        // The torso: numbers on sub-meshes 0 and 1, the shirt on 2. Set as the renderer's own
        // materials, so reading Materials later hands back these very objects, shared with the limbs.
        var torsoGo = new GameObject("Torso", spine);
        var torso = torsoGo.AddComponent<MeshRenderer>();
        torso.Mesh = Cached("Torso", MakeTorso);
        torso.Materials = new[] { numberBack, numberFront, kit };
        renderers.Add(torso);

        Part("Shorts", hips, Cached("Shorts", MakeShorts), kit);
        Part("NeckSkin", neck, Cached("Neck", () => One(b => b.Tube(new Vector3(0, -0.03f, 0), new Vector3(0, HeadRise + 0.02f, 0), 0.05f, Segments, Plain, Plain))), skin);
        Part("HeadSkin", head, Cached("Head", MakeHead), skin);
        Part("Eyes", head, Cached("Eyes", MakeEyes), ContentMaterials.Eyes);
        if (o.Hair != HairStyle.Shaved) Part("Hair", head, Cached("Hair" + o.Hair, () => MakeHair(o.Hair)), hair);

        for (int side = 0; side < 2; side++)
        {
            string s = side == 0 ? ".L" : ".R";
            var (upperArm, lowerArm, hand) = arms[side];
            // Short sleeves over a bare arm; the keeper's long sleeves cover both arm bones.
            Part("Sleeve" + s, upperArm, Cached(keeper ? "SleeveLong" : "Sleeve", () => MakeSleeve(keeper)), kit);
            if (!keeper) Part("UpperArmSkin" + s, upperArm, Cached("UpperArm", () => Limb(UpperArmLength, 0.045f, Plain)), skin);
            if (keeper) Part("Forearm" + s, lowerArm, Cached("ForearmSleeve", () => Limb(LowerArmLength, 0.047f, ShirtTexel)), kit);
            else Part("Forearm" + s, lowerArm, Cached("Forearm", () => Limb(LowerArmLength, 0.04f, Plain)), skin);
            Part(keeper ? "Glove" + s : "HandSkin" + s, hand, Cached(keeper ? "Glove" : "Hand", () => MakeHand(keeper)), keeper ? gloves : skin);

            var (upperLeg, lowerLeg, foot) = legs[side];
            Part("Thigh" + s, upperLeg, Cached("Thigh", () => Limb(UpperLegLength, 0.068f, Plain)), skin);
            Part("ShortsLeg" + s, upperLeg, Cached("ShortsLeg", () => One(b => b.Capsule(new Vector3(0, 0.02f, 0), new Vector3(0, -0.19f, 0), 0.085f, Segments, ShortsTexel))), kit);
            Part("Knee" + s, lowerLeg, Cached("Knee", () => Limb(0.14f, 0.058f, Plain)), skin);
            Part("Sock" + s, lowerLeg, Cached("Sock", () => One(b => b.Capsule(new Vector3(0, -0.1f, 0), new Vector3(0, -LowerLegLength + 0.02f, 0), 0.057f, Segments, SocksTexel))), kit);
            Part("Boot" + s, foot, Cached("Boot", MakeBoot), ContentMaterials.Boots);
        }

        if (o.DressedBody) DressAsBody(root, torso, kit, renderers);

        var figure = new FigureObjects(root, bones, torso, kit, numberBack, numberFront, skin, renderers);
        ApplyPose(figure, o.Role switch
        {
            FigureRole.Goalkeeper => FigurePose.Keeper,
            FigureRole.Defender => FigurePose.Wall,
            _ => FigurePose.Stand,
        });
        return figure;
    }

    /// <summary>The slots of a body-dressed figure: 0 the shirt, 1 the sleeves, 2 the shorts, 3 the socks.</summary>
    public const int BodySlots = 4;

    private static void DressAsBody(GameObject root, MeshRenderer torso, Material kit, List<MeshRenderer> renderers)
    {
        var body = root.AddComponent<BodyMaterials>();
        body.SharedMaterials = new Material?[] { kit, kit, kit, kit };
        torso.SharedMaterials = new Material[] { null!, null!, kit };
        body.Wear(0, torso, 2);
        foreach (var r in renderers)
        {
            if (r == torso || r.SharedMaterial != kit) continue;
            string name = r.GameObject.Name;
            int slot = name.StartsWith("Sleeve", StringComparison.Ordinal) || name.StartsWith("Forearm", StringComparison.Ordinal) ? 1
                : name.StartsWith("Sock", StringComparison.Ordinal) ? 3
                : 2;
            body.Wear(slot, r);
        }
    }

    public static Color SkinColor(SkinTone tone) => tone switch
    {
        SkinTone.Light => new Color(0.98f, 0.84f, 0.74f),
        SkinTone.Fair => new Color(0.93f, 0.76f, 0.62f),
        SkinTone.Medium => new Color(0.82f, 0.62f, 0.46f),
        SkinTone.Tan => new Color(0.7f, 0.5f, 0.34f),
        SkinTone.Brown => new Color(0.5f, 0.34f, 0.22f),
        _ => new Color(0.33f, 0.22f, 0.15f),
    };

    private static Color DefaultHair(SkinTone tone) => tone switch
    {
        SkinTone.Light => new Color(0.62f, 0.45f, 0.22f),
        SkinTone.Fair => new Color(0.3f, 0.2f, 0.12f),
        _ => new Color(0.08f, 0.06f, 0.05f),
    };

    // ---- poses ----

    /// <summary>
    /// Sets the arm bones for a standing pose: relaxed (kicker), hands covering in front (wall
    /// defender) or arms ready and forward (keeper). Directions are in the figure's own frame.
    /// </summary>
    public static void ApplyPose(FigureObjects figure, FigurePose pose)
    {
        foreach (var name in BoneNames) figure.Bones[name].LocalRotation = Quaternion.Identity;
        (Vector3 upper, Vector3 lower) left = pose switch
        {
            FigurePose.Wall => (new Vector3(0.16f, -0.96f, 0.25f), new Vector3(0.5f, -0.78f, 0.36f)),
            FigurePose.Keeper => (new Vector3(-0.55f, -0.7f, 0.35f), new Vector3(-0.1f, -0.35f, 0.93f)),
            _ => (new Vector3(-0.12f, -1f, 0.02f), new Vector3(-0.06f, -1f, 0.14f)),
        };
        for (int side = 0; side < 2; side++)
        {
            Vector3 mirror = side == 0 ? Vector3.One : new Vector3(-1f, 1f, 1f);
            string s = side == 0 ? ".L" : ".R";
            Aim(figure, "UpperArm" + s, left.upper * mirror);
            Aim(figure, "LowerArm" + s, left.lower * mirror);
        }
    }

    /// <summary>Turns a bone so its limb (its local -y) points along a direction in the figure's frame.</summary>
    private static void Aim(FigureObjects figure, string bone, Vector3 direction)
    {
        var t = figure.Bones[bone];
        Quaternion parentInFigure = Quaternion.Identity;
        for (var p = t.Parent; p != null && p != figure.Root.Transform; p = p.Parent) parentInFigure = p.LocalRotation * parentInFigure;
        Quaternion wanted = Rotation.FromToRotation(-Vector3.UnitY, Vector3.Normalize(direction));
        t.LocalRotation = Quaternion.Inverse(parentInFigure) * wanted;
    }

    // ---- meshes, made once and shared by every figure ----

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out var mesh)) Meshes[key] = mesh = make();
            return mesh;
        }
    }

    private static Mesh One(Action<ShapeBuilder> draw)
    {
        var b = new ShapeBuilder();
        draw(b);
        return b.Finish("FigurePart");
    }

    /// <summary>A limb hanging from its joint down local -y.</summary>
    private static Mesh Limb(float length, float radius, Vector2 uv) =>
        One(b => b.Capsule(Vector3.Zero, new Vector3(0, -length, 0), radius, Segments, uv));

    private static Mesh MakeTorso()
    {
        var b = new ShapeBuilder();
        float y0 = TorsoBottom, y1 = TorsoTop;
        float HalfDepth(float y) => MathUtil.LerpUnclamped(TorsoWaist.Y, TorsoShoulders.Y, (y - y0) / (y1 - y0)) * 0.5f;

        // Sub-mesh 0: the number on the back, lying just off the sloping back face.
        b.SubMesh = 0;
        float nb0 = 0.13f, nb1 = 0.37f, bw = 0.12f;
        b.Face(new Vector3(-bw, nb0, -HalfDepth(nb0) - 0.004f), new Vector3(bw, nb0, -HalfDepth(nb0) - 0.004f),
            new Vector3(bw, nb1, -HalfDepth(nb1) - 0.004f), new Vector3(-bw, nb1, -HalfDepth(nb1) - 0.004f), (Vector2.Zero, Vector2.One));
        // Sub-mesh 1: a smaller number on the chest (seen from the front, its right is -x).
        b.SubMesh = 1;
        float nf0 = 0.26f, nf1 = 0.38f, fw = 0.06f;
        b.Face(new Vector3(fw, nf0, HalfDepth(nf0) + 0.004f), new Vector3(-fw, nf0, HalfDepth(nf0) + 0.004f),
            new Vector3(-fw, nf1, HalfDepth(nf1) + 0.004f), new Vector3(fw, nf1, HalfDepth(nf1) + 0.004f), (Vector2.Zero, Vector2.One));
        // Sub-mesh 2: the shirt, the kit's upper three quarters laid over front and back.
        b.SubMesh = 2;
        var shirt = (new Vector2(0, 0.25f), new Vector2(1, 1));
        var side = (new Vector2(0.06f, 0.25f), new Vector2(0.12f, 1));
        var collar = (new Vector2(0.2f, 0.965f), new Vector2(0.8f, 0.99f));
        b.TaperedBlock(y0, y1, TorsoWaist, TorsoShoulders, shirt, shirt, side, collar);
        // Rounded shoulders where the sleeves meet the body.
        b.Capsule(new Vector3(-TorsoShoulders.X * 0.5f + 0.03f, y1 - 0.06f, 0), new Vector3(TorsoShoulders.X * 0.5f - 0.03f, y1 - 0.06f, 0), 0.065f, Segments, ShirtTexel);
        return b.Finish("Torso");
    }

    private static Mesh MakeShorts()
    {
        var b = new ShapeBuilder();
        var patch = (ShortsTexel, ShortsTexel);
        b.TaperedBlock(-0.2f, 0.06f, new Vector2(0.36f, 0.22f), new Vector2(0.32f, 0.2f), patch, patch, patch, patch);
        return b.Finish("Shorts");
    }

    private static Mesh MakeSleeve(bool longSleeve)
    {
        var b = new ShapeBuilder();
        float end = longSleeve ? -UpperArmLength : -0.15f;
        b.Capsule(new Vector3(0, -0.02f, 0), new Vector3(0, end, 0), 0.057f, Segments, ShirtTexel);
        return b.Finish("Sleeve");
    }

    private static Mesh MakeHand(bool glove)
    {
        var b = new ShapeBuilder();
        Vector3 radii = glove ? new Vector3(0.045f, 0.075f, 0.06f) : new Vector3(0.03f, 0.055f, 0.045f);
        b.Ellipsoid(new Vector3(0, -radii.Y + 0.01f, 0), radii, Segments, 8, Plain);
        return b.Finish(glove ? "Glove" : "Hand");
    }

    private static Mesh MakeHead()
    {
        var b = new ShapeBuilder();
        b.Ellipsoid(new Vector3(0, 0.1f, 0.01f), new Vector3(0.092f, 0.113f, 0.104f), 18, 12, Plain);
        // Ears and a nose, so the head reads as one at a distance and shows where it faces.
        b.Ellipsoid(new Vector3(-0.092f, 0.095f, 0f), new Vector3(0.014f, 0.028f, 0.02f), 8, 6, Plain);
        b.Ellipsoid(new Vector3(0.092f, 0.095f, 0f), new Vector3(0.014f, 0.028f, 0.02f), 8, 6, Plain);
        b.Ellipsoid(new Vector3(0, 0.085f, 0.112f), new Vector3(0.016f, 0.024f, 0.018f), 8, 6, Plain);
        return b.Finish("Head");
    }

    private static Mesh MakeEyes()
    {
        var b = new ShapeBuilder();
        b.Ellipsoid(new Vector3(-0.033f, 0.115f, 0.099f), new Vector3(0.011f, 0.011f, 0.008f), 8, 6, Plain);
        b.Ellipsoid(new Vector3(0.033f, 0.115f, 0.099f), new Vector3(0.011f, 0.011f, 0.008f), 8, 6, Plain);
        return b.Finish("Eyes");
    }

    private static Mesh MakeHair(HairStyle style)
    {
        var b = new ShapeBuilder();
        // A cap over the top of the head, a little larger than it and tipped back off the brow.
        b.Ellipsoid(new Vector3(0, 0.115f, 0.0f), new Vector3(0.098f, 0.112f, 0.11f), 18, 8, Plain, 0f, MathF.PI * 0.38f);
        b.Ellipsoid(new Vector3(0, 0.1f, -0.02f), new Vector3(0.097f, 0.1f, 0.095f), 18, 8, Plain, 0f, MathF.PI * 0.62f);
        if (style == HairStyle.Long)
            b.Ellipsoid(new Vector3(0, 0.05f, -0.045f), new Vector3(0.095f, 0.1f, 0.075f), 16, 8, Plain);
        return b.Finish("Hair");
    }

    private static Mesh MakeBoot()
    {
        var b = new ShapeBuilder();
        // From the ankle (the foot bone) down to the ground, toes forward.
        const float groundDrop = HipsY - HipJointDrop - UpperLegLength - LowerLegLength; // ankle height
        b.Box(new Vector3(0, -groundDrop * 0.5f, 0.05f), new Vector3(0.1f, groundDrop, 0.26f));
        b.Ellipsoid(new Vector3(0, -groundDrop * 0.55f, 0.17f), new Vector3(0.05f, groundDrop * 0.5f, 0.05f), 10, 6, Plain);
        return b.Finish("Boot");
    }
}
