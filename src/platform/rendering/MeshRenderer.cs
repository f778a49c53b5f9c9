namespace TopBins.Platform;

/// <summary>Draws a mesh at its object's transform with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>The mesh's box carried into world space; a point at the object when there is no mesh.</summary>
    public override Bounds Bounds =>
        Mesh == null ? new Bounds(Transform.Position, default) : TransformBounds(Mesh.Bounds, Transform.LocalToWorld);

    /// <summary>Sets mesh and material in one go, for builders.</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        Mesh = mesh;
        SharedMaterial = material;
        return this;
    }
}
