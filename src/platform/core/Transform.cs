using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// Placement of an object: local position, rotation and scale under an optional parent.
/// World values are derived through the parent chain.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches and physics spot moves.</summary>
    public int Version { get; private set; }

    public Transform Root => Parent == null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            bool changed = value != _localPosition;
            _localPosition = value;
            Touch(changed);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            bool changed = normalized != _localRotation;
            _localRotation = normalized;
            Touch(changed);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            bool changed = value != _localScale;
            _localScale = value;
            Touch(changed);
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => LocalRotation = Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : LocalToWorld.Translation;
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion WorldRotation
    {
        get
        {
            if (Parent == null) return _localRotation;
            EnsureWorldCache();
            return _worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.WorldRotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.ToEuler(WorldRotation);
        set => WorldRotation = Rotation.Euler(value);
    }

    /// <summary>Product of the scales up the chain (exact for unrotated or uniformly scaled parents).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, WorldRotation);
        set => WorldRotation = Rotation.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, WorldRotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, WorldRotation);

    /// <summary>Local to world, in System.Numerics' row-vector order (scale, rotate, translate, then the parent's).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorldCache();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            EnsureWorldCache();
            if (_inverseVersion != Version)
            {
                _worldToLocal = Matrix4x4.Invert(_localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
                _inverseVersion = Version;
            }
            return _worldToLocal;
        }
    }

    // World values are cached against Version, which every change here or above bumps, so a
    // cached matrix is current exactly when the versions match.
    private int _cachedVersion = -1;
    private int _inverseVersion = -1;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private Quaternion _worldRotation;

    private void EnsureWorldCache()
    {
        if (_cachedVersion == Version) return;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Parent.WorldRotation * _localRotation;
        }
        _cachedVersion = Version;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, WorldRotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(WorldRotation));

    /// <summary>The local placement exactly as it stands, with its version (see <see cref="RestorePose"/>).</summary>
    public TransformPose CapturePose() => new(_localPosition, _localRotation, _localScale, Version);

    /// <summary>
    /// Sets the local placement for showing it, like the setters, but without normalising anything:
    /// a recorded pose comes back bit for bit.
    /// </summary>
    public void ShowPose(in TransformPose pose)
    {
        _localPosition = pose.LocalPosition;
        _localRotation = pose.LocalRotation;
        _localScale = pose.LocalScale;
        Touch();
    }

    /// <summary>
    /// Puts back a pose taken by <see cref="CapturePose"/>, its version included, so whatever
    /// synced with this transform before (the physics) sees no move: for undoing a temporary
    /// placement (an instant replay) without a trace. Restore every transform that was changed,
    /// ancestors included, since world values are derived again from the restored local ones.
    /// </summary>
    public void RestorePose(in TransformPose pose)
    {
        _localPosition = pose.LocalPosition;
        _localRotation = pose.LocalRotation;
        _localScale = pose.LocalScale;
        Version = pose.Version;
        _cachedVersion = -1;
        _inverseVersion = -1;
        Journal?.Note(this);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        WorldRotation = rotation;
    }

    /// <summary>Turns the forward axis toward a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        Vector3 direction = worldPoint - Position;
        if (direction.LengthSquared() > 1e-12f) WorldRotation = Rotation.LookRotation(direction, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotation.Euler(eulerDegrees);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public Transform GetChild(int index) => _children[index];

    public int SiblingIndex => Parent == null ? 0 : Parent._children.IndexOf(this);

    /// <summary>Finds a descendant by name, or by a path "a/b/c" of names; inactive children count.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            if (current == null) return null;
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part) { next = child; break; }
            }
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Moves this transform under a new parent, keeping its world placement or its local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        Vector3 position = Position;
        Quaternion rotation = WorldRotation;
        Vector3 scale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        GameObject.Engine.StructureChanged();
        StructureChangedBelow();
        if (worldPositionStays)
        {
            _localPosition = parent == null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.WorldRotation) * rotation);
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }
        Touch();
        GameObject.OnParentChanged();
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>Where this transform reports that it moved (the physics world's list), once until the list is read.</summary>
    internal List<Transform>? MoveSink;
    internal bool MoveQueued;

    /// <summary>The journal this transform reports its own local changes to (see <see cref="PoseJournal"/>).</summary>
    internal PoseJournal? Journal;
    internal int JournalIndex;
    internal bool JournalQueued;

    // A change of this transform's own local pose; its children only move with it. A value set to
    // what it was still counts as a move for the version (as it always has), but not for the journal.
    private void Touch(bool changed = true)
    {
        if (changed) Journal?.Note(this);
        TouchTree();
    }

    private void TouchTree()
    {
        Version++;
        if (MoveSink != null && !MoveQueued)
        {
            MoveQueued = true;
            MoveSink.Add(this);
        }
        for (int i = 0; i < _children.Count; i++) _children[i].TouchTree();
    }

    // ---- a batch of sets (an animator's pose) ----
    // Setting a whole skeleton bone by bone walks each bone's subtree again and again (a hip's
    // subtree once for every bone below it); a batch sets the local values first and then walks
    // each changed subtree once. Versions only ever say "changed since", so one bump serves as well
    // as several, and the moves reach the physics' list in the order they did one set at a time.

    /// <summary>Sets the local rotation exactly as the setter does, leaving the tree to <see cref="TouchBatched"/>.</summary>
    internal void SetLocalRotationBatched(Quaternion value)
    {
        var normalized = Quaternion.Normalize(value);
        bool changed = normalized != _localRotation;
        _localRotation = normalized;
        if (changed) Journal?.Note(this);
    }

    /// <summary>Sets the local position exactly as the setter does, leaving the tree to <see cref="TouchBatched"/>.</summary>
    internal void SetLocalPositionBatched(Vector3 value)
    {
        bool changed = value != _localPosition;
        _localPosition = value;
        if (changed) Journal?.Note(this);
    }

    private long _touchedInBatch;

    /// <summary>Changes whenever a component is added at or below this transform or a transform joins its tree.</summary>
    internal int StructureStamp { get; private set; }

    internal void StructureChangedBelow()
    {
        for (var t = this; t != null; t = t.Parent) t.StructureStamp++;
    }

    /// <summary>
    /// What the setters' touch does, for a transform set in a batch: call it for every transform set,
    /// in the order they were set, with one batch number (<see cref="Engine.NextTouchBatch"/>).
    /// A subtree walked already in this batch is not walked again.
    /// </summary>
    internal void TouchBatched(long batch)
    {
        if (_touchedInBatch == batch) return;
        _touchedInBatch = batch;
        Version++;
        if (MoveSink != null && !MoveQueued)
        {
            MoveQueued = true;
            MoveSink.Add(this);
        }
        for (int i = 0; i < _children.Count; i++) _children[i].TouchBatched(batch);
    }

    public override string ToString() => Name;
}

/// <summary>A transform's local placement and its version at one moment.</summary>
public readonly record struct TransformPose(Vector3 LocalPosition, Quaternion LocalRotation, Vector3 LocalScale, int Version);
