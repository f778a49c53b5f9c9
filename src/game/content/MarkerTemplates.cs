using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>
/// The hit markers shown for a moment where the ball went in: "CenterNormal", a white ring, for
/// an ordinary goal, and "CenterCritical", a yellow-red star burst, for a scoring area. Both face
/// the kicker (-z) and read from behind the goal too.
/// </summary>
public static class MarkerTemplates
{
    public const string CenterNormal = TemplateNames.CenterNormal;
    public const string CenterCritical = TemplateNames.CenterCritical;

    public const float NormalSize = 0.7f;
    public const float CriticalSize = 1.1f;

    private static readonly Lazy<Mesh> Quad = new(() =>
    {
        var b = new ShapeBuilder();
        b.Rect(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), twoSided: true);
        return b.Finish("MarkerQuad");
    });

    public static void RegisterAll()
    {
        Resources.RegisterTemplate(CenterNormal, BuildNormal);
        Resources.RegisterTemplate(CenterCritical, BuildCritical);
    }

    public static GameObject BuildNormal() => Build(CenterNormal, NormalSize, ContentMaterials.HitRing);

    public static GameObject BuildCritical() => Build(CenterCritical, CriticalSize, ContentMaterials.HitStar);

    private static GameObject Build(string name, float size, Material material)
    {
        var root = new GameObject(name);
        // The picture on a child, so the game can place and turn the root freely.
        var picture = new GameObject("Icon", root.Transform);
        picture.Transform.LocalScale = new Vector3(size, size, 1f);
        picture.AddComponent<MeshRenderer>().Set(Quad.Value, material);
        return root;
    }
}
