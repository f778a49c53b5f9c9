/*
 * Checks the built-in primitive meshes and the editing of custom ones. Primitives lists names with
 * expected sizes, Make turns a name into a mesh, and two theories run over the same rows for data
 * consistency and winding. The remaining tests cover the quad's image orientation, the repair of a
 * mixed winding and separate index lists per sub-mesh.
 */
using System.Numerics;

namespace TopBins.Platform.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string, Vector3> Primitives => new()
    {
        // name, expected size of the local bounds
        { "box", new Vector3(1f, 1f, 1f) },
        { "sphere", new Vector3(1f, 1f, 1f) },
        { "capsule", new Vector3(1f, 2f, 1f) },
        { "cylinder", new Vector3(1f, 2f, 1f) },
        { "plane", new Vector3(10f, 0f, 10f) },
        { "quad", new Vector3(1f, 1f, 0f) },
        { "disc", new Vector3(1f, 0f, 1f) },
    };

    /// <summary>
    /// An unknown name throws, so a row added to Primitives without a case here fails instead of
    /// being skipped.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Mesh.Box(),
        "sphere" => Mesh.Sphere(),
        "capsule" => Mesh.Capsule(),
        "cylinder" => Mesh.Cylinder(),
        "plane" => Mesh.Plane(),
        "quad" => Mesh.Quad(),
        "disc" => Mesh.Disc(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesHaveTheUsualSizeAndConsistentData(string name, Vector3 size)
    {
        var mesh = Make(name);
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-3f, $"{name}: size {mesh.Bounds.Size}");
        // Being centred on the origin also matters to the winding test, which takes a triangle's
        // centroid as its outward direction.
        Assert.True(mesh.Bounds.Center.Length() < 1e-3f, $"{name}: centred at {mesh.Bounds.Center}");
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        Assert.True(mesh.Triangles.Length > 0 && mesh.Triangles.Length % 3 == 0);
        // An index outside the vertex array would make the mesh unusable for drawing, so the
        // highest allowed is the vertex count less one.
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(mesh.Uvs, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f));
    }

    // The drawing code culls by winding: a triangle wound the wrong way vanishes on screen.
    [Theory]
    [MemberData(nameof(Primitives))]
    public void EveryTriangleWindsClockwiseSeenFromOutside(string name, Vector3 size)
    {
        // The shared rows carry a size that this test has no use for.
        _ = size;
        var mesh = Make(name);
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            Vector3 face = Mesh.FaceNormal(a, b, c);
            Vector3 centroid = (a + b + c) / 3f;
            // For a convex solid around the origin the centroid itself points outward. A flat
            // shape's centroid lies in its own plane, where the dot product with the face normal
            // would be 0, so those shapes name their visible side instead.
            Vector3 outward = name switch
            {
                "plane" or "disc" => Vector3.UnitY,
                "quad" => -Vector3.UnitZ,
                _ => centroid,
            };
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{name}: triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void QuadShowsTheImageUprightToACameraLookingAlongZ()
    {
        // Seen from -z, +x is on the right: the image's right edge (u = 1) must be at +x, its top (v = 1) at +y.
        var quad = Mesh.Quad();
        // Each line compares two yes-or-no answers, so it checks both sides at once: a corner at x
        // = 0.5 needs u above 0.5, one at x = -0.5 needs u at 0.5 or below.
        for (int i = 0; i < quad.Vertices.Length; i++)
        {
            Assert.Equal(quad.Vertices[i].X > 0f, quad.Uvs[i].X > 0.5f);
            Assert.Equal(quad.Vertices[i].Y > 0f, quad.Uvs[i].Y > 0.5f);
        }
    }

    [Fact]
    public void CustomMeshGetsNormalsBoundsAndWindingFixed()
    {
        // One square facing up, its second triangle wound the other way.
        var mesh = new Mesh("custom")
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(2, 0, 2), new Vector3(2, 0, 0) },
            Triangles = new[] { 0, 1, 2, 0, 3, 2 },
        };
        // The bounds are right without an explicit call to work them out.
        Assert.Equal(new Vector3(1, 0, 1), mesh.Bounds.Center);
        mesh.Normals = Enumerable.Repeat(Vector3.UnitY, 4).ToArray();
        // Read after the normals are set, so that only OrientTriangles can account for the rise.
        int before = mesh.Version;
        mesh.OrientTriangles();
        Assert.True(mesh.Version > before, "a fixed mesh must upload again");
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Mesh.FaceNormal(mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]]).Y > 0f);
        // Done after the winding is fixed: corners 0 and 2 belong to both triangles, and faces
        // pointing opposite ways would pull their normals apart.
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void SubMeshesKeepTheirOwnIndices()
    {
        var mesh = Mesh.Box();
        int[] first = mesh.Triangles;
        mesh.SetTriangles(new[] { 0, 1, 2 }, 1);
        Assert.Equal(2, mesh.SubMeshCount);
        // Adding sub-mesh 1 must leave the very same array in sub-mesh 0, which is also what
        // Triangles returns.
        Assert.Same(first, mesh.GetTriangles(0));
        Assert.Equal(new[] { 0, 1, 2 }, mesh.GetTriangles(1));
        // Asking for a sub-mesh that does not exist gives an empty list, not an exception.
        Assert.Empty(mesh.GetTriangles(5));
        // The count sums all sub-meshes: the box's own triangles plus the one added.
        Assert.Equal(first.Length / 3 + 1, mesh.TriangleCount);
    }
}
