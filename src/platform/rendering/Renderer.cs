using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// Something drawn in the 3D view. Every renderer of the running scene is listed in
/// <see cref="All"/>, where the drawing code and the game find them.
/// </summary>
public abstract class Renderer : Component
{
    // This run's own; a new engine starts with none.
    private static readonly EngineSlot<List<Renderer>> RegisteredSlot = new(() => new());

    private static List<Renderer> Registered => RegisteredSlot.Value;

    private Material[] _shared = Array.Empty<Material>();
    private bool[] _instanced = Array.Empty<bool>();

    /// <summary>Every renderer made and not yet destroyed, active or not.</summary>
    public static IReadOnlyList<Renderer> All => Registered;

    /// <summary>Enabled and in an active object: what the drawing code draws.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The box around what this renderer draws, in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The materials as set, shared with every renderer that uses them.</summary>
    public Material[] SharedMaterials
    {
        get => _shared;
        set
        {
            _shared = value ?? Array.Empty<Material>();
            _instanced = new bool[_shared.Length];
        }
    }

    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (value == null) { SharedMaterials = Array.Empty<Material>(); return; }
            if (_shared.Length == 0) { SharedMaterials = new[] { value }; return; }
            _shared[0] = value;
            _instanced[0] = false;
        }
    }

    /// <summary>
    /// This renderer's own first material: on first use a copy of the shared one, so changing its
    /// colour touches no other object. Setting it replaces the first material.
    /// </summary>
    public Material? Material
    {
        get => _shared.Length > 0 ? Instance(0) : null;
        set
        {
            SharedMaterial = value;
            if (value != null) _instanced[0] = true;
        }
    }

    /// <summary>This renderer's own copies of all its materials (see <see cref="Material"/>).</summary>
    public Material[] Materials
    {
        get
        {
            for (int i = 0; i < _shared.Length; i++) Instance(i);
            return (Material[])_shared.Clone();
        }
        set
        {
            SharedMaterials = value;
            Array.Fill(_instanced, true);
        }
    }

    private Material Instance(int index)
    {
        if (!_instanced[index])
        {
            _shared[index] = new Material(_shared[index]);
            _instanced[index] = true;
        }
        return _shared[index];
    }

    protected internal override void Awake()
    {
        if (!Registered.Contains(this)) Registered.Add(this);
    }

    protected internal override void OnDestroy() => Registered.Remove(this);

    /// <summary>The world box of a local box under a transform: the box around its eight corners.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 localToWorld)
    {
        Vector3 center = Vector3.Transform(local.Center, localToWorld);
        Vector3 e = local.Extents;
        // Each world extent is the sum of the absolute axis contributions.
        Vector3 x = new(localToWorld.M11, localToWorld.M12, localToWorld.M13);
        Vector3 y = new(localToWorld.M21, localToWorld.M22, localToWorld.M23);
        Vector3 z = new(localToWorld.M31, localToWorld.M32, localToWorld.M33);
        Vector3 extents = Vector3.Abs(x * e.X) + Vector3.Abs(y * e.Y) + Vector3.Abs(z * e.Z);
        return new Bounds(center, extents * 2f);
    }
}
