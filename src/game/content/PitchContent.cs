using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>What <see cref="PitchContent.Build"/> made: the grass to lay a ground collider on, and the dressing around it.</summary>
public sealed record PitchObjects(
    GameObject Root,
    GameObject Grass,
    MeshRenderer GrassRenderer,
    GameObject Markings,
    GameObject Hoardings,
    GameObject Stands);

/// <summary>
/// The pitch around the goal end: mown grass, the white markings of that end, advertising boards
/// and stands with a crowd, so every direction the cameras look at shows a stadium.
/// World frame: the goal's centre on the goal line is the origin, the field lies at negative z.
/// </summary>
public static class PitchContent
{
    public const float GrassHalfWidth = 60f;
    public const float GrassNearZ = -60f;
    public const float GrassFarZ = 15f;
    /// <summary>Width of each mowing stripe across z.</summary>
    public const float StripeLength = 5f;

    public const float LineWidth = 0.12f;
    public const float LineHeight = 0.012f;
    /// <summary>Half the width of the field of play (touchlines at x = ±34).</summary>
    public const float TouchlineX = 34f;
    public const float GoalAreaHalfWidth = 9.16f;
    public const float GoalAreaDepth = 5.5f;
    public const float PenaltyAreaHalfWidth = 20.16f;
    public const float PenaltyAreaDepth = 16.5f;
    public const float PenaltySpotZ = -11f;
    public const float ArcRadius = 9.15f;
    public const float HalfwayZ = -52.5f;

    public const float BoardsZ = 4f;
    public const float BoardHeight = 1f;
    public const float SideBoardsX = 36f;
    public const float StandZ = 6f;
    public const float SideStandX = 38f;

    private static readonly Lazy<Mesh> GrassMesh = new(MakeGrass);
    private static readonly Lazy<Mesh> MarkingsMesh = new(MakeMarkings);
    private static readonly Lazy<Mesh> EndBoardsMesh = new(() => MakeBoards(2f * SideBoardsX, 0));
    private static readonly Lazy<Mesh> SideBoardsMesh = new(() => MakeBoards(BoardsZ - GrassNearZ, 3));
    private static readonly Lazy<Mesh> EndStandMesh = new(() => MakeStand(2f * (SideStandX + StandDepth)));
    private static readonly Lazy<Mesh> SideStandMesh = new(() => MakeStand(StandZ - GrassNearZ));

    private const int StandRows = 14;
    private const float RowRise = 0.55f;
    private const float RowDepth = 0.85f;
    private const float StandFrontWall = 1.2f;
    private const float StandDepth = StandRows * RowDepth;

    public static PitchObjects Build(Transform? parent = null)
    {
        var root = new GameObject("Stadium", parent);

        var grass = new GameObject("Pitch", root.Transform);
        var grassRenderer = grass.AddComponent<MeshRenderer>().Set(GrassMesh.Value, ContentMaterials.Grass);

        var markings = new GameObject("Markings", root.Transform);
        markings.AddComponent<MeshRenderer>().Set(MarkingsMesh.Value, ContentMaterials.Line);

        var hoardings = new GameObject("Hoardings", root.Transform);
        Part(hoardings, "boards_end", EndBoardsMesh.Value, new Vector3(0, 0, BoardsZ), 0f, ContentMaterials.Boards, ContentMaterials.Concrete);
        float sideMid = (BoardsZ + GrassNearZ) * 0.5f;
        // Side boards face the middle of the pitch: local -z turned onto -x (right) and +x (left).
        Part(hoardings, "boards_right", SideBoardsMesh.Value, new Vector3(SideBoardsX, 0, sideMid), 90f, ContentMaterials.Boards, ContentMaterials.Concrete);
        Part(hoardings, "boards_left", SideBoardsMesh.Value, new Vector3(-SideBoardsX, 0, sideMid), -90f, ContentMaterials.Boards, ContentMaterials.Concrete);

        var stands = new GameObject("Stands", root.Transform);
        Part(stands, "stand_end", EndStandMesh.Value, new Vector3(0, 0, StandZ), 0f, ContentMaterials.Crowd, ContentMaterials.Seats, ContentMaterials.Concrete);
        float standMid = (StandZ + GrassNearZ) * 0.5f;
        Part(stands, "stand_right", SideStandMesh.Value, new Vector3(SideStandX, 0, standMid), 90f, ContentMaterials.Crowd, ContentMaterials.Seats, ContentMaterials.Concrete);
        Part(stands, "stand_left", SideStandMesh.Value, new Vector3(-SideStandX, 0, standMid), -90f, ContentMaterials.Crowd, ContentMaterials.Seats, ContentMaterials.Concrete);

        return new PitchObjects(root, grass, grassRenderer, markings, hoardings, stands);
    }

    private static void Part(GameObject parent, string name, Mesh mesh, Vector3 position, float yaw, params Material[] materials)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = materials;
    }

    private static Mesh MakeGrass()
    {
        // A grid rather than one quad, so per-vertex lighting and fog stay even across it.
        const int nx = 12, nz = 10;
        const float tileWidth = 8f;
        var b = new ShapeBuilder();
        for (int iz = 0; iz <= nz; iz++)
            for (int ix = 0; ix <= nx; ix++)
            {
                float x = MathUtil.LerpUnclamped(-GrassHalfWidth, GrassHalfWidth, ix / (float)nx);
                float z = MathUtil.LerpUnclamped(GrassNearZ, GrassFarZ, iz / (float)nz);
                // One texture tile holds a light and a dark stripe, so it spans two stripes in z;
                // stripe edges fall on multiples of 5 m, in line with the goal line and the boxes.
                b.Add(new Vector3(x, 0, z), Vector3.UnitY, new Vector2(x / tileWidth, z / (2f * StripeLength)));
            }
        for (int iz = 0; iz < nz; iz++)
            for (int ix = 0; ix < nx; ix++)
            {
                int i = iz * (nx + 1) + ix;
                b.Quad(i, i + 1, i + nx + 2, i + nx + 1);
            }
        return b.Finish("Grass");
    }

    private static Mesh MakeMarkings()
    {
        var b = new ShapeBuilder();
        float y = LineHeight, w = LineWidth;
        static Vector2 P(float x, float z) => new(x, z);
        // Goal line and touchlines.
        b.GroundStrip(new[] { P(-TouchlineX, 0), P(TouchlineX, 0) }, y, w);
        b.GroundStrip(new[] { P(-TouchlineX, 0), P(-TouchlineX, GrassNearZ + 1f) }, y, w);
        b.GroundStrip(new[] { P(TouchlineX, 0), P(TouchlineX, GrassNearZ + 1f) }, y, w);
        // Goal area and penalty area, open on the goal line.
        b.GroundStrip(new[] { P(-GoalAreaHalfWidth, 0), P(-GoalAreaHalfWidth, -GoalAreaDepth), P(GoalAreaHalfWidth, -GoalAreaDepth), P(GoalAreaHalfWidth, 0) }, y, w);
        b.GroundStrip(new[] { P(-PenaltyAreaHalfWidth, 0), P(-PenaltyAreaHalfWidth, -PenaltyAreaDepth), P(PenaltyAreaHalfWidth, -PenaltyAreaDepth), P(PenaltyAreaHalfWidth, 0) }, y, w);
        b.GroundDisc(P(0, PenaltySpotZ), y, 0.11f, 16);
        // The arc: the part of the circle round the spot that lies outside the area.
        float reach = MathF.Acos((PenaltyAreaDepth + PenaltySpotZ) / ArcRadius);
        b.GroundStrip(Arc(P(0, PenaltySpotZ), ArcRadius, -MathF.PI * 0.5f - reach, -MathF.PI * 0.5f + reach, 40), y, w);
        // Corner arcs.
        b.GroundStrip(Arc(P(TouchlineX, 0), 1f, MathF.PI, MathF.PI * 1.5f, 10), y, w);
        b.GroundStrip(Arc(P(-TouchlineX, 0), 1f, -MathF.PI * 0.5f, 0f, 10), y, w);
        // Halfway line, centre spot and the part of the centre circle on the grass.
        b.GroundStrip(new[] { P(-TouchlineX, HalfwayZ), P(TouchlineX, HalfwayZ) }, y, w);
        b.GroundDisc(P(0, HalfwayZ), y, 0.11f, 16);
        float low = MathF.Asin((GrassNearZ + 0.5f - HalfwayZ) / ArcRadius);
        b.GroundStrip(Arc(P(0, HalfwayZ), ArcRadius, low, MathF.PI - low, 48), y, w);
        return b.Finish("Markings");
    }

    /// <summary>Points of a circle (x = cos, z = sin) from one angle to another.</summary>
    private static Vector2[] Arc(Vector2 center, float radius, float from, float to, int segments)
    {
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = MathUtil.LerpUnclamped(from, to, i / (float)segments);
            points[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return points;
    }

    /// <summary>
    /// A row of boards along local x, printed side toward local -z, about 6 m a board;
    /// sub-mesh 0 the prints, sub-mesh 1 the frames behind.
    /// </summary>
    private static Mesh MakeBoards(float length, int firstDesign)
    {
        const float thickness = 0.08f;
        int count = Math.Max(1, (int)MathF.Round(length / 6f));
        float boardWidth = length / count;
        var b = new ShapeBuilder();
        for (int i = 0; i < count; i++)
        {
            float cx = -length * 0.5f + boardWidth * (i + 0.5f);
            int design = (firstDesign + i) % ContentTextures.BoardDesigns;
            // Design d fills band d of the texture counted from the top.
            float v1 = 1f - design / (float)ContentTextures.BoardDesigns, v0 = v1 - 1f / ContentTextures.BoardDesigns;
            b.SubMesh = 0;
            b.Rect(new Vector3(cx, BoardHeight * 0.5f, 0), new Vector3(boardWidth * 0.5f - 0.02f, 0, 0), new Vector3(0, BoardHeight * 0.5f, 0),
                new Vector2(0, v0), new Vector2(1, v1));
            b.SubMesh = 1;
            b.Rect(new Vector3(cx, BoardHeight * 0.5f, thickness), new Vector3(-boardWidth * 0.5f, 0, 0), new Vector3(0, BoardHeight * 0.5f, 0));
            b.Rect(new Vector3(cx, BoardHeight, thickness * 0.5f), new Vector3(boardWidth * 0.5f, 0, 0), new Vector3(0, 0, thickness * 0.5f));
        }
        b.SubMesh = 1;
        b.Rect(new Vector3(-length * 0.5f, BoardHeight * 0.5f, thickness * 0.5f), new Vector3(0, 0, -thickness * 0.5f), new Vector3(0, BoardHeight * 0.5f, 0));
        b.Rect(new Vector3(length * 0.5f, BoardHeight * 0.5f, thickness * 0.5f), new Vector3(0, 0, thickness * 0.5f), new Vector3(0, BoardHeight * 0.5f, 0));
        return b.Finish("Boards");
    }

    /// <summary>
    /// Stepped rows along local x rising toward +z, their fronts toward local -z:
    /// sub-mesh 0 the crowd on the risers, 1 the seat treads, 2 the concrete front and back walls.
    /// </summary>
    private static Mesh MakeStand(float length)
    {
        const float crowdTile = 8f; // metres of crowd across one texture width
        var b = new ShapeBuilder();
        float half = length * 0.5f;
        Vector3 along = new(half, 0, 0);
        float uMax = length / crowdTile;
        b.SubMesh = 2;
        b.Rect(new Vector3(0, StandFrontWall * 0.5f, 0), along, new Vector3(0, StandFrontWall * 0.5f, 0));
        for (int row = 0; row < StandRows; row++)
        {
            float z = row * RowDepth;
            float floor = StandFrontWall + row * RowRise;
            // The tread of this row, then the riser behind it with the spectators.
            b.SubMesh = 1;
            b.Rect(new Vector3(0, floor, z + RowDepth * 0.5f), along, new Vector3(0, 0, RowDepth * 0.5f));
            b.SubMesh = 0;
            int band = row % 4;
            float v1 = 1f - band / 4f, v0 = v1 - 0.25f;
            b.Rect(new Vector3(0, floor + RowRise * 0.5f, z + RowDepth), along, new Vector3(0, RowRise * 0.5f, 0),
                new Vector2(0, v0), new Vector2(uMax, v1));
        }
        float top = StandFrontWall + StandRows * RowRise;
        b.SubMesh = 1;
        b.Rect(new Vector3(0, top, StandDepth + 0.6f), along, new Vector3(0, 0, 0.6f));
        b.SubMesh = 2;
        // A low parapet at the top and the back wall, so the stand reads as solid from behind too.
        b.Rect(new Vector3(0, top + 0.5f, StandDepth + 1.2f), along, new Vector3(0, 0.5f, 0));
        b.Rect(new Vector3(0, (top + 1f) * 0.5f, StandDepth + 1.2f), -along, new Vector3(0, (top + 1f) * 0.5f, 0));
        return b.Finish("Stand");
    }
}
