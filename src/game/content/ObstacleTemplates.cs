using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>
/// The level obstacles, registered as named templates:
/// "Barrera_N_M" a row of N defenders (tag "Wall") about 9 m out from the goal toward the ball,
/// built in the ball pivot's own frame (its forward axis points from the ball to the goal), M
/// choosing where across the aim line they stand; "Barrera_Porteria_L_R" padded boards (tag
/// "Obstacle") in front of the lower left (L = 1) and lower right (R = 1) halves of the goal mouth;
/// "Lonas" the canvas sheet over the goal mouth: group 0 part k the opaque panel of slot k
/// (inactive), group 1 part k the faint outline of the open slot (active).
/// </summary>
public static class ObstacleTemplates
{
    public const float BarrierDistance = 9f;
    public const float DefenderSpacing = 0.55f;
    public const float GoalHalfWidth = 3.66f;
    public const float GoalHeight = 2.44f;

    /// <summary>Sheet and boards stand just in front of the goal line, so a blocked shot never counts.</summary>
    public const float GoalMouthZ = -0.3f;

    public static readonly (int n, int m)[] Barriers =
    {
        (1, 1), (1, 2), (1, 3), (2, 1), (2, 2), (2, 3), (2, 4), (3, 1), (3, 2), (3, 3), (4, 1), (4, 2), (4, 3),
    };

    /// <summary>Where across the aim line a barrier of the given kind stands (pivot's x, metres).</summary>
    public static float BarrierOffset(int m) => m switch { 1 => 0f, 2 => -1.4f, 3 => 1.4f, _ => -2.6f };

    private static readonly Lazy<Material> BoardMaterial = new(() => Textured("Barrier Board", DrawBoard(), Shader.Diffuse));
    private static readonly Lazy<Material> CanvasMaterial = new(() => Textured("Sheet Panel", DrawCanvas(), Shader.Diffuse));
    private static readonly Lazy<Material> OutlineMaterial = new(() => Textured("Sheet Outline", DrawOutline(), Shader.TransparentDiffuse));

    public static void RegisterAll()
    {
        foreach (var (n, m) in Barriers)
        {
            int count = n, kind = m;
            Resources.RegisterTemplate(TemplateNames.Barrier(n, m), () => BuildBarrier(count, kind));
        }
        foreach (var (l, r) in new[] { (0, 1), (1, 0), (1, 1) })
        {
            int left = l, right = r;
            Resources.RegisterTemplate(TemplateNames.GoalBoards(l, r), () => BuildGoalBoards(left, right));
        }
        Resources.RegisterTemplate(TemplateNames.Lonas, BuildSheet);
    }

    private static readonly Country[] BarrierTeams = { Country.Germany, Country.Italy, Country.France, Country.England, Country.Netherlands, Country.Argentina };

    public static GameObject BuildBarrier(int count, int kind)
    {
        var root = new GameObject(TemplateNames.Barrier(count, kind));
        root.Transform.LocalPosition = new Vector3(BarrierOffset(kind), 0f, -BarrierDistance);
        Country team = BarrierTeams[EngineRandom.Range(0, BarrierTeams.Length)];
        for (int i = 0; i < count; i++)
        {
            float x = (i - (count - 1) * 0.5f) * DefenderSpacing;
            var figure = FigureContent.Build(new FigureOptions
            {
                Name = "Defensa" + i,
                Role = FigureRole.Defender,
                Country = team,
                Number = EngineRandom.Range(2, 22),
                Skin = (SkinTone)EngineRandom.Range(0, 6),
                Tag = Tags.Wall,
            }, root.Transform);
            // The defenders face the kicker: the pivot's -z.
            figure.Root.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            figure.Root.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
            AddDefenderBody(figure);
            // Only the hips carry the body that blocks; the other bones are for show.
            FigureAnimations.AddAnimator(figure.Root, FigureAnimations.Defender()).PoseIsForShow = true;
        }
        return root;
    }

    /// <summary>A capsule on the hips, so the body that blocks the ball jumps with the figure.</summary>
    public static void AddDefenderBody(FigureObjects figure)
    {
        var hips = figure.Bone("Hips");
        var body = new GameObject("Cuerpo", hips) { Tag = figure.Root.Tag };
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.26f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f - hips.Position.Y + figure.Root.Transform.Position.Y, 0f);
        capsule.Bounciness = 0.3f;
    }

    public static GameObject BuildGoalBoards(int left, int right)
    {
        var root = new GameObject(TemplateNames.GoalBoards(left, right));
        root.Transform.Position = new Vector3(0f, 0f, GoalMouthZ);
        if (left == 1) Board(root.Transform, "Tabla_Izquierda", -GoalHalfWidth * 0.5f);
        if (right == 1) Board(root.Transform, "Tabla_Derecha", GoalHalfWidth * 0.5f);
        return root;
    }

    private static void Board(Transform parent, string name, float centerX)
    {
        var size = new Vector3(GoalHalfWidth, GoalHeight * 0.5f, 0.12f);
        var board = new GameObject(name, parent) { Tag = Tags.Obstacle };
        board.Transform.LocalPosition = new Vector3(centerX, size.Y * 0.5f, 0f);
        board.AddComponent<MeshRenderer>().Set(Mesh.Box(size), BoardMaterial.Value);
        var box = board.AddComponent<BoxCollider>();
        box.Size = size;
        box.Bounciness = 0.3f;
        // Two short legs so the board reads as standing.
        foreach (float side in new[] { -1f, 1f })
        {
            var leg = new GameObject("Pata", board.Transform);
            leg.Transform.LocalPosition = new Vector3(side * (size.X * 0.5f - 0.2f), -size.Y * 0.5f + 0.05f, 0.2f);
            leg.AddComponent<MeshRenderer>().Set(Mesh.Box(new Vector3(0.08f, 0.1f, 0.4f)), ContentMaterials.Colored("Board Leg", new Color(0.25f, 0.25f, 0.28f)));
        }
    }

    /// <summary>Slot k is row k / 4 (row 0 at the top) and column k % 4 (column 0 at the left, -x).</summary>
    public static (Vector3 center, Vector3 size) SlotPlacement(int slot)
    {
        float width = GoalHalfWidth * 2f / 4f, height = GoalHeight / 2f;
        int row = slot / 4, column = slot % 4;
        float x = -GoalHalfWidth + width * (column + 0.5f);
        float y = GoalHeight - height * (row + 0.5f);
        return (new Vector3(x, y, 0f), new Vector3(width, height, 0.06f));
    }

    public static GameObject BuildSheet()
    {
        var root = new GameObject(TemplateNames.Lonas);
        root.Transform.Position = new Vector3(0f, 0f, GoalMouthZ);
        var panels = new GameObject("Lonas_0", root.Transform);
        var outlines = new GameObject("Lonas_1", root.Transform);
        for (int k = 0; k < 8; k++)
        {
            var (center, size) = SlotPlacement(k);
            var panel = new GameObject("Lona_" + k, panels.Transform) { Tag = Tags.Obstacle };
            panel.Transform.LocalPosition = center;
            panel.AddComponent<MeshRenderer>().Set(Mesh.Box(size), CanvasMaterial.Value);
            var box = panel.AddComponent<BoxCollider>();
            box.Size = size;
            box.Friction = 0.9f;
            panel.SetActive(false);

            var outline = new GameObject("Hueco_" + k, outlines.Transform);
            outline.Transform.LocalPosition = center - new Vector3(0f, 0f, 0.02f);
            outline.AddComponent<MeshRenderer>().Set(Mesh.Quad(size.X, size.Y), OutlineMaterial.Value);
        }
        return root;
    }

    private static Material Textured(string name, Texture texture, Shader shader) => new(shader, name) { MainTexture = texture };

    // Red and white diagonal padding, like training mannequins' boards.
    private static Texture DrawBoard()
    {
        var t = new Texture("Barrier Board", 64, 32);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                bool edge = y < 2 || y >= t.Height - 2 || x < 2 || x >= t.Width - 2;
                bool stripe = ((x + y) / 8) % 2 == 0;
                t.SetPixel(x, y, edge ? new Color(0.15f, 0.15f, 0.18f) : stripe ? new Color(0.86f, 0.12f, 0.12f) : new Color(0.96f, 0.96f, 0.94f));
            }
        return t;
    }

    // Canvas: a warm off-white weave with a stitched hem and a target ring in the middle.
    private static Texture DrawCanvas()
    {
        var t = new Texture("Sheet Panel", 64, 48);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float weave = ((x & 1) ^ (y & 1)) == 0 ? 1f : 0.95f;
                var c = new Color(0.93f * weave, 0.88f * weave, 0.74f * weave);
                bool hem = x < 3 || y < 3 || x >= t.Width - 3 || y >= t.Height - 3;
                if (hem) c = new Color(0.2f, 0.35f, 0.7f);
                float dx = x - 31.5f, dy = (y - 23.5f) * 1.3f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (MathF.Abs(r - 12f) < 1.5f) c = new Color(0.2f, 0.35f, 0.7f);
                t.SetPixel(x, y, c);
            }
        return t;
    }

    // The open slot: a faint white frame, clear inside.
    private static Texture DrawOutline()
    {
        var t = new Texture("Sheet Outline", 64, 48);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                bool frame = x < 2 || y < 2 || x >= t.Width - 2 || y >= t.Height - 2;
                t.SetPixel(x, y, frame ? new Color(1f, 1f, 1f, 0.45f) : Color.Clear);
            }
        t.WrapMode = TextureWrapMode.Clamp;
        return t;
    }
}
