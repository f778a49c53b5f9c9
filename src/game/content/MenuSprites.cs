/*
 * Draws the menus' icons pixel by pixel and hands them out as shared sprites. Each icon method
 * describes its shape as a function from a point to a signed distance (negative inside) and a
 * colour; Icon samples that function over a 96 by 96 texture and turns the distance into alpha.
 * Segment, RoundedBox and Polygon supply the distances, and MathF.Min joins shapes into one. Icons
 * are drawn on first use and then kept, while flat button faces take a separate path through a
 * cache keyed by colour. RegisterAll publishes six of the icons under resource paths; the rest are
 * reached through the properties alone.
 */
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>
/// The menus' pictures, drawn by code: the sound button's two faces, the shop button's two faces
/// ("ropa_on" lit, "ropa_off" dim), a padlock for locked levels, an equipped tick, and flat
/// button faces in the interface's colours (a face is a picture so that a tint leaves its colour),
/// and the hand that shows a new player how to swipe.
/// </summary>
public static class MenuSprites
{

    /// <summary>
    /// The shapes use fixed coordinates on this grid, with y growing downward, so another size
    /// would crop or pad the pictures instead of scaling them.
    /// </summary>
    private const int Size = 96;

    /// <summary>
    /// Lazy runs each drawing once, on first read, and every later read returns the same sprite.
    /// </summary>
    private static readonly Lazy<Sprite> SoundOnSprite = new(() => Speaker("sonido_on", muted: false));
    private static readonly Lazy<Sprite> SoundOffSprite = new(() => Speaker("sonido_off", muted: true));
    private static readonly Lazy<Sprite> RopaOnSprite = new(() => Shirt("ropa_on", new Color(1f, 0.82f, 0.2f), new Color(0.75f, 0.45f, 0.05f)));
    private static readonly Lazy<Sprite> RopaOffSprite = new(() => Shirt("ropa_off", new Color(0.86f, 0.88f, 0.92f), new Color(0.45f, 0.5f, 0.6f)));
    private static readonly Lazy<Sprite> LockSprite = new(Padlock);
    private static readonly Lazy<Sprite> TickSprite = new(Tick);
    private static readonly Lazy<Sprite> HandSprite = new(PointingHand);
    private static readonly Lazy<Sprite> RingSprite = new(Ring);
    private static readonly Lazy<Sprite> DotSprite = new(() => Icon("punto", p => (Vector2.Distance(p, new Vector2(48, 48)) - 40f, Color.White)));
    /// <summary>
    /// One sprite per exact colour, kept for the life of the program; the dictionary also serves as
    /// the lock that guards it.
    /// </summary>
    private static readonly Dictionary<Color, Sprite> Faces = new();

    public static Sprite SoundOn => SoundOnSprite.Value;
    public static Sprite SoundOff => SoundOffSprite.Value;
    public static Sprite RopaOn => RopaOnSprite.Value;
    public static Sprite RopaOff => RopaOffSprite.Value;
    public static Sprite Lock => LockSprite.Value;
    public static Sprite EquippedTick => TickSprite.Value;

    /// <summary>A hand pointing up, its fingertip at <see cref="HandTip"/> of the picture.</summary>
    public static Sprite Hand => HandSprite.Value;

    /// <summary>Where the hand's fingertip lies, as a share of the picture from its top-left corner.</summary>
    public static readonly Vector2 HandTip = new(42f / Size, 7f / Size);

    /// <summary>A light ring: where a finger presses.</summary>
    public static Sprite PressRing => RingSprite.Value;

    /// <summary>A white disc: the dots a swipe leaves.</summary>
    public static Sprite Dot => DotSprite.Value;

    /// <summary>
    /// Reading the properties here forces these six icons to be drawn now if they were not already.
    /// </summary>
    public static void RegisterAll()
    {
        Resources.Register(ResourcePaths.SoundOn, SoundOn);
        Resources.Register(ResourcePaths.SoundOff, SoundOff);
        Resources.Register(ResourcePaths.RopaOn, RopaOn);
        Resources.Register(ResourcePaths.RopaOff, RopaOff);
        Resources.Register(ResourcePaths.Lock, Lock);
        Resources.Register(ResourcePaths.EquippedTick, EquippedTick);
    }

    /// <summary>A flat face of one colour with a slightly darker rim, to be stretched over a button.</summary>
    public static Sprite Face(Color color)
    {
        // Held through the drawing as well as the lookup, so two callers asking for the same new
        // colour get one sprite.
        lock (Faces)
        {
            if (Faces.TryGetValue(color, out var sprite)) return sprite;
            var texture = new Texture("face", 16, 16) { WrapMode = TextureWrapMode.Clamp };
            // Only the colour channels are darkened; alpha is kept, so a translucent face has an
            // equally translucent rim.
            Color rim = new(color.R * 0.78f, color.G * 0.78f, color.B * 0.78f, color.A);
            // The rim is just rows 14 and 15, the bottom edge, not a frame round all four sides.
            for (int y = 0; y < 16; y++)
                for (int x = 0; x < 16; x++)
                    texture.SetPixel(x, y, y >= 14 ? rim : color);
            texture.MarkChanged();
            Faces[color] = sprite = new Sprite("face", texture);
            return sprite;
        }
    }

    // ---- icons: shapes as distance functions (negative inside), smoothed over one texel ----

    private static Sprite Speaker(string name, bool muted)
    {
        Color ink = Color.White;
        Color cross = new(0.95f, 0.3f, 0.25f);
        return Icon(name, p =>
        {
            // The box and the cone.
            float body = Polygon(p, new Vector2[] { new(14, 36), new(30, 36), new(52, 16), new(52, 80), new(30, 60), new(14, 60) });
            // The muted face returns here, so it has the cross but no sound waves.
            if (muted)
            {
                // Subtracting 4.5 from the distance to a line gives a stroke 9 texels wide with
                // round ends.
                float x1 = Segment(p, new Vector2(60, 34), new Vector2(84, 62)) - 4.5f;
                float x2 = Segment(p, new Vector2(60, 62), new Vector2(84, 34)) - 4.5f;
                float x = MathF.Min(x1, x2);
                // The nearer shape supplies both distance and colour, so each edge fades in its
                // own colour.
                return x < body ? (x, cross) : (body, ink);
            }
            Vector2 c = new(50, 48);
            float wave = float.MaxValue;
            foreach (float r in new[] { 18f, 32f })
            {
                // Distance to a circle of radius r, thickened to a band 7 texels wide: at (82, 48)
                // the outer wave gives |32 - 32| - 3.5 = -3.5, the middle of its stroke.
                float d = MathF.Abs(Vector2.Distance(p, c) - r) - 3.5f;
                // Only the arcs to the right of the cone, within 50 degrees of level.
                float angle = MathF.Atan2(p.Y - c.Y, p.X - c.X);
                // 0.87 radians is about 50 degrees. Beyond it the band is put infinitely far away
                // for the minimum below, which cuts the ring down to an arc.
                if (MathF.Abs(angle) > 0.87f) d = float.MaxValue;
                wave = MathF.Min(wave, d);
            }
            return (MathF.Min(body, wave), ink);
        });
    }

    /// <summary>
    /// Both shirt faces share this outline and differ only in the two colours passed in.
    /// </summary>
    private static Sprite Shirt(string name, Color fill, Color rim)
    {
        var outline = new Vector2[]
        {
            new(30, 14), new(40, 14), new(48, 22), new(56, 14), new(66, 14), new(88, 30), new(78, 44),
            new(70, 38), new(70, 84), new(26, 84), new(26, 38), new(18, 44), new(8, 30),
        };
        return Icon(name, p =>
        {
            float d = Polygon(p, outline);
            // Points less than 4 texels inside the outline take the rim colour. Points outside
            // take it too, so the smoothed border never shows the fill.
            return (d, d > -4f ? rim : fill);
        });
    }

    private static Sprite Padlock()
    {
        Color body = new(0.92f, 0.94f, 0.98f), dark = new(0.25f, 0.3f, 0.4f);
        return Icon("candado", p =>
        {
            float box = RoundedBox(p, new Vector2(48, 60), new Vector2(24, 20), 5f);
            float shackle = MathF.Abs(Vector2.Distance(p, new Vector2(48, 38)) - 14f) - 4.5f;
            if (p.Y > 38f) shackle = MathF.Min(MathF.Abs(p.X - 34f), MathF.Abs(p.X - 62f)) - 4.5f;
            float hole = Vector2.Distance(p, new Vector2(48, 58)) - 5f;
            // The keyhole is tested before the body because it lies inside it: a plain minimum of
            // the distances would not change the colour.
            if (hole < 0f && box < 0f) return (hole, dark);
            return (MathF.Min(box, shackle), body);
        });
    }

    private static Sprite Tick()
    {
        Color fill = new(0.2f, 0.78f, 0.35f);
        return Icon("equipado", p =>
        {
            float disc = Vector2.Distance(p, new Vector2(48, 48)) - 40f;
            float tick = MathF.Min(Segment(p, new Vector2(28, 50), new Vector2(42, 64)), Segment(p, new Vector2(42, 64), new Vector2(70, 34))) - 6f;
            // The mark must be tested before the disc that contains it. Its two strokes share the
            // point (42, 64), so they meet without a gap.
            if (tick < 0f) return (tick, Color.White);
            return (disc, fill);
        });
    }

    private static Sprite PointingHand()
    {
        Color skin = new(0.99f, 0.93f, 0.84f), ink = new(0.1f, 0.12f, 0.18f), sleeve = new(0.13f, 0.45f, 0.85f);
        return Icon("mano", p =>
        {
            // A corner radius equal to the half width makes the finger's end round. Its top is at
            // y = 30 - 23 = 7, which HandTip repeats; move both together.
            float finger = RoundedBox(p, new Vector2(42, 30), new Vector2(8, 23), 8f);
            float fist = RoundedBox(p, new Vector2(52, 64), new Vector2(21, 18), 10f);
            float thumb = Segment(p, new Vector2(34, 70), new Vector2(22, 54)) - 7f;
            float cuff = RoundedBox(p, new Vector2(52, 87), new Vector2(18, 7), 3f);
            float hand = MathF.Min(MathF.Min(finger, fist), thumb);
            // The sleeve covers the hand's outline where they overlap but yields where the hand is
            // more than 3 texels deep. Its own outer 3 texels are ink.
            if (cuff < 0f && hand > -3f) return (cuff, cuff > -3f ? ink : sleeve);
            float shape = MathF.Min(hand, cuff);
            // The outline, and the creases of the curled fingers, in ink so the hand reads on grass.
            float creases = MathF.Min(MathF.Min(Segment(p, new Vector2(52, 50), new Vector2(52, 62)), Segment(p, new Vector2(62, 48), new Vector2(62, 62))),
                Segment(p, new Vector2(50, 50), new Vector2(70, 50)));
            // Creases are limited to the inside of the fist, so they stop short of its outline.
            bool edge = hand > -3f || (creases < 1.5f && fist < -3f);
            return (shape, edge ? ink : skin);
        });
    }

    /// <summary>
    /// The band runs from radius 30 to 42. Its 0.9 alpha is multiplied by the edge smoothing in
    /// Icon, so the ring stays slightly see-through.
    /// </summary>
    private static Sprite Ring() => Icon("pulsacion", p =>
    {
        float d = MathF.Abs(Vector2.Distance(p, new Vector2(48, 48)) - 36f) - 6f;
        return (d, new Color(1f, 1f, 1f, 0.9f));
    });

    /// <summary>
    /// Calls the shape once per texel, at the texel's centre, and builds the sprite after the
    /// texture is marked as changed.
    /// </summary>
    private static Sprite Icon(string name, Func<Vector2, (float distance, Color color)> shape)
    {
        var texture = new Texture(name, Size, Size) { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var (d, c) = shape(new Vector2(x + 0.5f, y + 0.5f));
                // Alpha falls from full at d = -0.5 through half at d = 0 to none at d = 0.5.
                // Texels between 0.5 and 1 keep the shape's colour at zero alpha.
                texture.SetPixel(x, y, d > 1f ? Color.Clear : c.WithAlpha(c.A * MathUtil.Clamp01(0.5f - d)));
            }
        texture.MarkChanged();
        return new Sprite(name, texture);
    }

    /// <summary>
    /// Projects p onto the line and clamps to the ends, giving an unsigned distance. The ends must
    /// differ, since the length squared is the divisor.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = MathUtil.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Measures to a box shrunk by the radius, then takes the radius off. For the finger at (42,
    /// 7), q is (0, 8), so the result is 8 + 0 - 8 = 0: exactly on the edge.
    /// </summary>
    private static float RoundedBox(Vector2 p, Vector2 center, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// Takes the distance to the nearest edge and makes it negative inside. Starting j at the last
    /// point closes the outline, so the first point need not be repeated.
    /// </summary>
    private static float Polygon(Vector2 p, Vector2[] polygon)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[j], b = polygon[i];
            best = MathF.Min(best, Segment(p, a, b));
            // Counts edges crossed by a ray toward +x; an odd count means inside. Horizontal edges
            // fail the first test, so the division never meets a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        return inside ? -best : best;
    }
}
