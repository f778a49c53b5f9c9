using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// A directional light shining along its object's forward axis, with the ambient light that fills
/// the shadowed sides so figures read as solid. The first active light lights the scene; with none,
/// a soft light from above and behind the camera's usual place is used.
/// </summary>
public sealed class Light : Component
{
    // This run's own; a new engine starts with none.
    private static readonly EngineSlot<List<Light>> RegisteredSlot = new(() => new());

    private static List<Light> Registered => RegisteredSlot.Value;

    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
    public static readonly Color DefaultAmbient = new(0.45f, 0.45f, 0.5f);

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = DefaultAmbient;

    /// <summary>The way the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The first enabled light in an active object, or null.</summary>
    public static Light? Main
    {
        get
        {
            foreach (var l in Registered)
                if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    protected internal override void Awake() => Registered.Add(this);
    protected internal override void OnDestroy() => Registered.Remove(this);
}
