namespace TopBins.Platform;

/// <summary>
/// How a material is drawn, by name. "Diffuse" is lit and opaque; "Transparent/Diffuse" is lit and
/// blended by the colour's alpha, drawn after the opaque objects from back to front.
/// </summary>
public sealed class Shader
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    public static readonly Shader Diffuse = new("Diffuse", transparent: false);
    public static readonly Shader TransparentDiffuse = new("Transparent/Diffuse", transparent: true);

    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal)
    {
        [Diffuse.Name] = Diffuse,
        [TransparentDiffuse.Name] = TransparentDiffuse,
    };

    private Shader(string name, bool transparent)
    {
        Name = name;
        IsTransparent = transparent;
    }

    public string Name { get; }
    public bool IsTransparent { get; }
    public int RenderQueue => IsTransparent ? TransparentQueue : OpaqueQueue;

    /// <summary>The shader of that name, or null when there is none (the caller keeps its own).</summary>
    public static Shader? Find(string? name) => name != null && Known.TryGetValue(name, out var s) ? s : null;

    public override string ToString() => Name;
}
