namespace TopBins.Platform;

/// <summary>The look of a surface: a colour with alpha, an optional main texture and a shader.</summary>
public sealed class Material
{
    private Shader _shader;
    private int? _renderQueue;

    public Material(Shader? shader = null, string name = "Material")
    {
        _shader = shader ?? Shader.Diffuse;
        Name = name;
    }

    /// <summary>A copy of another material (what a renderer hands out as its own instance).</summary>
    public Material(Material source)
    {
        _shader = source._shader;
        _renderQueue = source._renderQueue;
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
    }

    public string Name { get; set; }

    /// <summary>Multiplies the texture; its alpha blends only under a transparent shader.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    /// <summary>Tiling and offset of the main texture's coordinates.</summary>
    public System.Numerics.Vector2 MainTextureScale { get; set; } = System.Numerics.Vector2.One;
    public System.Numerics.Vector2 MainTextureOffset { get; set; }

    /// <summary>Setting null keeps the current shader, as a failed look-up should.</summary>
    public Shader Shader
    {
        get => _shader;
        set { if (value != null) _shader = value; }
    }

    /// <summary>Drawing order: the shader's queue unless set; 3000 and above are blended.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? _shader.RenderQueue;
        set => _renderQueue = value;
    }

    public bool IsTransparent => RenderQueue >= Shader.TransparentQueue;

    public override string ToString() => $"{Name} ({_shader.Name})";
}
