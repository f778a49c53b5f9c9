/*
 * Builds new meshes for the basic shapes. Each shape collects vertices and indices in its own
 * Builder, whose helpers add quads, round caps and surfaces turned about y, then ends with Finish,
 * which copies the lists into a mesh and orients its triangles by their normals. A shape may
 * therefore list corners in either turning direction, but its normals must point outward. No state
 * is shared between calls, so changing one returned mesh leaves the others alone.
 */
using System.Numerics;

namespace TopBins.Platform;

// The primitive shapes, sized like the usual engine primitives so scene values carry over:
// a unit box, a sphere of diameter 1, capsule and cylinder 2 tall and 1 wide (axis y),
// a 10 x 10 plane facing up, a unit quad facing -z (toward a camera that looks along +z)
// and a disc of diameter 1 facing up. All centred on the origin.
public sealed partial class Mesh
{
    public static Mesh Box() => Box(Vector3.One);

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        Vector3 h = size * 0.5f;
        // Each face: its normal and two in-face axes (u to the image's right, v up the image).
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (n, u, v) in faces)
        {
            // The products work per component, so each axis picks out its own half size. For size
            // (2, 4, 6) the +x face has c = (1, 0, 0), du = (0, 0, -3) and dv = (0, 2, 0), and its
            // first corner is (1, -2, 3).
            Vector3 c = n * h, du = u * h, dv = v * h;
            int start = b.Count;
            b.Add(c - du - dv, n, new Vector2(0, 0));
            b.Add(c + du - dv, n, new Vector2(1, 0));
            b.Add(c + du + dv, n, new Vector2(1, 1));
            b.Add(c - du + dv, n, new Vector2(0, 1));
            b.Quad(start, start + 1, start + 2, start + 3);
        }
        return b.Finish("Box");
    }

    public static Mesh Sphere(float radius = 0.5f, int longitudeSegments = 24, int latitudeSegments = 16)
    {
        // Three segments are the fewest that enclose a volume; two bands give one ring between the
        // poles.
        int lon = Math.Max(3, longitudeSegments), lat = Math.Max(2, latitudeSegments);
        var b = new Builder();
        var rows = new List<(float theta, float offset)>();
        for (int i = 0; i <= lat; i++) rows.Add((MathF.PI * i / lat, 0f));
        b.LatheRows(rows, radius, lon);
        return b.Finish("Sphere");
    }

    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        int lon = Math.Max(3, segments), rings = Math.Max(1, capRings);
        // Half the straight part between the caps. Height 2 and radius 0.5 give 0.5; a height
        // under twice the radius gives 0, so the result is a sphere taller than asked.
        float half = MathF.Max(0f, height * 0.5f - radius);
        var rows = new List<(float theta, float offset)>();
        for (int i = 0; i <= rings; i++) rows.Add((MathF.PI * 0.5f * i / rings, half));
        // Starts at the equator again, now shifted down. The two equator rows, at +half and -half,
        // are joined by LatheRows like any others, and that band is the capsule's straight side.
        for (int i = 0; i <= rings; i++) rows.Add((MathF.PI * 0.5f * (1f + i / (float)rings), -half));
        var b = new Builder();
        b.LatheRows(rows, radius, lon);
        return b.Finish("Capsule");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        int n = Math.Max(3, segments);
        float h = height * 0.5f;
        var b = new Builder();
        int side = b.Count;
        // The last pair repeats the first position with u = 1 instead of 0; sharing them would
        // squeeze the whole image backwards into the last segment.
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.Tau * i / n;
            Vector3 dir = new(MathF.Cos(a), 0f, MathF.Sin(a));
            b.Add(dir * radius + new Vector3(0, -h, 0), dir, new Vector2(i / (float)n, 0));
            b.Add(dir * radius + new Vector3(0, h, 0), dir, new Vector2(i / (float)n, 1));
        }
        for (int i = 0; i < n; i++)
        {
            int a0 = side + i * 2;
            // Vertices lie in bottom, top pairs, so a0 and a0 + 1 are one edge and a0 + 2 and a0 +
            // 3 the next.
            b.Quad(a0, a0 + 2, a0 + 3, a0 + 1);
        }
        // Caps add their own rim vertices, since the side's normals point outward and would round
        // off the shading at the edge.
        b.Cap(new Vector3(0, h, 0), Vector3.UnitY, radius, n);
        b.Cap(new Vector3(0, -h, 0), -Vector3.UnitY, radius, n);
        return b.Finish("Cylinder");
    }

    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        int s = Math.Max(1, subdivisions);
        var b = new Builder();
        for (int z = 0; z <= s; z++)
            for (int x = 0; x <= s; x++)
            {
                float u = x / (float)s, v = z / (float)s;
                b.Add(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < s; z++)
            for (int x = 0; x < s; x++)
            {
                // Rows hold s + 1 vertices, so the one at the next z is s + 1 further on. With s =
                // 2, cell (1, 1) has i = 4 and corners 4, 5, 8, 7.
                int i = z * (s + 1) + x;
                b.Quad(i, i + 1, i + s + 2, i + s + 1);
            }
        return b.Finish("Plane");
    }

    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        Vector3 n = -Vector3.UnitZ;
        float w = width * 0.5f, h = height * 0.5f;
        b.Add(new Vector3(-w, -h, 0), n, new Vector2(0, 0));
        b.Add(new Vector3(w, -h, 0), n, new Vector2(1, 0));
        b.Add(new Vector3(w, h, 0), n, new Vector2(1, 1));
        b.Add(new Vector3(-w, h, 0), n, new Vector2(0, 1));
        b.Quad(0, 1, 2, 3);
        return b.Finish("Quad");
    }

    /// <summary>A flat round disc facing up, e.g. a shadow under a ball.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 32)
    {
        var b = new Builder();
        b.Cap(Vector3.Zero, Vector3.UnitY, radius, Math.Max(3, segments));
        return b.Finish("Disc");
    }

    /// <summary>Collects vertices and triangles; winding is fixed from the normals at the end.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();

        public int Count => _positions.Count;

        /// <summary>
        /// Grows the three vertex lists together, so one index serves them all and OrientTriangles
        /// finds as many normals as vertices.
        /// </summary>
        public void Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(Vector3.Normalize(normal));
            _uvs.Add(uv);
        }

        /// <summary>
        /// Reads positions at once, so the corners must be added first.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            // Pole rows collapse to a point; their zero-area triangles are left out.
            if (Mesh.FaceNormal(_positions[a], _positions[b], _positions[c]).LengthSquared() < 1e-14f) return;
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>
        /// The rim always lies in the horizontal plane; the normal only sets the lighting and which
        /// side Finish makes the front.
        /// </summary>
        public void Cap(Vector3 center, Vector3 normal, float radius, int segments)
        {
            int c = Count;
            Add(center, normal, new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                Add(center + new Vector3(cos, 0f, sin) * radius, normal, new Vector2(0.5f + cos * 0.5f, 0.5f + sin * 0.5f));
            }
            // The centre is c and the rim runs from c + 1 to c + 1 + segments, so the last
            // triangle needs no wrap to the start.
            for (int i = 0; i < segments; i++) Triangle(c, c + 1 + i, c + 2 + i);
        }

        /// <summary>Rows of a surface of revolution about y: each at a polar angle from +y, shifted up or down.</summary>
        public void LatheRows(List<(float theta, float offset)> rows, float radius, int lon)
        {
            int start = Count;
            for (int r = 0; r < rows.Count; r++)
            {
                var (theta, offset) = rows[r];
                for (int j = 0; j <= lon; j++)
                {
                    float phi = MathF.Tau * j / lon;
                    Vector3 n = new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    // The offset moves the position but not the normal, which keeps cap and side
                    // shading continuous. v falls evenly by row number, from 1 at the top to 0.
                    Add(n * radius + new Vector3(0, offset, 0), n, new Vector2(j / (float)lon, 1f - r / (float)(rows.Count - 1)));
                }
            }
            for (int r = 0; r + 1 < rows.Count; r++)
                for (int j = 0; j < lon; j++)
                {
                    // Each row has lon + 1 vertices, the last repeating the first for the texture
                    // seam. With lon = 24, vertex 0 has vertex 25 below it.
                    int a = start + r * (lon + 1) + j;
                    int below = a + lon + 1;
                    Quad(a, a + 1, below + 1, below);
                }
        }

        public Mesh Finish(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = _positions.ToArray(),
                Normals = _normals.ToArray(),
                Uvs = _uvs.ToArray(),
                Triangles = _indices.ToArray(),
            };
            // Must follow the assignments above, as it compares each face with its vertex normals
            // and swaps two indices where they disagree.
            mesh.OrientTriangles();
            return mesh;
        }
    }
}
