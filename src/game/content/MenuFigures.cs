using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>What <see cref="MenuFigures.StyledCharacter"/> made: the figure and the parts its style changes.</summary>
public sealed record StyledCharacterObjects(
    FigureObjects Figure,
    GameObject[] Hair,
    GameObject Skin,
    GameObject Camiseta,
    Material[] SkinMaterials,
    Material[] RopaMaterials);

/// <summary>
/// The figures of the menus: the shop's three player models, each of its own build, skin and
/// hair, dressed as one body so a kit fills them whole; and the styled character of the start
/// screen with its four hair styles, skin materials and outfit materials.
/// </summary>
public static class MenuFigures
{
    /// <summary>A shop model: its name, skin, hair and build (width and height scale of the whole figure).</summary>
    public readonly record struct ModelLook(string Name, SkinTone Skin, HairStyle Hair, Color HairColor, float Width, float Height);

    public static readonly IReadOnlyList<ModelLook> ShopModels = new ModelLook[]
    {
        new("Dorvan", SkinTone.Light, HairStyle.Long, new Color(0.78f, 0.6f, 0.28f), 0.94f, 1.05f),
        new("Pelkor", SkinTone.Brown, HairStyle.Shaved, new Color(0.08f, 0.06f, 0.05f), 1.12f, 0.96f),
        new("Tusmer", SkinTone.Medium, HairStyle.Short, new Color(0.12f, 0.08f, 0.06f), 1f, 1f),
    };

    /// <summary>Builds one shop model, standing at the origin of its parent and facing +z.</summary>
    public static FigureObjects ShopModel(ModelLook look, Transform? parent = null)
    {
        var figure = FigureContent.Build(new FigureOptions
        {
            Name = look.Name,
            Country = Country.Russia,
            Skin = look.Skin,
            Hair = look.Hair,
            HairColor = look.HairColor,
            DressedBody = true,
            Tag = Tags.Player,
        }, parent);
        figure.Root.Transform.LocalScale = new Vector3(look.Width, look.Height, look.Width);
        return figure;
    }

    // ---- the styled character ----

    /// <summary>The skin tones a styled character may take, lightest first.</summary>
    public static Material[] SkinMaterials() =>
        Enum.GetValues<SkinTone>().Select(t => ContentMaterials.Colored("Skin" + t, FigureContent.SkinColor(t))).ToArray();

    /// <summary>The training tops a styled character may wear: blue, black and red, each with its trim.</summary>
    public static Material[] RopaMaterials() => RopaDesigns.Value;

    private static readonly Lazy<Material[]> RopaDesigns = new(() => new[]
    {
        Outfit("Ropa/entreno_azul", new KitDesign(new Color(0.13f, 0.45f, 0.85f), new Color(0.98f, 0.78f, 0.16f), KitPattern.Plain, new Color(0.1f, 0.14f, 0.3f), new Color(0.13f, 0.45f, 0.85f))),
        Outfit("Ropa/entreno_negro", new KitDesign(new Color(0.12f, 0.12f, 0.14f), new Color(0.2f, 0.85f, 0.45f), KitPattern.Hoops, new Color(0.12f, 0.12f, 0.14f), new Color(0.12f, 0.12f, 0.14f))),
        Outfit("Ropa/entreno_rojo", new KitDesign(new Color(0.8f, 0.12f, 0.15f), Color.White, KitPattern.VerticalStripes, Color.White, new Color(0.8f, 0.12f, 0.15f))),
    });

    private static Material Outfit(string name, KitDesign design) =>
        new(Shader.Diffuse, name) { MainTexture = KitTextures.DrawKit(name, design) };

    /// <summary>
    /// A player whose look comes from the stored style: four hair objects on the head ("pelo1"
    /// short, "pelo2" long, "pelo3" a crest, "pelo4" curls), a "Skin" list worn by every bare part
    /// and a "Camiseta" list worn by the shirt and sleeves.
    /// </summary>
    public static StyledCharacterObjects StyledCharacter(string name = "Personaje", Transform? parent = null)
    {
        var figure = FigureContent.Build(new FigureOptions { Name = name, Hair = HairStyle.Shaved, Country = Country.None, Tag = Tags.Player }, parent);
        var skinMaterials = SkinMaterials();
        var ropaMaterials = RopaMaterials();

        var skin = new GameObject("Skin", figure.Root.Transform);
        var skinBody = skin.AddComponent<BodyMaterials>();
        skinBody.SharedMaterials = new Material?[] { figure.SkinMaterial };
        var shirt = new GameObject("Camiseta", figure.Root.Transform);
        var shirtBody = shirt.AddComponent<BodyMaterials>();
        shirtBody.SharedMaterials = new Material?[] { ropaMaterials[0] };
        figure.KitRenderer.SharedMaterials = new Material[] { null!, null!, figure.KitMaterial };
        shirtBody.Wear(0, figure.KitRenderer, 2);
        foreach (var r in figure.Renderers)
        {
            if (r == figure.KitRenderer) continue;
            if (r.SharedMaterial == figure.SkinMaterial) skinBody.Wear(0, r);
            else if (r.GameObject.Name.StartsWith("Sleeve", StringComparison.Ordinal)) shirtBody.Wear(0, r);
        }

        var head = figure.Bone(FigureContent.Head);
        var hairColor = ContentMaterials.Colored("Hair", new Color(0.16f, 0.1f, 0.06f));
        var hair = new[]
        {
            Hair("pelo1", head, HairMesh(0), hairColor),
            Hair("pelo2", head, HairMesh(1), hairColor),
            Hair("pelo3", head, HairMesh(2), hairColor),
            Hair("pelo4", head, HairMesh(3), hairColor),
        };
        return new StyledCharacterObjects(figure, hair, skin, shirt, skinMaterials, ropaMaterials);
    }

    private static GameObject Hair(string name, Transform head, Mesh mesh, Material material)
    {
        var obj = new GameObject(name, head);
        obj.AddComponent<MeshRenderer>().Set(mesh, material);
        return obj;
    }

    private static readonly Mesh?[] HairMeshes = new Mesh?[4];

    private static Mesh HairMesh(int style)
    {
        lock (HairMeshes)
        {
            if (HairMeshes[style] is { } cached) return cached;
            var b = new ShapeBuilder();
            var plain = new Vector2(0.5f, 0.5f);
            switch (style)
            {
                case 0: // short: a cap tipped back off the brow
                    b.Ellipsoid(new Vector3(0, 0.115f, 0f), new Vector3(0.098f, 0.112f, 0.11f), 18, 8, plain, 0f, MathF.PI * 0.38f);
                    b.Ellipsoid(new Vector3(0, 0.1f, -0.02f), new Vector3(0.097f, 0.1f, 0.095f), 18, 8, plain, 0f, MathF.PI * 0.62f);
                    break;
                case 1: // long: the cap and a fall down the back to the shoulders
                    b.Ellipsoid(new Vector3(0, 0.115f, 0f), new Vector3(0.099f, 0.113f, 0.111f), 18, 8, plain, 0f, MathF.PI * 0.4f);
                    b.Ellipsoid(new Vector3(0, 0.03f, -0.05f), new Vector3(0.1f, 0.14f, 0.075f), 16, 10, plain);
                    break;
                case 2: // a crest from the brow to the nape
                    b.Ellipsoid(new Vector3(0, 0.2f, -0.01f), new Vector3(0.026f, 0.05f, 0.115f), 12, 8, plain);
                    break;
                default: // curls: a round crown well over the head
                    b.Ellipsoid(new Vector3(0, 0.15f, -0.015f), new Vector3(0.128f, 0.12f, 0.132f), 20, 10, plain, 0f, MathF.PI * 0.58f);
                    break;
            }
            return HairMeshes[style] = b.Finish("Hair" + style);
        }
    }
}
