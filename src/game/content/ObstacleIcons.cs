/*
 * Paints the training ground's obstacle buttons into small textures and caches each finished
 * sprite by name. Cached lays down the same ground, goal and ball for every picture, then runs the
 * drawing method for a barrier, the boards or the sheet on top. Barrier offsets and sheet slots
 * come from ObstacleTemplates in metres and are scaled to pixels here. Later strokes cover earlier
 * ones, so the order of drawing decides what appears in front. The tick takes its own path, with
 * its own size and no ground.
 */
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>
/// Small pictures of the obstacles for the training ground's buttons, drawn by code: the goal seen
/// from behind the ball, with the defenders of a barrier standing in front of it, the boards in the
/// goal mouth, or the canvas sheet with its closed slots. Positions come from the templates'
/// own geometry, so a picture shows where its obstacle stands.
/// </summary>
public static class ObstacleIcons
{
    public const int Width = 120;
    public const int Height = 80;

    // The goal in the picture: its left post, crossbar and goal line (pixels, rows from the top).
    private const int GoalLeft = 14, GoalRight = 106, GoalTop = 12, GoalLine = 43;
    /// <summary>
    /// 92 pixels across 7.32 m, about 12.57 a metre. At that scale the 2.44 m goal is about 31
    /// pixels high, which matches GoalLine - GoalTop; change these bounds together.
    /// </summary>
    private const float PixelsPerMetre = (GoalRight - GoalLeft) / (ObstacleTemplates.GoalHalfWidth * 2f);

    // Defenders stand between the ball and the goal, so they look larger and farther apart.
    private const float BarrierMagnify = 1.6f;
    /// <summary>
    /// The first row below the boots: rectangles exclude their end row, so the lowest boot pixels
    /// are on row 71.
    /// </summary>
    private const int FeetRow = 72;

    private static readonly Color Stand = new(0.09f, 0.12f, 0.2f);
    private static readonly Color Grass = new(0.2f, 0.52f, 0.22f);
    private static readonly Color GrassLight = new(0.24f, 0.58f, 0.26f);
    private static readonly Color Post = new(0.97f, 0.97f, 0.97f);
    private static readonly Color Net = new(0.85f, 0.88f, 0.92f, 0.35f);
    private static readonly Color Shirt = new(0.86f, 0.16f, 0.16f);
    /// <summary>
    /// Also the pale stripe of the goal boards, so a change here shows in both pictures.
    /// </summary>
    private static readonly Color Shorts = new(0.96f, 0.96f, 0.96f);
    private static readonly Color Skin = new(0.86f, 0.66f, 0.5f);
    private static readonly Color Hair = new(0.2f, 0.14f, 0.1f);
    /// <summary>
    /// Also colours the feet of the goal boards.
    /// </summary>
    private static readonly Color Boot = new(0.08f, 0.08f, 0.1f);
    private static readonly Color BoardRed = new(0.86f, 0.12f, 0.12f);
    private static readonly Color Sheet = new(0.93f, 0.88f, 0.74f);
    private static readonly Color Hem = new(0.2f, 0.35f, 0.7f);

    /// <summary>
    /// Finished pictures by name, never removed; it is also the lock for the lookup and the
    /// drawing.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Made = new();

    /// <summary>"Barrera_N_M": N defenders where line-up M puts them.</summary>
    public static Sprite Barrier(int count, int kind) => Cached(TemplateNames.Barrier(count, kind), t => DrawBarrier(t, count, kind));

    /// <summary>"Barrera_Porteria_L_R": boards in the lower left and right of the goal mouth.</summary>
    public static Sprite GoalBoards(int left, int right) => Cached(TemplateNames.GoalBoards(left, right), t => DrawBoards(t, left, right));

    /// <summary>The canvas sheet with the given slots closed.</summary>
    public static Sprite Lonas(params int[] slots) => Cached(TemplateNames.Lonas + "_" + string.Join("_", slots), t => DrawSheet(t, slots));

    private static readonly Lazy<Sprite> TickSprite = new(DrawTick);

    /// <summary>The "ok" popup's mark: a white tick in a green disc.</summary>
    public static Sprite Tick => TickSprite.Value;

    /// <summary>
    /// Distances here are positive inside, the reverse of the usual signed distance, so adding 0.5
    /// and clamping gives the coverage directly.
    /// </summary>
    private static Sprite DrawTick()
    {
        const int size = 64;
        var t = new Texture("Icon tick", size, size) { WrapMode = TextureWrapMode.Clamp };
        Vector2 a = new(17f, 33f), b = new(28f, 44f), c = new(48f, 21f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float disc = 30f - Vector2.Distance(p, new Vector2(32f, 32f));
                // The nearer of two strokes that share point b, each 9 pixels wide with round
                // ends.
                float stroke = 4.5f - MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, c));
                // The stroke only mixes green into white and the disc alone sets alpha, so the
                // tick's edge blends into the green without becoming transparent.
                var colour = Color.Lerp(new Color(0.1f, 0.62f, 0.3f), Color.White, MathUtil.Clamp01(stroke + 0.5f));
                t.SetPixel(x, y, colour.WithAlpha(MathUtil.Clamp01(disc + 0.5f)));
            }
        t.MarkChanged();
        return new Sprite("Icon tick", t);
    }

    /// <summary>
    /// Clamping k to 0..1 measures to the nearer end when p lies past the segment. a and b must
    /// differ, or the division is zero by zero.
    /// </summary>
    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float k = MathUtil.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * k);
    }

    /// <summary>
    /// The name must carry everything the drawing depends on, because a hit returns the stored
    /// sprite without calling draw. Slot lists are joined in the order given, so 1, 2 and 2, 1 make
    /// two entries.
    /// </summary>
    private static Sprite Cached(string name, Action<Texture> draw)
    {
        lock (Made)
        {
            if (Made.TryGetValue(name, out var sprite)) return sprite;
            var texture = new Texture("Icon " + name, Width, Height) { WrapMode = TextureWrapMode.Clamp };
            // The ground must come first: it fills every pixel, and the blending done later reads
            // what is already there.
            DrawGround(texture);
            draw(texture);
            texture.MarkChanged();
            // Stored only once complete, so a drawing that throws leaves no entry and the next
            // call tries again.
            return Made[name] = new Sprite("Icon " + name, texture);
        }
    }

    /// <summary>
    /// Rows above 18 are the stand; below, the grass changes shade every 6 rows.
    /// </summary>
    private static void DrawGround(Texture t)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, y < GoalTop + 6 ? Stand : (y / 6) % 2 == 0 ? Grass : GrassLight);
        // The net behind the mouth, then the frame over it.
        for (int y = GoalTop; y < GoalLine; y++)
            for (int x = GoalLeft; x < GoalRight; x++)
                Blend(t, x, y, (x - GoalLeft) % 5 == 0 || (y - GoalTop) % 5 == 0 ? Net : new Color(0.1f, 0.2f, 0.12f, 0.35f));
        // The posts and bar lie just outside the mouth, 2 pixels thick, so the net's columns stay
        // whole.
        Rect(t, GoalLeft - 2, GoalTop - 2, GoalLeft, GoalLine, Post);
        Rect(t, GoalRight, GoalTop - 2, GoalRight + 2, GoalLine, Post);
        Rect(t, GoalLeft - 2, GoalTop - 2, GoalRight + 2, GoalTop, Post);
        // The ball, where the kick starts.
        Circle(t, new Vector2(Width / 2f, Height - 4f), 3.2f, Color.White);
    }

    /// <summary>
    /// Centres the row on the line-up's offset. Spacing is 0.55 * 12.57 * 1.6, about 11.06, so two
    /// defenders of kind 1 stand at 54.5 and 65.5, drawn at 54 and 66. A count of zero draws none.
    /// </summary>
    private static void DrawBarrier(Texture t, int count, int kind)
    {
        float spacing = ObstacleTemplates.DefenderSpacing * PixelsPerMetre * BarrierMagnify;
        float center = Width / 2f + ObstacleTemplates.BarrierOffset(kind) * PixelsPerMetre * BarrierMagnify;
        // At least 11 pixels apart, so the 12-pixel shirts overlap by a column or so at most even
        // if the real spacing shrinks.
        for (int i = 0; i < count; i++) Defender(t, center + (i - (count - 1) * 0.5f) * MathF.Max(spacing, 11f));
    }

    /// <summary>
    /// Painted from the legs up, each part covering the joint with the one before: boots over leg
    /// ends, shorts over leg tops, hair over the head. Figures near the picture's side are clipped
    /// by Rect and Circle.
    /// </summary>
    private static void Defender(Texture t, float cx)
    {
        int x = (int)MathF.Round(cx);
        Rect(t, x - 4, FeetRow - 11, x - 1, FeetRow - 1, Skin);          // legs
        Rect(t, x + 1, FeetRow - 11, x + 4, FeetRow - 1, Skin);
        Rect(t, x - 5, FeetRow - 2, x - 1, FeetRow, Boot);
        Rect(t, x + 1, FeetRow - 2, x + 5, FeetRow, Boot);
        Rect(t, x - 5, FeetRow - 16, x + 5, FeetRow - 10, Shorts);
        Rect(t, x - 6, FeetRow - 30, x + 6, FeetRow - 16, Shirt);       // shirt, arms down in front
        Rect(t, x - 4, FeetRow - 20, x + 4, FeetRow - 15, new Color(0.7f, 0.12f, 0.12f));
        Circle(t, new Vector2(x, FeetRow - 35f), 4.6f, Skin);
        Rect(t, x - 4, FeetRow - 40, x + 5, FeetRow - 37, Hair);
    }

    private static void DrawBoards(Texture t, int left, int right)
    {
        // The halves meet at column 60 and the boards start at row 27, about half the goal's
        // height.
        int middle = (GoalLeft + GoalRight) / 2, top = (GoalTop + GoalLine) / 2;
        // Only the value 1 draws a board. The left one fills columns 15 to 58 and the right one 61
        // to 104, leaving a gap between them.
        if (left == 1) Board(t, GoalLeft + 1, top, middle - 1);
        if (right == 1) Board(t, middle + 1, top, GoalRight - 1);
    }

    private static void Board(Texture t, int x0, int y0, int x1)
    {
        for (int y = y0; y < GoalLine; y++)
            for (int x = x0; x < x1; x++)
            {
                bool edge = y == y0 || y == GoalLine - 1 || x == x0 || x == x1 - 1;
                // A dark one-pixel frame round diagonal stripes: x + y is constant along a
                // diagonal, and the colour changes every 4 steps.
                t.SetPixel(x, y, edge ? new Color(0.15f, 0.15f, 0.18f) : ((x + y) / 4) % 2 == 0 ? BoardRed : Shorts);
            }
        Rect(t, x0 + 3, GoalLine, x0 + 5, GoalLine + 2, Boot);
        Rect(t, x1 - 5, GoalLine, x1 - 3, GoalLine + 2, Boot);
    }

    /// <summary>
    /// Draws all eight slots, closed or open. Slot numbers outside 0 to 7 match nothing, and
    /// repeats change nothing.
    /// </summary>
    private static void DrawSheet(Texture t, int[] slots)
    {
        for (int slot = 0; slot < 8; slot++)
        {
            var (center, size) = ObstacleTemplates.SlotPlacement(slot);
            // Metres become columns about the middle of the picture. Slot 0 spans x from -3.66 to
            // -1.83 m, giving columns 14 to 37.
            int x0 = (int)MathF.Round(Width / 2f + (center.X - size.X / 2f) * PixelsPerMetre);
            int x1 = (int)MathF.Round(Width / 2f + (center.X + size.X / 2f) * PixelsPerMetre);
            // Height is subtracted because rows count downward. For slot 0 the top at 2.44 m gives
            // row 12 and the bottom at 1.22 m gives row 28, where the lower row of slots begins.
            int y0 = (int)MathF.Round(GoalLine - (center.Y + size.Y / 2f) * PixelsPerMetre);
            int y1 = (int)MathF.Round(GoalLine - (center.Y - size.Y / 2f) * PixelsPerMetre);
            bool closed = slots.Contains(slot);
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    bool edge = y == y0 || y == y1 - 1 || x == x0 || x == x1 - 1;
                    // A closed slot replaces the goal behind it, while an open one only lightens
                    // its border, so the net shows through.
                    if (closed) t.SetPixel(x, y, edge ? Hem : Sheet);
                    else if (edge) Blend(t, x, y, new Color(1f, 1f, 1f, 0.5f));
                }
        }
    }

    /// <summary>
    /// The end column and row are excluded, and the area is clipped to the texture, so callers may
    /// pass bounds beyond it. Pixels are replaced, not blended.
    /// </summary>
    private static void Rect(Texture t, int x0, int y0, int x1, int y1, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(t.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.Width, x1); x++) t.SetPixel(x, y, c);
    }

    /// <summary>
    /// The box is one pixel wider than the radius on each side, to take in the softened edge;
    /// pixels off the texture are skipped.
    /// </summary>
    private static void Circle(Texture t, Vector2 center, float radius, Color c)
    {
        for (int y = (int)(center.Y - radius - 1); y <= (int)(center.Y + radius + 1); y++)
            for (int x = (int)(center.X - radius - 1); x <= (int)(center.X + radius + 1); x++)
            {
                if (x < 0 || y < 0 || x >= t.Width || y >= t.Height) continue;
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), center);
                // Coverage is full half a pixel inside the radius and zero half a pixel outside
                // it.
                float cover = MathUtil.Clamp01(radius - d + 0.5f);
                if (cover > 0f) Blend(t, x, y, c.WithAlpha(c.A * cover));
            }
    }

    /// <summary>
    /// Mixes c over the existing pixel by c's alpha and leaves the result opaque. It does not check
    /// bounds, so x and y must lie inside the texture.
    /// </summary>
    private static void Blend(Texture t, int x, int y, Color c)
    {
        var under = t.GetPixel(x, y);
        t.SetPixel(x, y, Color.Lerp(under, c.WithAlpha(1f), c.A).WithAlpha(1f));
    }
}
