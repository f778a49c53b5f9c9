using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// A flat dark disc lying on the ground under a target (the ball), fading as the target rises.
/// Brings its own mesh and blended material; cheaper and steadier than real shadows.
/// </summary>
public sealed class ShadowDisc : Component
{
    // One disc for every shadow of every run: content, made once.
    private static readonly Lazy<Mesh> Disc = new(() => Mesh.Disc());

    public Transform? Target { get; set; }

    /// <summary>Height of the disc; a little above the ground so it never flickers into it.</summary>
    public float GroundHeight { get; set; } = 0.01f;

    public float Radius { get; set; } = 0.15f;

    public Color Color { get; set; } = new(0f, 0f, 0f, 0.45f);

    /// <summary>Target height above the disc at which it has faded away.</summary>
    public float FadeHeight { get; set; } = 4f;

    public MeshRenderer? Renderer { get; private set; }

    protected internal override void Awake()
    {
        Renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        Renderer.Mesh ??= Disc.Value;
        Renderer.SharedMaterial ??= new Material(Shader.TransparentDiffuse, "Shadow") { Color = Color };
        Follow();
    }

    protected internal override void LateUpdate() => Follow();

    private void Follow()
    {
        Transform.LocalScale = new Vector3(Radius * 2f, 1f, Radius * 2f);
        float fade = 1f;
        if (Target != null)
        {
            Vector3 p = Target.Position;
            Transform.Position = new Vector3(p.X, GroundHeight, p.Z);
            fade = 1f - MathUtil.Clamp01((p.Y - GroundHeight) / MathF.Max(FadeHeight, 1e-3f));
        }
        var material = Renderer?.SharedMaterial;
        if (material != null) material.Color = Color.WithAlpha(Color.A * fade);
    }
}
