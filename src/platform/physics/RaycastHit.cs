using System.Numerics;

namespace TopBins.Platform;

/// <summary>What a ray cast hit. Only meaningful when the cast returned true.</summary>
public readonly struct RaycastHit
{
    private readonly Collider? _collider;

    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        _collider = collider;
    }

    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at the point, facing the ray.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin.</summary>
    public float Distance { get; }

    public Collider Collider => _collider!;
    public GameObject GameObject => _collider!.GameObject;
    public Transform Transform => _collider!.Transform;
    public Rigidbody? Rigidbody => _collider?.AttachedRigidbody;
}
