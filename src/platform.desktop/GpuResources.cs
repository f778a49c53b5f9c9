/*
 * Keeps Raylib copies of the engine's meshes and textures, each stored with the source Version it
 * was made from. Both Get methods look the source up, return the stored copy while the versions
 * match, and otherwise rebuild or update it and count the upload. The calls need an open window
 * with its graphics context, Dispose included. Whatever Get returns stays owned here, so callers
 * must not unload it.
 */
using System.Numerics;
using Raylib_cs;

namespace TopBins.Platform.Desktop;

/// <summary>
/// The graphics card's copies of meshes and textures: uploaded on first use and again only when
/// the source's Version changes; released when the window closes.
/// </summary>
public sealed class GpuResources : IDisposable
{
    /// <summary>
    /// Keys compare by reference, so two sources with equal contents get separate copies. An entry
    /// also keeps its source object alive until Dispose.
    /// </summary>
    private readonly Dictionary<Mesh, (int version, Raylib_cs.Mesh[] parts)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, (int version, Texture2D gpu)> _textures = new(ReferenceEqualityComparer.Instance);

    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }

    /// <summary>Raylib's 1 x 1 white texture, for untextured materials.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>One drawable per sub-mesh.</summary>
    public Raylib_cs.Mesh[] Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry))
        {
            if (entry.version == mesh.Version) return entry.parts;
            // The old buffers are freed before the rebuild, so an array handed out for an earlier
            // version must not be drawn again.
            foreach (var part in entry.parts) Raylib.UnloadMesh(part);
        }
        var parts = new Raylib_cs.Mesh[mesh.SubMeshCount];
        for (int i = 0; i < parts.Length; i++) parts[i] = Upload(mesh, mesh.GetTriangles(i));
        _meshes[mesh] = (mesh.Version, parts);
        MeshUploads++;
        return parts;
    }

    private static unsafe Raylib_cs.Mesh Upload(Mesh source, int[] indices)
    {
        var vertices = source.Vertices;
        var normals = source.Normals;
        var uvs = source.Uvs;
        // Integer division drops an incomplete last triangle: 7 indices give 2 triangles.
        int triangles = indices.Length / 3;
        // Raylib indexes with 16 bits; bigger meshes are drawn unindexed.
        bool indexed = vertices.Length <= ushort.MaxValue;
        // Indexed, each sub-mesh carries the whole vertex array. Unindexed, each triangle corner
        // gets a vertex of its own: 70,000 vertices with 100,000 triangles become 300,000.
        int count = indexed ? vertices.Length : triangles * 3;
        var mesh = new Raylib_cs.Mesh(count, triangles);
        // An empty sub-mesh is never uploaded but still fills its slot, keeping parts in step with
        // sub-mesh numbers.
        if (count == 0 || triangles == 0) return mesh;
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var tex = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : Clamp(indices[i], vertices.Length);
            pos[i] = vertices[v];
            // Missing normals point up and missing UVs are zero, so short source arrays are never
            // read past their end.
            nor[i] = v < normals.Length ? normals[v] : Vector3.UnitY;
            tex[i] = v < uvs.Length ? uvs[v] : Vector2.Zero;
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < triangles * 3; i++) idx[i] = (ushort)Clamp(indices[i], vertices.Length);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// A bad index becomes vertex 0, not the nearest valid one: with 4 vertices, both -1 and 7 give
    /// 0.
    /// </summary>
    private static int Clamp(int index, int count) => index < 0 || index >= count ? 0 : index;

    public unsafe Texture2D Get(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var entry))
        {
            if (entry.version == texture.Version) return entry.gpu;
            if (entry.gpu.Width == texture.Width && entry.gpu.Height == texture.Height)
            {
                // With the size unchanged, the pixels are overwritten in place. That replaces the
                // base level only, so the mipmaps are made again.
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(entry.gpu, p);
                var updated = entry.gpu;
                Raylib.GenTextureMipmaps(ref updated);
                _textures[texture] = (texture.Version, updated);
                TextureUploads++;
                return updated;
            }
            Raylib.UnloadTexture(entry.gpu);
        }
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            // The image only borrows the pinned pixels, so it must not be unloaded; the upload has
            // to finish inside the fixed block.
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        // Mipmaps come first because Raylib's trilinear filter needs them.
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(gpu, texture.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        _textures[texture] = (texture.Version, gpu);
        TextureUploads++;
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (_, parts) in _meshes.Values)
            foreach (var part in parts) Raylib.UnloadMesh(part);
        _meshes.Clear();
        foreach (var (_, gpu) in _textures.Values) Raylib.UnloadTexture(gpu);
        _textures.Clear();
    }
}
