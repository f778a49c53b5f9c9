/*
 * Builds figures on a headless host and checks the properties other code can rely on: the order of
 * the kit materials, which materials are shared, the names and parents of the bones, and the size,
 * facing and pose in world units. The constructor registers the content first, because some tests
 * load kit and number textures by path. Each test then calls Build and looks up parts and bones by
 * name in the returned FigureObjects. World bounds are read again after a bone moves, since a box
 * read earlier keeps the old position.
 */
using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Tests.Content;

public sealed class FigureContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs many times in one process and
    /// repeated registration has to be harmless.
    /// </summary>
    public FigureContentTests() => GameContent.RegisterAll();

    public void Dispose() => _host.Dispose();

    private FigureObjects Build(FigureOptions options) => _host.Build(() => FigureContent.Build(options));

    [Theory]
    [InlineData(FigureRole.Player, Country.Brazil, 10)]
    [InlineData(FigureRole.Defender, Country.Germany, 4)]
    [InlineData(FigureRole.Goalkeeper, Country.Spain, 1)]
    public void TheKitRendererCarriesBackNumberFrontNumberAndKit(FigureRole role, Country country, int number)
    {
        // The country does not choose a goalkeeper's kit: the third case passes Spain and still
        // expects the goalkeeper's texture.
        var kit = role == FigureRole.Goalkeeper ? Resources.Load<Texture>(KitTextures.GoalkeeperKitPath) : Resources.Load<Texture>(ResourcePaths.Uniform(country));
        var figure = Build(new FigureOptions { Role = role, Country = country, Number = number });
        var materials = figure.KitRenderer.Materials;
        Assert.True(materials.Length >= 3);
        // The mesh has one submesh for each of the first three materials, so their order decides
        // what is drawn where: 0 back number, 1 front number, 2 kit.
        Assert.Equal(3, figure.KitRenderer.Mesh!.SubMeshCount);
        Assert.Same(kit, materials[2].MainTexture);
        // When no texture is registered for the number, KitTextures.Number supplies it, and the
        // Same checks then need it to return one texture object on every call.
        var numberTexture = Resources.Load<Texture>(ResourcePaths.Number(number)) ?? KitTextures.Number(number);
        Assert.Same(numberTexture, materials[0].MainTexture);
        Assert.Same(numberTexture, materials[1].MainTexture);
        Assert.True(materials[0].IsTransparent && materials[1].IsTransparent);
        Assert.False(materials[2].IsTransparent);
    }

    [Fact]
    public void ReDressingMaterialTwoReDressesSleevesShortsAndSocks()
    {
        var figure = Build(new FigureOptions { Country = Country.Brazil });
        // Collected before the change by comparing material references, so these are the parts
        // that hold the kit material itself and not one that merely looks alike.
        var kitParts = figure.Renderers.Where(r => r != figure.KitRenderer && r.SharedMaterial == figure.KitMaterial).ToList();
        Assert.Contains(kitParts, r => r.Name == "Sleeve.L");
        Assert.Contains(kitParts, r => r.Name == "Sock.R");

        // The wall's way: through the renderer's own materials, then a texture and a shader swap.
        var spain = Resources.Load<Texture>("Uniform/UniformFootball_Spain");
        // Writing to own[2] reaches the sleeves and socks only if Materials hands out the same
        // object they hold; a copy made on reading would leave them in the old kit.
        var own = figure.KitRenderer.Materials;
        own[2].MainTexture = spain;
        own[2].Shader = Shader.Find(ResourcePaths.TransparentDiffuseShader)!;
        Assert.All(kitParts, r => Assert.Same(spain, r.SharedMaterial!.MainTexture));
        Assert.All(kitParts, r => Assert.True(r.SharedMaterial!.IsTransparent));
    }

    [Fact]
    public void FiguresShareMeshesButNotTheMaterialsTheGameChanges()
    {
        var a = Build(new FigureOptions { Name = "A", Role = FigureRole.Defender });
        var b = Build(new FigureOptions { Name = "B", Role = FigureRole.Defender });
        Assert.Same(a.KitRenderer.Mesh, b.KitRenderer.Mesh);
        // If two figures shared a slot, changing the kit or shader of one defender would change
        // the other as well.
        for (int i = 0; i < 3; i++) Assert.NotSame(a.KitRenderer.Materials[i], b.KitRenderer.Materials[i]);
    }

    [Fact]
    public void TheRigIsNamedAndJointedAsAnimatorsExpect()
    {
        var figure = Build(new FigureOptions { Name = "Kicker" });
        Assert.Equal("Kicker", figure.Root.Name);
        (string child, string parent)[] links =
        {
            ("Hips", "Kicker"), ("Spine", "Hips"), ("Chest", "Spine"), ("Neck", "Chest"), ("Head", "Neck"),
            ("UpperArm.L", "Chest"), ("LowerArm.L", "UpperArm.L"), ("Hand.L", "LowerArm.L"),
            ("UpperArm.R", "Chest"), ("LowerArm.R", "UpperArm.R"), ("Hand.R", "LowerArm.R"),
            ("UpperLeg.L", "Hips"), ("LowerLeg.L", "UpperLeg.L"), ("Foot.L", "LowerLeg.L"),
            ("UpperLeg.R", "Hips"), ("LowerLeg.R", "UpperLeg.R"), ("Foot.R", "LowerLeg.R"),
        };
        foreach (var (child, parent) in links)
        {
            Assert.Equal(parent, figure.Bones[child].Parent!.Name);
            // The bone dictionary and a search by name through the hierarchy must lead to the same
            // transform, as callers may use either.
            Assert.Same(figure.Bones[child], figure.Root.Transform.FindDeep(child));
        }
        // This compares with BoneNames and not with the table above, so a new bone needs a row
        // there too if its parent is to be checked.
        Assert.Equal(FigureContent.BoneNames.Count, figure.Bones.Count);
    }

    private static Bounds WorldBox(FigureObjects figure)
    {
        // Starts from a real part because a default box would sit at the origin and be counted in.
        // The first part is added twice, which changes nothing; an empty list would throw.
        var box = figure.Renderers[0].Bounds;
        foreach (var r in figure.Renderers) box.Encapsulate(r.Bounds);
        return box;
    }

    [Fact]
    public void AFigureStandsOnTheGroundAboutOnePointEightTallFacingPlusZWithItsLeftAtMinusX()
    {
        var figure = Build(new FigureOptions());
        var box = WorldBox(figure);
        Assert.InRange(box.Min.Y, -0.005f, 0.005f);
        Assert.InRange(box.Max.Y, 1.72f, 1.9f);
        // Toes and eyes point +z; the left hand hangs at -x.
        var eyes = figure.Renderers.Single(r => r.Name == "Eyes").Bounds;
        var head = figure.Renderers.Single(r => r.Name == "HeadSkin").Bounds;
        Assert.True(eyes.Center.Z > head.Center.Z + 0.05f);
        var boot = figure.Renderers.Single(r => r.Name == "Boot.L").Bounds;
        // The boot reaches further forward than back from the figure's origin, which shows the way
        // the toes point.
        Assert.True(boot.Max.Z > 0.15f && boot.Min.Z > -0.1f);
        Assert.True(figure.Bones["Hand.L"].Position.X < -0.1f && figure.Bones["Hand.R"].Position.X > 0.1f);
    }

    [Fact]
    public void RotatingABoneSwingsItsLimbAboutTheJoint()
    {
        var figure = Build(new FigureOptions());
        var hip = figure.Bones["UpperLeg.R"];
        Vector3 joint = hip.Position;
        Vector3 bootBefore = figure.Renderers.Single(r => r.Name == "Boot.R").Bounds.Center;
        // A kick: the thigh swings forward (negative pitch lifts the leg toward +z).
        hip.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        // The joint is the bone's own origin, so turning the bone must leave it where it was.
        Assert.Equal(joint, hip.Position);
        Vector3 bootAfter = figure.Renderers.Single(r => r.Name == "Boot.R").Bounds.Center;
        Assert.True(bootBefore.Y < 0.1f);
        // After a quarter turn the leg is level: the boot that hung below the hip is now at about
        // hip height and more than 0.7 in front of it.
        Assert.InRange(bootAfter.Y, joint.Y - 0.15f, joint.Y + 0.15f);
        Assert.True(bootAfter.Z > joint.Z + 0.7f, $"boot at {bootAfter}");
        // The thigh's own part moves with it, the other leg does not.
        Vector3 otherBoot = figure.Renderers.Single(r => r.Name == "Boot.L").Bounds.Center;
        Assert.True(otherBoot.Y < 0.1f);
    }

    [Fact]
    public void TheWallPoseBringsTheHandsTogetherInFront()
    {
        // The role alone brings the pose, as no frame is stepped and no bone is turned before the
        // hands are measured.
        var figure = Build(new FigureOptions { Role = FigureRole.Defender });
        Vector3 left = figure.Bones["Hand.L"].Position, right = figure.Bones["Hand.R"].Position;
        Assert.True(Vector3.Distance(left, right) < 0.15f, $"{left} {right}");
        Assert.True(left.Z > 0.1f && left.Y is > 0.8f and < 1.1f);
    }

    [Fact]
    public void TheKeeperWearsGlovesAndLongSleeves()
    {
        var keeper = Build(new FigureOptions { Role = FigureRole.Goalkeeper });
        Assert.Contains(keeper.Renderers, r => r.Name == "Glove.L");
        // Keeper and player have a forearm part of the same name, and only its material, kit or
        // skin, makes the sleeve long or short.
        Assert.Same(keeper.KitMaterial, keeper.Renderers.Single(r => r.Name == "Forearm.R").SharedMaterial);
        var player = Build(new FigureOptions());
        Assert.Same(player.SkinMaterial, player.Renderers.Single(r => r.Name == "Forearm.R").SharedMaterial);
    }
}
