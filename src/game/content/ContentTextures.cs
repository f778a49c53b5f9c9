using System.Numerics;
using System.Runtime.CompilerServices;
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>
/// The scene's textures, drawn by code once per process and shared by every copy: grass, net,
/// ball panels, crowd, advertising boards and the hit markers. They are plain data, so sharing
/// them across scenes and engines is safe.
/// </summary>
public static class ContentTextures
{
    private static readonly Lazy<Texture> GrassTexture = new(DrawGrass);
    private static readonly Lazy<Texture> NetTexture = new(DrawNet);
    private static readonly Lazy<Texture> BallTexture = new(DrawBall);
    private static readonly Lazy<Texture> CrowdTexture = new(DrawCrowd);
    private static readonly Lazy<Texture> BoardsTexture = new(DrawBoards);
    private static readonly Lazy<Texture> RingTexture = new(DrawRing);
    private static readonly Lazy<Texture> StarTexture = new(DrawStar);

    /// <summary>Two mowing stripes (one light, one dark) across v, each half the height; tiles in both directions.</summary>
    public static Texture Grass => GrassTexture.Value;

    /// <summary>A 2 x 2 cell net: white cords on a clear background; tiles.</summary>
    public static Texture Net => NetTexture.Value;

    /// <summary>Black pentagons and white hexagons with dark seams, mapped by longitude (u) and latitude (v).</summary>
    public static Texture Ball => BallTexture.Value;

    /// <summary>Seated spectators as coloured dots in rows; tiles.</summary>
    public static Texture Crowd => CrowdTexture.Value;

    /// <summary>Advertising boards, one design per horizontal band (see <see cref="BoardDesigns"/>).</summary>
    public static Texture Boards => BoardsTexture.Value;

    public const int BoardDesigns = 6;

    /// <summary>A soft white ring on clear: the hit marker of an ordinary goal.</summary>
    public static Texture Ring => RingTexture.Value;

    /// <summary>A yellow-to-red star burst on clear: the hit marker of a scoring area.</summary>
    public static Texture Star => StarTexture.Value;

    // ---- drawing: each call draws a fresh texture; the properties above keep the shared one ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(byte[] px, int i, float r, float g, float b, float a = 1f)
    {
        px[i] = ToByte(r);
        px[i + 1] = ToByte(g);
        px[i + 2] = ToByte(b);
        px[i + 3] = ToByte(a);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)(MathUtil.Clamp01(v) * 255f + 0.5f);

    /// <summary>A repeatable hash noise in [0, 1): the same picture every run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture DrawGrass()
    {
        const int w = 128, h = 256;
        var t = new Texture("Pitch/Grass", w, h);
        var px = t.Pixels;
        Vector3 light = new(0.36f, 0.62f, 0.24f), dark = new(0.29f, 0.53f, 0.19f);
        for (int y = 0; y < h; y++)
        {
            bool lightBand = y < h / 2;
            for (int x = 0; x < w; x++)
            {
                Vector3 c = lightBand ? light : dark;
                // Blades: fine speckle plus a coarser patchiness, wrapping at the edges so tiles join.
                float fine = Hash(x, y, 1) - 0.5f;
                float coarse = Hash(x / 8 % (w / 8), y / 8 % (h / 8), 2) - 0.5f;
                float f = 1f + fine * 0.16f + coarse * 0.06f;
                Put(px, (y * w + x) * 4, c.X * f, c.Y * f, c.Z * f);
            }
        }
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture DrawNet()
    {
        const int size = 64, cell = 32;
        var t = new Texture("Goal/Net", size, size);
        var px = t.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance to the nearest cord in texels; cords are about 3 texels wide with soft edges.
                float dx = MathF.Abs((x % cell) + 0.5f - cell * 0.5f);
                float dy = MathF.Abs((y % cell) + 0.5f - cell * 0.5f);
                float d = cell * 0.5f - MathF.Max(dx, dy);
                float a = MathUtil.Clamp01(2.2f - d) * 0.9f;
                Put(px, (y * size + x) * 4, 1f, 1f, 1f, a);
            }
        return t;
    }

    private static readonly float Phi = (1f + MathF.Sqrt(5f)) * 0.5f;

    // Panel centres of a football (a truncated icosahedron): pentagons at the icosahedron's
    // vertices, hexagons at its face centres.
    private static Vector3[] PentagonCentres()
    {
        var list = new List<Vector3>();
        foreach (float a in new[] { -1f, 1f })
            foreach (float b in new[] { -Phi, Phi })
            {
                list.Add(new Vector3(0, a, b));
                list.Add(new Vector3(a, b, 0));
                list.Add(new Vector3(b, 0, a));
            }
        return list.Select(Vector3.Normalize).ToArray();
    }

    private static Vector3[] HexagonCentres()
    {
        var list = new List<Vector3>();
        foreach (float a in new[] { -1f, 1f })
            foreach (float b in new[] { -1f, 1f })
            {
                foreach (float c in new[] { -1f, 1f }) list.Add(new Vector3(a, b, c));
                list.Add(new Vector3(0, a / Phi, b * Phi));
                list.Add(new Vector3(a / Phi, b * Phi, 0));
                list.Add(new Vector3(b * Phi, 0, a / Phi));
            }
        return list.Select(Vector3.Normalize).ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture DrawBall()
    {
        const int w = 256, h = 128;
        var t = new Texture("Ball/Panels", w, h);
        var px = t.Pixels;
        var pent = PentagonCentres();
        var hex = HexagonCentres();
        var cosPhi = new float[w];
        var sinPhi = new float[w];
        for (int x = 0; x < w; x++)
        {
            float phi = MathF.Tau * (x + 0.5f) / w;
            cosPhi[x] = MathF.Cos(phi);
            sinPhi[x] = MathF.Sin(phi);
        }
        // A ray from the centre meets the panel whose plane is nearest along it; pentagon faces
        // sit a little further out than hexagon faces (2.328 against 2.268 edge lengths).
        const float pentDistance = 2.3277f, hexDistance = 2.2676f;
        for (int y = 0; y < h; y++)
        {
            float theta = MathF.PI * (y + 0.5f) / h;
            float sinTheta = MathF.Sin(theta), cosTheta = MathF.Cos(theta);
            for (int x = 0; x < w; x++)
            {
                // Same mapping as the sphere mesh: u is the longitude from +x toward +z, v = 1 at the top.
                Vector3 p = new(sinTheta * cosPhi[x], cosTheta, sinTheta * sinPhi[x]);
                // The nearest and the next panel along the ray; where they nearly tie runs a seam.
                float best = float.MinValue, second = float.MinValue;
                bool bestIsPent = false;
                for (int k = 0; k < pent.Length; k++)
                {
                    float sc = Vector3.Dot(pent[k], p) * (1f / pentDistance);
                    if (sc > best) { second = best; best = sc; bestIsPent = true; }
                    else if (sc > second) second = sc;
                }
                for (int k = 0; k < hex.Length; k++)
                {
                    float sc = Vector3.Dot(hex[k], p) * (1f / hexDistance);
                    if (sc > best) { second = best; best = sc; bestIsPent = false; }
                    else if (sc > second) second = sc;
                }
                float seam = (best - second) * 60f;
                float shade = bestIsPent ? 0.1f : 0.96f;
                if (seam < 1f) shade = MathUtil.LerpUnclamped(bestIsPent ? 0.05f : 0.55f, shade, seam);
                Put(px, (y * w + x) * 4, shade, shade, shade * (bestIsPent ? 1.1f : 1f));
            }
        }
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture DrawCrowd()
    {
        // 128 x 64 texels cover four rows of seats (one row per 16 texels) of 8 m: a spectator every 0.5 m.
        const int w = 128, h = 64, rowH = 16, seatW = 8;
        var t = new Texture("Stand/Crowd", w, h);
        var px = t.Pixels;
        Vector3[] shirts =
        {
            new(0.85f, 0.1f, 0.1f), new(0.95f, 0.95f, 0.95f), new(0.1f, 0.25f, 0.75f), new(0.95f, 0.8f, 0.1f),
            new(0.1f, 0.55f, 0.2f), new(0.9f, 0.45f, 0.1f), new(0.15f, 0.15f, 0.18f), new(0.5f, 0.75f, 0.95f),
        };
        Vector3[] skins = { new(0.96f, 0.8f, 0.66f), new(0.8f, 0.6f, 0.45f), new(0.55f, 0.38f, 0.26f), new(0.35f, 0.24f, 0.17f) };
        Vector3 seat = new(0.16f, 0.2f, 0.3f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int row = y / rowH, col = x / seatW;
                float lx = x % seatW + 0.5f, ly = y % rowH + 0.5f; // ly = 0 at the top of the row
                // Empty seats here and there, decided per seat.
                bool occupied = Hash(col, row, 7) < 0.88f;
                Vector3 c = seat * (0.85f + 0.15f * Hash(x, y, 8));
                if (occupied)
                {
                    // Each spectator shifts a little so the rows do not look printed.
                    float jx = (Hash(col, row, 9) - 0.5f) * 2f, jy = (Hash(col, row, 10) - 0.5f) * 3f;
                    float hx = lx - (seatW * 0.5f + jx), hy = ly - (4.5f + jy);
                    float bx = lx - (seatW * 0.5f + jx), by = ly - (12f + jy);
                    if (hx * hx + hy * hy < 5.5f) c = skins[(int)(Hash(col, row, 11) * skins.Length)];
                    else if (bx * bx * 0.55f + by * by * 0.35f < 7f && by < 4f) c = shirts[(int)(Hash(col, row, 12) * shirts.Length)];
                }
                Put(px, (y * w + x) * 4, c.X, c.Y, c.Z);
            }
        return t;
    }

    // Board designs: background, lettering, words.
    private static readonly (Vector3 back, Vector3 ink, string text)[] Designs =
    {
        (new(0.08f, 0.2f, 0.6f), new(1f, 1f, 1f), "TOP BINS"),
        (new(0.85f, 0.1f, 0.12f), new(1f, 0.9f, 0.2f), "GOAL"),
        (new(0.1f, 0.1f, 0.12f), new(0.3f, 0.9f, 0.35f), "FREE KICK"),
        (new(1f, 0.8f, 0.1f), new(0.1f, 0.1f, 0.2f), "STARS"),
        (new(0.95f, 0.95f, 0.95f), new(0.8f, 0.1f, 0.1f), "TOP BINS"),
        (new(0.1f, 0.5f, 0.25f), new(1f, 1f, 1f), "CORNER"),
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture DrawBoards()
    {
        const int w = 256, band = 32;
        int h = band * BoardDesigns;
        var t = new Texture("Stand/Boards", w, h);
        var px = t.Pixels;
        for (int d = 0; d < BoardDesigns; d++)
        {
            var (back, ink, text) = Designs[d];
            var mask = PixelFont.Render(text, scale: 3);
            int mw = mask.GetLength(0), mh = mask.GetLength(1);
            int left = (w - mw) / 2, top = d * band + (band - mh) / 2;
            for (int y = d * band; y < (d + 1) * band; y++)
                for (int x = 0; x < w; x++)
                {
                    int ly = y - d * band;
                    Vector3 c = back * (0.92f + 0.08f * (1f - ly / (float)band));
                    // A thin lighter frame keeps neighbouring boards apart.
                    if (x < 2 || x >= w - 2 || ly < 2 || ly >= band - 2) c = Vector3.Lerp(back, Vector3.One, 0.35f);
                    int mx = x - left, my = y - top;
                    if (mx >= 0 && my >= 0 && mx < mw && my < mh && mask[mx, my]) c = ink;
                    Put(px, (y * w + x) * 4, c.X, c.Y, c.Z);
                }
        }
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture DrawRing()
    {
        const int size = 64;
        var t = new Texture("Markers/Ring", size, size);
        var px = t.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float ring = MathUtil.Clamp01(1f - MathF.Abs(r - 0.78f) / 0.12f);
                float core = MathUtil.Clamp01(1f - r / 0.3f) * 0.6f;
                float a = MathF.Max(ring, core);
                Put(px, (y * size + x) * 4, 1f, 1f, 1f, a);
            }
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture DrawStar()
    {
        const int size = 128, rays = 12;
        var t = new Texture("Markers/Star", size, size);
        var px = t.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float angle = MathF.Atan2(dy, dx);
                // Long and short rays alternate; the edge of the burst swings with the angle.
                float wave = MathF.Abs(MathF.Cos(angle * rays * 0.5f));
                float longRay = ((int)MathF.Floor((angle + MathF.PI) / MathF.Tau * rays + 0.5f) & 1) == 0 ? 1f : 0.7f;
                float edge = 0.35f + 0.62f * MathF.Pow(wave, 6f) * longRay;
                float a = MathUtil.Clamp01((edge - r) / 0.06f);
                // Yellow-white at the heart, orange, then red at the tips.
                float k = MathUtil.Clamp01(r / 0.95f);
                Vector3 c = k < 0.35f ? Vector3.Lerp(new Vector3(1f, 1f, 0.75f), new Vector3(1f, 0.85f, 0.1f), k / 0.35f)
                    : Vector3.Lerp(new Vector3(1f, 0.85f, 0.1f), new Vector3(0.95f, 0.15f, 0.05f), (k - 0.35f) / 0.65f);
                Put(px, (y * size + x) * 4, c.X, c.Y, c.Z, a);
            }
        return t;
    }
}
