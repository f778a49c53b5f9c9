using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// Triangles in an object's local frame: positions, normals, texture coordinates (0,0 is the
/// bottom-left of the image) and one or more index lists (sub-meshes, one per material).
/// Front faces wind clockwise as seen from outside, the usual order in a left-handed world;
/// the builders keep to it and <see cref="Mesh.OrientTriangles"/> fixes a mesh that does not.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped on every change, so the backend uploads the mesh again.</summary>
    public int Version { get; private set; }

    /// <summary>The box around the vertices, in the mesh's own frame; kept current when vertices are set.</summary>
    public Bounds Bounds { get; private set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); MarkChanged(); }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); MarkChanged(); }
    }

    public Vector2[] Uvs
    {
        get => _uvs;
        set { _uvs = value ?? Array.Empty<Vector2>(); MarkChanged(); }
    }

    /// <summary>Indices of sub-mesh 0, three per triangle.</summary>
    public int[] Triangles
    {
        get => _subMeshes[0];
        set => SetTriangles(value, 0);
    }

    public int SubMeshCount => _subMeshes.Count;

    public int[] GetTriangles(int subMesh) => subMesh >= 0 && subMesh < _subMeshes.Count ? _subMeshes[subMesh] : Array.Empty<int>();

    /// <summary>Sets the indices of a sub-mesh, adding sub-meshes up to it when needed.</summary>
    public void SetTriangles(int[] indices, int subMesh)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        while (_subMeshes.Count <= subMesh) _subMeshes.Add(Array.Empty<int>());
        _subMeshes[subMesh] = indices ?? Array.Empty<int>();
        MarkChanged();
    }

    public int TriangleCount
    {
        get
        {
            int count = 0;
            foreach (var s in _subMeshes) count += s.Length / 3;
            return count;
        }
    }

    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the faces around each vertex (front faces wind clockwise from outside).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var indices in _subMeshes)
        {
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                if (!InRange(a) || !InRange(b) || !InRange(c)) continue;
                Vector3 face = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }

    /// <summary>
    /// Turns every triangle so that it winds clockwise seen from the side its vertex normals point
    /// to; for meshes made with the other winding convention.
    /// </summary>
    public void OrientTriangles()
    {
        if (_normals.Length != _vertices.Length) return;
        foreach (var indices in _subMeshes)
        {
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                if (!InRange(a) || !InRange(b) || !InRange(c)) continue;
                Vector3 face = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
                Vector3 wanted = _normals[a] + _normals[b] + _normals[c];
                if (Vector3.Dot(face, wanted) < 0f) (indices[i + 1], indices[i + 2]) = (c, b);
            }
        }
        MarkChanged();
    }

    /// <summary>The outward direction of a triangle a, b, c under this engine's winding (not normalised).</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    private bool InRange(int index) => index >= 0 && index < _vertices.Length;

    public override string ToString() => $"{Name} ({_vertices.Length} vertices, {TriangleCount} triangles)";
}
