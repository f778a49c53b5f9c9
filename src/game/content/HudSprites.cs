/*
 * Pixels are computed one by one on 64 by 64 textures, so the pictures need no image files. Each
 * sprite sits behind a Lazy: the first read of its property draws it, and later reads return the
 * same object. RegisterAll reads all four, so calling it draws whatever is still undrawn before
 * registering it. The drawing methods differ only in the shading function they hand to Paint, and
 * Star takes its shape from SignedDistance.
 */
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>The heads-up display's pictures, drawn by code: stars lit and unlit, a ball icon, a coin.</summary>
public static class HudSprites
{
    public const string StarOnPath = ResourcePaths.StarOn;
    public const string StarOffPath = ResourcePaths.StarOff;
    public const string BallIconPath = ResourcePaths.BallIcon;
    public const string CoinPath = ResourcePaths.Coin;

    private static readonly Lazy<Sprite> StarOnSprite = new(() => Star("estrellaOn", new Color(1f, 0.82f, 0.15f), new Color(0.7f, 0.45f, 0.05f)));
    private static readonly Lazy<Sprite> StarOffSprite = new(() => Star("estrellaOff", new Color(0.32f, 0.35f, 0.42f), new Color(0.2f, 0.22f, 0.28f)));
    private static readonly Lazy<Sprite> BallSprite = new(BallIcon);
    private static readonly Lazy<Sprite> CoinSprite = new(Coin);

    public static Sprite StarOn => StarOnSprite.Value;
    public static Sprite StarOff => StarOffSprite.Value;
    public static Sprite Ball => BallSprite.Value;
    public static Sprite CoinIcon => CoinSprite.Value;

    public static void RegisterAll()
    {
        Resources.Register(StarOnPath, StarOn);
        Resources.Register(StarOffPath, StarOff);
        Resources.Register(BallIconPath, Ball);
        Resources.Register(CoinPath, CoinIcon);
    }

    private const int Size = 64;

    /// <summary>A five-pointed star with a darker rim, smoothed edges on a clear background.</summary>
    private static Sprite Star(string name, Color fill, Color rim)
    {
        var texture = new Texture(name, Size, Size);
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at a quarter turn and steps 36 degrees, alternating outer and inner radius.
            // Subtracting the sine puts point 0 at (32, 3), a tip at the small-y end.
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 30f : 12.5f;
            points[i] = new Vector2(32f + r * MathF.Cos(angle), 33f - r * MathF.Sin(angle));
        }
        Paint(texture, (x, y) =>
        {
            float d = SignedDistance(points, new Vector2(x, y));
            if (d > 1f) return Color.Clear;
            // Opacity falls from 1 at half a pixel inside the edge to 0 at half a pixel outside,
            // which smooths the outline; d = 0 gives 0.5.
            float coverage = MathUtil.Clamp01(0.5f - d);
            Color c = d > -3f ? rim : fill;
            return c.WithAlpha(coverage);
        });
        return new Sprite(name, texture);
    }

    private static Sprite BallIcon()
    {
        var texture = new Texture("ballIcon", Size, Size);
        Paint(texture, (x, y) =>
        {
            // 31.5 is the midpoint of pixels 0 to 63, so the disc is symmetric.
            float dx = x - 31.5f, dy = y - 31.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 29f) return Color.Clear;
            // A dark pentagon in the middle and dark patches around it, like the real ball.
            float angle = MathF.Atan2(dy, dx);
            // The cosine peaks five times per turn, giving five outer patches, each about 11
            // degrees to either side of its peak.
            bool patch = r < 9f || (r > 19f && MathF.Cos(5f * angle) > 0.55f);
            Color c = patch ? new Color(0.1f, 0.1f, 0.12f) : Color.White;
            return c.WithAlpha(MathUtil.Clamp01(29f - r));
        });
        return new Sprite("ballIcon", texture);
    }

    private static Sprite Coin()
    {
        var texture = new Texture("coin", Size, Size);
        Paint(texture, (x, y) =>
        {
            float dx = x - 31.5f, dy = y - 31.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 29f) return Color.Clear;
            Color c = r > 24f ? new Color(0.8f, 0.55f, 0.05f) : new Color(1f, 0.8f, 0.2f);
            // With half-pixel offsets this bar covers 8 by 28 pixels.
            if (r < 24f && MathF.Abs(dx) < 4f && MathF.Abs(dy) < 14f) c = new Color(0.85f, 0.6f, 0.08f);
            return c.WithAlpha(MathUtil.Clamp01(29f - r));
        });
        return new Sprite("coin", texture);
    }

    private static void Paint(Texture texture, Func<int, int, Color> shade)
    {
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
                texture.SetPixel(x, y, shade(x, y));
        texture.MarkChanged();
    }

    // Distance to the polygon's edge, negative inside.
    private static float SignedDistance(Vector2[] polygon, Vector2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        // j trails i and starts at the last vertex, so the closing edge is tested too.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[j], b = polygon[i];
            Vector2 ab = b - a;
            // Clamping keeps the nearest point on the segment, not on its endless line.
            // Consecutive vertices must differ, or this divides zero by zero.
            float t = MathUtil.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            // Even-odd rule: each edge crossed to the right of p flips the flag. The first test
            // also rules out level edges, so the division never meets a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        return inside ? -best : best;
    }
}
