using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>Five objects, one per scoring area of the goal mouth, in the order the goal decision tests them.</summary>
public sealed record GoalAreaSet<T>(T Top, T Left, T Right, T CornerLeft, T CornerRight) where T : class
{
    public IEnumerable<T> All => new[] { Top, Left, Right, CornerLeft, CornerRight };
}

/// <summary>The goal-mouth markers the goal decision compares the ball with.</summary>
public sealed record GoalMarkers(Transform Left, Transform Right, Transform Up, Transform Down, Transform Back);

/// <summary>
/// What <see cref="GoalContent.Build"/> made. The frame objects ("pole_left", "pole_right",
/// "pole_top", tag "Obstacle") and the net panels (tag "Net") have no colliders yet; each sits at
/// the centre of its part with no rotation, so its renderer's bounds are the part's box.
/// </summary>
public sealed record GoalObjects(
    GameObject Root,
    GameObject PoleLeft,
    GameObject PoleRight,
    GameObject PoleTop,
    GameObject Net,
    GameObject NetBack,
    GameObject NetTop,
    GameObject NetLeft,
    GameObject NetRight,
    Material NetMaterial,
    GoalAreaSet<MeshRenderer> Areas,
    GoalAreaSet<MeshRenderer> Highlights,
    GoalMarkers Markers)
{
    public IReadOnlyList<GameObject> Frame => new[] { PoleLeft, PoleRight, PoleTop };
    public IReadOnlyList<GameObject> NetPanels => new[] { NetBack, NetTop, NetLeft, NetRight };
}

/// <summary>
/// The goal at the origin: white posts and crossbar, a box-shaped net behind them with its
/// support bars, the five scoring-area boxes (hidden: only their bounds matter), their highlights
/// (hidden until a goal flashes one) and the five goal-mouth markers.
/// </summary>
public static class GoalContent
{
    /// <summary>The posts' inner faces.</summary>
    public const float HalfWidth = 3.66f;
    /// <summary>The crossbar's centre line.</summary>
    public const float CrossbarHeight = 2.44f;
    public const float FrameThickness = 0.12f;
    /// <summary>Where the back of the net hangs.</summary>
    public const float NetDepth = 2f;

    public const float PostCentreX = HalfWidth + FrameThickness * 0.5f;
    public const float PostHeight = CrossbarHeight + FrameThickness * 0.5f;

    // Scoring areas: a top strip under the middle of the crossbar, strips inside each post and the
    // two top corners; each box reaches a little in front of the line and past the back.
    public const float TopStripHalfWidth = 2.44f;
    public const float SideStripInnerX = 2.8f;
    public const float StripLowY = 1.64f;
    public const float AreaNearZ = -0.2f;
    public const float AreaFarZ = 2.2f;

    private const int FrameSegments = 20;

    private static readonly Lazy<Mesh> PostMesh = new(() => Tube("Post", Vector3.UnitY, PostHeight, FrameThickness * 0.5f));
    private static readonly Lazy<Mesh> CrossbarMesh = new(() => Tube("Crossbar", Vector3.UnitX, 2f * (PostCentreX + FrameThickness * 0.5f), FrameThickness * 0.5f));
    private static readonly Lazy<Mesh> NetBackMesh = new(() => NetPanel("NetBack", new Vector3(PostCentreX, 0, 0), new Vector3(0, CrossbarHeight * 0.5f, 0)));
    private static readonly Lazy<Mesh> NetTopMesh = new(() => NetPanel("NetTop", new Vector3(PostCentreX, 0, 0), new Vector3(0, 0, NetDepth * 0.5f)));
    private static readonly Lazy<Mesh> NetSideMesh = new(() => NetPanel("NetSide", new Vector3(0, 0, NetDepth * 0.5f), new Vector3(0, CrossbarHeight * 0.5f, 0)));
    private static readonly Lazy<Mesh> SupportMesh = new(MakeSupports);
    private static readonly Lazy<Mesh> UnitBox = new(() => Mesh.Box());
    private static readonly Lazy<Mesh> UnitQuad = new(MakeUnitQuad);

    /// <summary>Metres of net per texture tile (two cells), so the mesh is about 20 cm.</summary>
    private const float NetTile = 0.4f;

    public static GoalObjects Build(Transform? parent = null)
    {
        var root = new GameObject("Goal", parent);
        var frameMaterial = ContentMaterials.GoalFrame;

        var poleLeft = Frame(root, ObjectNames.PoleLeft, PostMesh.Value, new Vector3(-PostCentreX, PostHeight * 0.5f, 0), frameMaterial);
        var poleRight = Frame(root, ObjectNames.PoleRight, PostMesh.Value, new Vector3(PostCentreX, PostHeight * 0.5f, 0), frameMaterial);
        var poleTop = Frame(root, ObjectNames.PoleTop, CrossbarMesh.Value, new Vector3(0, CrossbarHeight, 0), frameMaterial);

        // One net material for the whole goal: the camera switch fades it as one.
        var netMaterial = new Material(Shader.TransparentDiffuse, "Net") { MainTexture = ContentTextures.Net };
        var net = new GameObject("Net", root.Transform) { Tag = Tags.Net };
        var netBack = NetPart(net, "net_back", NetBackMesh.Value, new Vector3(0, CrossbarHeight * 0.5f, NetDepth), netMaterial);
        var netTop = NetPart(net, "net_top", NetTopMesh.Value, new Vector3(0, CrossbarHeight, NetDepth * 0.5f), netMaterial);
        var netLeft = NetPart(net, "net_left", NetSideMesh.Value, new Vector3(-PostCentreX, CrossbarHeight * 0.5f, NetDepth * 0.5f), netMaterial);
        var netRight = NetPart(net, "net_right", NetSideMesh.Value, new Vector3(PostCentreX, CrossbarHeight * 0.5f, NetDepth * 0.5f), netMaterial);

        var supports = new GameObject("net_supports", root.Transform);
        supports.AddComponent<MeshRenderer>().Set(SupportMesh.Value, ContentMaterials.NetSupport);

        // The scoring-area boxes: hidden, only their world bounds are read.
        var boxes = AreaBoxes();
        var areasRoot = new GameObject("Areas", root.Transform);
        float midZ = (AreaNearZ + AreaFarZ) * 0.5f, depth = AreaFarZ - AreaNearZ;
        MeshRenderer Area(string name, int i)
        {
            var go = new GameObject(name, areasRoot.Transform);
            go.Transform.LocalPosition = new Vector3(boxes[i].centre, midZ);
            go.Transform.LocalScale = new Vector3(boxes[i].size, depth);
            var r = go.AddComponent<MeshRenderer>().Set(UnitBox.Value, ContentMaterials.Line);
            r.Enabled = false;
            return r;
        }
        var areas = new GoalAreaSet<MeshRenderer>(
            Area("area_top", 0), Area("area_left", 1), Area("area_right", 2), Area("area_corner_left", 3), Area("area_corner_right", 4));

        // Their highlights, hidden until a goal flashes one; each has its own material to fade.
        var highlightsRoot = new GameObject("Highlights", root.Transform);
        Color corner = new(1f, 0.9f, 0.1f, 0.45f), top = new(1f, 0.55f, 0.1f, 0.45f), side = new(0.85f, 0.95f, 1f, 0.4f);
        MeshRenderer Highlight(string name, int i, Color color)
        {
            var go = new GameObject(name, highlightsRoot.Transform);
            // In the goal mouth, just behind the line so the posts and the ball stay in front of it.
            go.Transform.LocalPosition = new Vector3(boxes[i].centre, 0.06f);
            go.Transform.LocalScale = new Vector3(boxes[i].size, 1f);
            var r = go.AddComponent<MeshRenderer>().Set(UnitQuad.Value, new Material(Shader.TransparentDiffuse, name) { Color = color });
            r.Enabled = false;
            return r;
        }
        var highlights = new GoalAreaSet<MeshRenderer>(
            Highlight("effect_top", 0, top), Highlight("effect_left", 1, side), Highlight("effect_right", 2, side),
            Highlight("effect_corner_left", 3, corner), Highlight("effect_corner_right", 4, corner));

        var markersRoot = new GameObject("Markers", root.Transform);
        Transform Marker(string name, Vector3 position)
        {
            var go = new GameObject(name, markersRoot.Transform);
            go.Transform.LocalPosition = position;
            return go.Transform;
        }
        var markers = new GoalMarkers(
            Marker("point_left", new Vector3(-3.6f, 1.2f, 0)),
            Marker("point_right", new Vector3(3.6f, 1.2f, 0)),
            Marker("point_up", new Vector3(0, 2.4f, 0)),
            Marker("point_down", new Vector3(0, 0, 0)),
            Marker("point_back", new Vector3(0, 1.2f, NetDepth)));

        return new GoalObjects(root, poleLeft, poleRight, poleTop, net, netBack, netTop, netLeft, netRight, netMaterial,
            areas, highlights, markers);
    }

    /// <summary>Centre (x, y) and size (width, height) of each area in the goal plane: top, left, right, corner left, corner right.</summary>
    private static (Vector2 centre, Vector2 size)[] AreaBoxes()
    {
        float topY = (StripLowY + CrossbarHeight) * 0.5f, topH = CrossbarHeight - StripLowY;
        float sideW = HalfWidth - SideStripInnerX, sideX = (HalfWidth + SideStripInnerX) * 0.5f;
        float cornerW = HalfWidth - TopStripHalfWidth, cornerX = (HalfWidth + TopStripHalfWidth) * 0.5f;
        return new[]
        {
            (new Vector2(0, topY), new Vector2(2f * TopStripHalfWidth, topH)),
            (new Vector2(-sideX, StripLowY * 0.5f), new Vector2(sideW, StripLowY)),
            (new Vector2(sideX, StripLowY * 0.5f), new Vector2(sideW, StripLowY)),
            (new Vector2(-cornerX, topY), new Vector2(cornerW, topH)),
            (new Vector2(cornerX, topY), new Vector2(cornerW, topH)),
        };
    }

    private static GameObject Frame(GameObject root, string name, Mesh mesh, Vector3 position, Material material)
    {
        var go = new GameObject(name, root.Transform) { Tag = Tags.Obstacle };
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
        return go;
    }

    private static GameObject NetPart(GameObject net, string name, Mesh mesh, Vector3 position, Material material)
    {
        var go = new GameObject(name, net.Transform) { Tag = Tags.Net };
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
        return go;
    }

    private static Mesh Tube(string name, Vector3 axis, float length, float radius)
    {
        var b = new ShapeBuilder();
        b.Tube(-axis * length * 0.5f, axis * length * 0.5f, radius, FrameSegments, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        return b.Finish(name);
    }

    /// <summary>A two-sided net panel centred on its object, cords tiled every <see cref="NetTile"/> metres.</summary>
    private static Mesh NetPanel(string name, Vector3 halfRight, Vector3 halfUp)
    {
        var b = new ShapeBuilder();
        Vector2 tiles = new(2f * halfRight.Length() / NetTile, 2f * halfUp.Length() / NetTile);
        b.Rect(Vector3.Zero, halfRight, halfUp, Vector2.Zero, tiles, twoSided: true);
        return b.Finish(name);
    }

    private static Mesh MakeSupports()
    {
        // Thin bars that hold the net out: up the back corners, along the top back edge, from the
        // top of each post back to the corners, and along the ground at the back.
        const float r = 0.025f;
        var b = new ShapeBuilder();
        Vector2 uv = new(0.5f, 0.5f);
        float x = PostCentreX, h = CrossbarHeight, d = NetDepth;
        b.Tube(new Vector3(-x, 0, d), new Vector3(-x, h, d), r, 8, uv, uv);
        b.Tube(new Vector3(x, 0, d), new Vector3(x, h, d), r, 8, uv, uv);
        b.Tube(new Vector3(-x, h, d), new Vector3(x, h, d), r, 8, uv, uv);
        b.Tube(new Vector3(-x, h, 0.06f), new Vector3(-x, h, d), r, 8, uv, uv);
        b.Tube(new Vector3(x, h, 0.06f), new Vector3(x, h, d), r, 8, uv, uv);
        b.Tube(new Vector3(-x, r, d), new Vector3(x, r, d), r, 8, uv, uv);
        b.Tube(new Vector3(-x, r, 0.06f), new Vector3(-x, r, d), r, 8, uv, uv);
        b.Tube(new Vector3(x, r, 0.06f), new Vector3(x, r, d), r, 8, uv, uv);
        return b.Finish("NetSupports");
    }

    private static Mesh MakeUnitQuad()
    {
        // Facing -z toward the kicker, and readable from behind the goal too.
        var b = new ShapeBuilder();
        b.Rect(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), twoSided: true);
        return b.Finish("HighlightQuad");
    }
}
