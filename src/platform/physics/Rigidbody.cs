using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// Puts an object under the physics: the world moves it each fixed step and writes its pose back
/// to the transform. Its colliders (on the object and on children without a rigid body of their
/// own) make up its shape. Velocities are in world terms; angular velocity in radians per second.
/// Moving the transform from code teleports the body at the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _continuous = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? World;
    internal PhysicsBody? Entry;
    internal Vector3? MoveTarget;
    internal Quaternion? RotateTarget;

    /// <summary>Mass in kilograms; the inertia follows the shape of the colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 1e-6f ? value : 1e-6f;
            Entry?.ApplyMass();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; Entry?.ApplySettings(); }
    }

    /// <summary>A kinematic body is moved by code and pushes dynamic bodies without being pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            // The library clears velocities when a body changes kind; keep ours across the switch.
            Vector3 v = Velocity, w = AngularVelocity;
            _isKinematic = value;
            Entry?.ApplySettings();
            Velocity = v;
            AngularVelocity = w;
        }
    }

    /// <summary>
    /// Fast bodies are stepped to their moment of impact so they neither pass through thin colliders
    /// nor lose their bounce. On by default: it costs nothing while a body moves less than half its
    /// size per step.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set => _continuous = value;
    }

    /// <summary>Linear damping per second (velocity shrinks by Drag × step each fixed step).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    public Vector3 Velocity
    {
        get => Entry != null ? Entry.Body.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            Entry?.SetVelocity(value);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Entry != null ? Entry.Body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            Entry?.SetAngularVelocity(value);
        }
    }

    /// <summary>The body's world position (its transform's); setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.WorldRotation;
        set => Transform.WorldRotation = value;
    }

    /// <summary>
    /// Moves to a world position over the next fixed step: a kinematic body sweeps there and
    /// pushes what is in the way; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position) => MoveTarget = position;

    public void MoveRotation(Quaternion rotation) => RotateTarget = Quaternion.Normalize(rotation);

    /// <summary>A force in newtons for the next fixed step.</summary>
    public void AddForce(Vector3 force) => Entry?.AddForce(force);

    /// <summary>An instant change of momentum in newton-seconds.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Entry != null) Entry.AddImpulse(impulse);
        else if (!_isKinematic) _velocity += impulse / _mass;
    }

    protected internal override void OnEnable()
    {
        World = GameObject.Engine.GetOrAddModule<PhysicsWorld>();
        World.Register(this);
    }

    protected internal override void OnDisable()
    {
        // Keep the motion so the body resumes where it was when enabled again.
        _velocity = Velocity;
        _angularVelocity = AngularVelocity;
        World?.Unregister(this);
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;
}
