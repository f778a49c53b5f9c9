using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>
/// Collects vertices and triangles for the content meshes, with several sub-meshes when one
/// renderer needs several materials. Faces are given by their outward normal; the winding is
/// fixed from the normals when the mesh is made, so callers never think about it.
/// Texture axes follow what a viewer sees: on a face with normal n and up v, u runs along
/// Cross(n, v), which is the viewer's right in this left-handed world, so writing never mirrors.
/// </summary>
internal sealed class ShapeBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<List<int>> _subMeshes = new() { new List<int>() };

    public int Count => _positions.Count;

    /// <summary>Where the next faces go: sub-mesh index, drawn with the material of that index.</summary>
    public int SubMesh { get; set; }

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        while (_subMeshes.Count <= SubMesh) _subMeshes.Add(new List<int>());
        var list = _subMeshes[SubMesh];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// A flat rectangle: centre, half extents along the viewer's right and up, outward normal from
    /// them; the texture rectangle uv0 (bottom-left) to uv1 (top-right) is laid on it unmirrored.
    /// </summary>
    public void Rect(Vector3 center, Vector3 halfRight, Vector3 halfUp, Vector2 uv0, Vector2 uv1, bool twoSided = false)
    {
        // Outward normal: the face whose viewer's right is halfRight and up is halfUp.
        Vector3 n = Vector3.Normalize(Vector3.Cross(halfUp, halfRight));
        Corners(center, halfRight, halfUp, n, uv0, uv1);
        if (twoSided)
        {
            // The back face: seen from behind, right is the other way; keep the image readable there too.
            Corners(center, -halfRight, halfUp, -n, uv0, uv1);
        }
    }

    private void Corners(Vector3 center, Vector3 r, Vector3 u, Vector3 n, Vector2 uv0, Vector2 uv1)
    {
        int a = Add(center - r - u, n, new Vector2(uv0.X, uv0.Y));
        int b = Add(center + r - u, n, new Vector2(uv1.X, uv0.Y));
        int c = Add(center + r + u, n, new Vector2(uv1.X, uv1.Y));
        int d = Add(center - r + u, n, new Vector2(uv0.X, uv1.Y));
        Quad(a, b, c, d);
    }

    public void Rect(Vector3 center, Vector3 halfRight, Vector3 halfUp, bool twoSided = false) =>
        Rect(center, halfRight, halfUp, Vector2.Zero, Vector2.One, twoSided);

    /// <summary>An axis-aligned box; every face shows the same texture rectangle.</summary>
    public void Box(Vector3 center, Vector3 size, Vector2 uv0, Vector2 uv1)
    {
        Vector3 h = size * 0.5f;
        Vector3 x = new(h.X, 0, 0), y = new(0, h.Y, 0), z = new(0, 0, h.Z);
        Rect(center - z, x, y, uv0, uv1);   // faces -z
        Rect(center + z, -x, y, uv0, uv1);  // faces +z
        Rect(center + x, z, y, uv0, uv1);   // faces +x
        Rect(center - x, -z, y, uv0, uv1);  // faces -x
        Rect(center + y, x, z, uv0, uv1);   // faces up
        Rect(center - y, x, -z, uv0, uv1);  // faces down
    }

    public void Box(Vector3 center, Vector3 size) => Box(center, size, Vector2.Zero, Vector2.One);

    /// <summary>
    /// A tapered block: a bottom rectangle and a top rectangle (widths along x, depths along z),
    /// each face with its own texture rectangle (front +z, back -z, sides, top).
    /// </summary>
    public void TaperedBlock(float bottomY, float topY, Vector2 bottomSize, Vector2 topSize,
        (Vector2 uv0, Vector2 uv1) front, (Vector2 uv0, Vector2 uv1) back, (Vector2 uv0, Vector2 uv1) side, (Vector2 uv0, Vector2 uv1) top)
    {
        Vector2 hb = bottomSize * 0.5f, ht = topSize * 0.5f;
        Vector3 B(float sx, float sz) => new(sx * hb.X, bottomY, sz * hb.Y);
        Vector3 T(float sx, float sz) => new(sx * ht.X, topY, sz * ht.Y);
        // Front (+z): viewer's right is -x.
        Face(B(1, 1), B(-1, 1), T(-1, 1), T(1, 1), front);
        // Back (-z): viewer's right is +x.
        Face(B(-1, -1), B(1, -1), T(1, -1), T(-1, -1), back);
        // Right side of the figure (+x), seen from +x: viewer's right is +z.
        Face(B(1, -1), B(1, 1), T(1, 1), T(1, -1), side);
        // Left side (-x): viewer's right is -z.
        Face(B(-1, 1), B(-1, -1), T(-1, -1), T(-1, 1), side);
        // Top, seen from above with +z up the image.
        Face(T(-1, -1), T(1, -1), T(1, 1), T(-1, 1), top);
        // Bottom.
        Face(B(-1, 1), B(1, 1), B(1, -1), B(-1, -1), top);
    }

    /// <summary>A flat quad from four corners in order bottom-left, bottom-right, top-right, top-left as the viewer sees it.</summary>
    public void Face(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, (Vector2 uv0, Vector2 uv1) uv)
    {
        Vector3 n = Vector3.Cross(tl - bl, br - bl);
        int a = Add(bl, n, uv.uv0);
        int b = Add(br, n, new Vector2(uv.uv1.X, uv.uv0.Y));
        int c = Add(tr, n, uv.uv1);
        int d = Add(tl, n, new Vector2(uv.uv0.X, uv.uv1.Y));
        Quad(a, b, c, d);
    }

    /// <summary>A round tube between two points (capped), all of it on one texture point or strip.</summary>
    public void Tube(Vector3 from, Vector3 to, float radius, int segments, Vector2 uv0, Vector2 uv1, bool caps = true)
    {
        Vector3 axis = to - from;
        float length = axis.Length();
        if (length < 1e-6f) return;
        Vector3 dir = axis / length;
        Vector3 side = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 e1 = Vector3.Normalize(Vector3.Cross(dir, side));
        Vector3 e2 = Vector3.Cross(dir, e1);
        int start = Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            Vector3 n = e1 * MathF.Cos(a) + e2 * MathF.Sin(a);
            float u = MathUtil.LerpUnclamped(uv0.X, uv1.X, i / (float)segments);
            Add(from + n * radius, n, new Vector2(u, uv0.Y));
            Add(to + n * radius, n, new Vector2(u, uv1.Y));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = start + i * 2;
            Quad(a, a + 2, a + 3, a + 1);
        }
        if (!caps) return;
        Disc(from, -dir, e1, e2, radius, segments, uv0);
        Disc(to, dir, e1, e2, radius, segments, uv1);
    }

    private void Disc(Vector3 center, Vector3 normal, Vector3 e1, Vector3 e2, float radius, int segments, Vector2 uv)
    {
        int c = Add(center, normal, uv);
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            Add(center + (e1 * MathF.Cos(a) + e2 * MathF.Sin(a)) * radius, normal, uv);
        }
        for (int i = 0; i < segments; i++) Triangle(c, c + 1 + i, c + 2 + i);
    }

    /// <summary>
    /// An ellipsoid (a sphere scaled by radii), optionally only the part above a height fraction
    /// of its own centre (for a hair cap), all on one texture point.
    /// </summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, int lon, int lat, Vector2 uv, float fromTheta = 0f, float toTheta = MathF.PI)
    {
        int start = Count;
        for (int r = 0; r <= lat; r++)
        {
            float theta = MathUtil.LerpUnclamped(fromTheta, toTheta, r / (float)lat);
            for (int j = 0; j <= lon; j++)
            {
                float phi = MathF.Tau * j / lon;
                Vector3 unit = new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                // The normal of a scaled sphere is the unit normal divided by the radii.
                Add(center + unit * radii, unit / radii, uv);
            }
        }
        for (int r = 0; r < lat; r++)
            for (int j = 0; j < lon; j++)
            {
                int a = start + r * (lon + 1) + j;
                int below = a + lon + 1;
                TriangleIfArea(a, a + 1, below + 1);
                TriangleIfArea(a, below + 1, below);
            }
    }

    /// <summary>A capsule between two points: a tube with half-sphere ends.</summary>
    public void Capsule(Vector3 from, Vector3 to, float radius, int segments, Vector2 uv)
    {
        Tube(from, to, radius, segments, uv, uv, caps: false);
        Vector3 dir = Vector3.Normalize(to - from);
        Hemisphere(to, dir, radius, segments, uv);
        Hemisphere(from, -dir, radius, segments, uv);
    }

    private void Hemisphere(Vector3 center, Vector3 pole, float radius, int segments, Vector2 uv)
    {
        Vector3 side = MathF.Abs(pole.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 e1 = Vector3.Normalize(Vector3.Cross(pole, side));
        Vector3 e2 = Vector3.Cross(pole, e1);
        int rings = Math.Max(2, segments / 4);
        int start = Count;
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * 0.5f * r / rings; // 0 at the pole, 90 at the rim
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                Vector3 n = pole * MathF.Cos(theta) + (e1 * MathF.Cos(phi) + e2 * MathF.Sin(phi)) * MathF.Sin(theta);
                Add(center + n * radius, n, uv);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int j = 0; j < segments; j++)
            {
                int a = start + r * (segments + 1) + j;
                int below = a + segments + 1;
                TriangleIfArea(a, a + 1, below + 1);
                TriangleIfArea(a, below + 1, below);
            }
    }

    private void TriangleIfArea(int a, int b, int c)
    {
        // Pole rows collapse to a point; their zero-area triangles are left out.
        if (Mesh.FaceNormal(_positions[a], _positions[b], _positions[c]).LengthSquared() < 1e-16f) return;
        Triangle(a, b, c);
    }

    /// <summary>A flat band along a polyline on the ground (markings): width across, normal up.</summary>
    public void GroundStrip(IReadOnlyList<Vector2> points, float y, float width)
    {
        float h = width * 0.5f;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            Vector2 a = points[i], b = points[i + 1];
            Vector2 d = b - a;
            if (d.LengthSquared() < 1e-10f) continue;
            d = Vector2.Normalize(d);
            // Extend each piece by half a width so joints and corners close without gaps.
            Vector2 ext = d * h;
            Vector2 n = new(-d.Y, d.X);
            Vector2 a0 = a - ext - n * h, a1 = a - ext + n * h, b0 = b + ext - n * h, b1 = b + ext + n * h;
            int i0 = Add(new Vector3(a0.X, y, a0.Y), Vector3.UnitY, new Vector2(0.5f, 0.5f));
            int i1 = Add(new Vector3(a1.X, y, a1.Y), Vector3.UnitY, new Vector2(0.5f, 0.5f));
            int i2 = Add(new Vector3(b1.X, y, b1.Y), Vector3.UnitY, new Vector2(0.5f, 0.5f));
            int i3 = Add(new Vector3(b0.X, y, b0.Y), Vector3.UnitY, new Vector2(0.5f, 0.5f));
            Quad(i0, i1, i2, i3);
        }
    }

    /// <summary>A flat disc on the ground.</summary>
    public void GroundDisc(Vector2 center, float y, float radius, int segments)
    {
        Disc(new Vector3(center.X, y, center.Y), Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, radius, segments, new Vector2(0.5f, 0.5f));
    }

    public Mesh Finish(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
        };
        for (int i = 0; i < _subMeshes.Count; i++) mesh.SetTriangles(_subMeshes[i].ToArray(), i);
        mesh.OrientTriangles();
        return mesh;
    }
}
