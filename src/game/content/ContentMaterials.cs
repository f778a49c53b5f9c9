/*
 * Hands out materials that are built once and then shared, so a change made to one shows on every
 * object wearing it. The fixed ones each sit in a Lazy field behind a property: the first read
 * runs the builder, and later reads return the same instance. Single-colour materials chosen by
 * the caller go through Colored, which keeps them in a locked dictionary. Both routes use Plain
 * for untextured surfaces.
 */
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>
/// Materials that nothing in the game changes, shared by every object that shows them. Anything
/// the game recolours or fades (kits, numbers, the net, highlights, shadows) is made per object
/// by its builder instead.
/// </summary>
public static class ContentMaterials
{
    /// <summary>
    /// The texture is read inside the lambda, so the grass is drawn only when this material is
    /// first asked for. Lazy runs the builder once even with several threads, and if it throws,
    /// later reads throw the same exception.
    /// </summary>
    private static readonly Lazy<Material> GrassMaterial = new(() => new Material(Shader.Diffuse, "Grass") { MainTexture = ContentTextures.Grass });
    private static readonly Lazy<Material> LineMaterial = new(() => Plain("Line", new Color(0.95f, 0.95f, 0.95f)));
    private static readonly Lazy<Material> FrameMaterial = new(() => Plain("GoalFrame", Color.White));
    private static readonly Lazy<Material> SupportMaterial = new(() => Plain("NetSupport", new Color(0.62f, 0.64f, 0.66f)));
    private static readonly Lazy<Material> CrowdMaterial = new(() => new Material(Shader.Diffuse, "Crowd") { MainTexture = ContentTextures.Crowd });
    private static readonly Lazy<Material> BoardsMaterial = new(() => new Material(Shader.Diffuse, "Boards") { MainTexture = ContentTextures.Boards });
    private static readonly Lazy<Material> ConcreteMaterial = new(() => Plain("Concrete", new Color(0.55f, 0.56f, 0.58f)));
    private static readonly Lazy<Material> SeatsMaterial = new(() => Plain("Seats", new Color(0.18f, 0.22f, 0.34f)));
    private static readonly Lazy<Material> BallMaterial = new(() => new Material(Shader.Diffuse, "Ball") { MainTexture = ContentTextures.Ball });
    /// <summary>
    /// Stays plain white because the fade belongs to the renderer: BallContent.Build sets the
    /// trail's alpha from 0.7 down to 0.
    /// </summary>
    private static readonly Lazy<Material> TrailMaterial = new(() => new Material(Shader.TransparentDiffuse, "Trail") { Color = Color.White });
    private static readonly Lazy<Material> BootMaterial = new(() => Plain("Boots", new Color(0.08f, 0.08f, 0.09f)));
    private static readonly Lazy<Material> EyeMaterial = new(() => Plain("Eyes", new Color(0.05f, 0.04f, 0.04f)));
    /// <summary>
    /// The ring texture has alpha 0 in its corners, so it needs the transparent shader to avoid
    /// showing as a square.
    /// </summary>
    private static readonly Lazy<Material> RingMaterial = new(() => new Material(Shader.TransparentDiffuse, "CenterNormal") { MainTexture = ContentTextures.Ring });
    private static readonly Lazy<Material> StarMaterial = new(() => new Material(Shader.TransparentDiffuse, "CenterCritical") { MainTexture = ContentTextures.Star });

    public static Material Grass => GrassMaterial.Value;
    public static Material Line => LineMaterial.Value;
    public static Material GoalFrame => FrameMaterial.Value;
    public static Material NetSupport => SupportMaterial.Value;
    public static Material Crowd => CrowdMaterial.Value;
    public static Material Boards => BoardsMaterial.Value;
    public static Material Concrete => ConcreteMaterial.Value;
    public static Material Seats => SeatsMaterial.Value;
    public static Material Ball => BallMaterial.Value;
    public static Material Trail => TrailMaterial.Value;
    public static Material Boots => BootMaterial.Value;
    public static Material Eyes => EyeMaterial.Value;
    public static Material HitRing => RingMaterial.Value;
    public static Material HitStar => StarMaterial.Value;

    /// <summary>
    /// Keyed by name and colour together: one name asked for in two colours gives two materials.
    /// </summary>
    private static readonly Dictionary<(string, Color), Material> Plains = new();

    /// <summary>A shared untextured material of one colour (skin tones, hair, gloves).</summary>
    public static Material Colored(string name, Color color)
    {
        // Lookup and insert share one lock, so two threads asking for the same pair cannot each
        // build a material.
        lock (Plains)
        {
            if (!Plains.TryGetValue((name, color), out var m)) Plains[(name, color)] = m = Plain(name, color);
            return m;
        }
    }

    private static Material Plain(string name, Color color) => new(Shader.Diffuse, name) { Color = color };
}
