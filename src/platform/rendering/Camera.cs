using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// A view into the world: the object's transform places it, looking along its forward axis (+z).
/// Projection maths live here so rays and screen points work without a window.
/// </summary>
public sealed class Camera : Component
{
    // This run's own; a new engine starts with none.
    private static readonly EngineSlot<List<Camera>> ActiveSlot = new(() => new());

    private static List<Camera> Active => ActiveSlot.Value;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Cameras draw in ascending depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }

    public Color BackgroundColor { get; set; } = new(0.45f, 0.68f, 0.92f);

    /// <summary>Whether this camera clears the screen to its background before drawing.</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in Active)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Every enabled camera in an active object, in drawing order.</summary>
    public static IReadOnlyList<Camera> AllActive =>
        Active.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();

    protected internal override void Awake() => Active.Add(this);
    protected internal override void OnDestroy() => Active.Remove(this);

    public float Aspect => Screen.Width / (float)Screen.Height;

    /// <summary>The ray from the camera through a screen point in pixels from the bottom-left.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / Screen.Width * 2f - 1f;
        float ny = screen.Y / Screen.Height * 2f - 1f;
        Quaternion rotation = Transform.WorldRotation;
        if (Orthographic)
        {
            Vector3 local = new(nx * OrthographicSize * Aspect, ny * OrthographicSize, 0f);
            return new Ray(Transform.Position + Vector3.Transform(local, rotation), Transform.Forward);
        }
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        Vector3 direction = new(nx * tanHalf * Aspect, ny * tanHalf, 1f);
        return new Ray(Transform.Position, Vector3.Transform(direction, rotation));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>
    /// Screen pixels from the bottom-left of a world point, with z the distance in front of the
    /// camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.WorldRotation));
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * Aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * tanHalf * Aspect);
            ny = local.Y / (z * tanHalf);
        }
        return new Vector3((nx + 1f) * 0.5f * Screen.Width, (ny + 1f) * 0.5f * Screen.Height, local.Z);
    }
}
