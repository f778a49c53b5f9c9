using System.Numerics;

namespace TopBins.Platform;

/// <summary>What a collider is to the rest of the engine: the physics module supplies the shapes.</summary>
public interface ICollider
{
    GameObject GameObject { get; }
    bool IsTrigger { get; }
}

/// <summary>The record of a new contact, as seen from the object receiving it.</summary>
public sealed class Collision
{
    public Collision(ICollider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider.</summary>
    public ICollider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.GameObject.Transform;
    public string Tag => Collider.GameObject.Tag;
    public string Name => Collider.GameObject.Name;

    /// <summary>World contact point.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal pointing from the other object toward this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>This object's velocity relative to the other's at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; }
}
