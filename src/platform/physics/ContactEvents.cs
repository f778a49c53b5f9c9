using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TopBins.Platform;

/// <summary>
/// Turns Jitter2's contact pairs into the engine's notifications: a new contact once per touch and
/// a trigger entry once per entry. Trigger pairs are dropped in the narrow phase, so they push
/// nothing; their overlaps are compared from one step to the next.
/// </summary>
internal sealed class ContactEvents : INarrowPhaseFilter
{
    /// <summary>A pair that parts and touches again within this many steps is the same contact
    /// (a rolling or resting ball flickers in and out of contact).</summary>
    private const int RejoinSteps = 3;

    private readonly PhysicsWorld _world;
    private readonly List<PendingContact> _contacts = new();
    private readonly List<(Collider trigger, Collider other)> _entries = new();
    private readonly Dictionary<(ulong, ulong), int> _recentlyParted = new();
    private HashSet<long> _overlapsNow = new();
    private HashSet<long> _overlapsBefore = new();
    private int _step;
    private int _sortedContacts;
    private int _sortedEntries;

    public ContactEvents(PhysicsWorld world) => _world = world;

    private readonly record struct PendingContact(
        Collider A, Collider B, Vector3 Point, Vector3 NormalTowardA, Vector3 VelocityA, Vector3 VelocityB);

    public void BeginStep()
    {
        _step++;
        _contacts.Clear();
        _entries.Clear();
        _sortedContacts = 0;
        _sortedEntries = 0;
        (_overlapsBefore, _overlapsNow) = (_overlapsNow, _overlapsBefore);
        _overlapsNow.Clear();
        if (_recentlyParted.Count > 0)
        {
            foreach (var (key, step) in _recentlyParted)
                if (_step - step > RejoinSteps) _recentlyParted.Remove(key);
        }
    }

    public void Forget(Collider c)
    {
        // A collider that goes and comes back enters its triggers again.
        _overlapsNow.RemoveWhere(k => (int)(k >> 32) == c.Id || (int)k == c.Id);
    }

    // ---- during the world step ----

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var a = _world.ColliderOf(shapeA.ShapeId);
        var b = _world.ColliderOf(shapeB.ShapeId);
        if (a == null || b == null) return true;
        if (!a.IsTrigger && !b.IsTrigger) return true;
        if (penetration >= 0f)
        {
            long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
            if (_overlapsNow.Add(key) && !_overlapsBefore.Contains(key))
                _entries.Add(a.IsTrigger ? (a, b) : (b, a));
        }
        return false;
    }

    public void OnBegin(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        if (_recentlyParted.Remove(key, out int parted) && _step - parted <= RejoinSteps) return;

        var first = _world.ColliderOf(data.Key.Key1);
        var second = _world.ColliderOf(data.Key.Key2);
        if (first?.Entry == null || second?.Entry == null) return;
        // A is the collider on the pair's first body.
        var (a, b) = first.Entry.Body == arbiter.Body1 ? (first, second) : (second, first);
        PhysicsBody bodyA = a.Entry!, bodyB = b.Entry!;

        Vector3 point, normal;
        if (TryFirstContact(ref data, out var contact))
        {
            Vector3 p1 = arbiter.Body1.Position.ToNumerics() + contact.RelativePosition1.ToNumerics();
            Vector3 p2 = arbiter.Body2.Position.ToNumerics() + contact.RelativePosition2.ToNumerics();
            point = (p1 + p2) * 0.5f;
            // Jitter2's normal points from the first body toward the second.
            normal = -contact.Normal.ToNumerics();
        }
        else
        {
            Vector3 pa = bodyA.Body.Position.ToNumerics(), pb = bodyB.Body.Position.ToNumerics();
            point = (pa + pb) * 0.5f;
            normal = pa == pb ? Vector3.Zero : Vector3.Normalize(pa - pb);
        }
        _contacts.Add(new PendingContact(a, b, point, normal, VelocityOf(bodyA), VelocityOf(bodyB)));
    }

    public void OnEnd(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        _recentlyParted[(data.Key.Key1, data.Key.Key2)] = _step;
    }

    private static Vector3 VelocityOf(PhysicsBody entry) => entry.Component == null ? Vector3.Zero : entry.PreStepVelocity;

    private static bool TryFirstContact(ref ContactData data, out ContactData.Contact contact)
    {
        uint used = data.UsageMask;
        if ((used & ContactData.MaskContact0) != 0) { contact = data.Contact0; return true; }
        if ((used & ContactData.MaskContact1) != 0) { contact = data.Contact1; return true; }
        if ((used & ContactData.MaskContact2) != 0) { contact = data.Contact2; return true; }
        if ((used & ContactData.MaskContact3) != 0) { contact = data.Contact3; return true; }
        contact = default;
        return false;
    }

    // ---- after the world step ----

    /// <summary>
    /// Puts what one world step found in the order of the colliders' creation. Jitter2 finds pairs in
    /// the order of a hash table whose hashes are seeded afresh in every process, so without this a
    /// ball that enters two triggers in one step would set off either of them from run to run.
    /// </summary>
    public void EndWorldStep()
    {
        if (_contacts.Count - _sortedContacts > 1) _contacts.Sort(_sortedContacts, _contacts.Count - _sortedContacts, ContactOrder.Instance);
        if (_entries.Count - _sortedEntries > 1) _entries.Sort(_sortedEntries, _entries.Count - _sortedEntries, EntryOrder.Instance);
        _sortedContacts = _contacts.Count;
        _sortedEntries = _entries.Count;
    }

    private sealed class ContactOrder : IComparer<PendingContact>
    {
        public static readonly ContactOrder Instance = new();

        public int Compare(PendingContact x, PendingContact y) => ByIds(x.A, x.B, y.A, y.B);
    }

    private sealed class EntryOrder : IComparer<(Collider trigger, Collider other)>
    {
        public static readonly EntryOrder Instance = new();

        public int Compare((Collider trigger, Collider other) x, (Collider trigger, Collider other) y) =>
            ByIds(x.trigger, x.other, y.trigger, y.other);
    }

    private static int ByIds(Collider a1, Collider b1, Collider a2, Collider b2)
    {
        int low1 = Math.Min(a1.Id, b1.Id), low2 = Math.Min(a2.Id, b2.Id);
        if (low1 != low2) return low1.CompareTo(low2);
        return Math.Max(a1.Id, b1.Id).CompareTo(Math.Max(a2.Id, b2.Id));
    }

    public void Deliver()
    {
        // Hooks may add or remove colliders; the lists are read by index and refilled next step.
        for (int i = 0; i < _contacts.Count; i++)
        {
            var c = _contacts[i];
            var forA = new Collision(c.B, c.Point, c.NormalTowardA, c.VelocityA - c.VelocityB);
            var forB = new Collision(c.A, c.Point, -c.NormalTowardA, c.VelocityB - c.VelocityA);
            NotifyCollision(c.A, forA);
            NotifyCollision(c.B, forB);
        }
        for (int i = 0; i < _entries.Count; i++)
        {
            var (trigger, other) = _entries[i];
            NotifyTrigger(trigger, other);
            NotifyTrigger(other, trigger);
        }
    }

    private static void NotifyCollision(Collider receiver, Collision record)
    {
        CallCollision(receiver.GameObject, record);
        var owner = receiver.Entry?.Owner;
        if (owner != null && owner != receiver.GameObject) CallCollision(owner, record);
    }

    private static void NotifyTrigger(Collider receiver, Collider other)
    {
        CallTrigger(receiver.GameObject, other);
        var owner = receiver.Entry?.Owner;
        if (owner != null && owner != receiver.GameObject) CallTrigger(owner, other);
    }

    private static void CallCollision(GameObject target, Collision record)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!Listens(target, component)) continue;
            try { component.OnCollisionEnter(record); }
            catch (Exception e) { Engine.ReportHookFailure(component, nameof(Component.OnCollisionEnter), e); }
        }
    }

    private static void CallTrigger(GameObject target, Collider other)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!Listens(target, component)) continue;
            try { component.OnTriggerEnter(other); }
            catch (Exception e) { Engine.ReportHookFailure(component, nameof(Component.OnTriggerEnter), e); }
        }
    }

    private static bool Listens(GameObject target, Component c) =>
        !target.IsDestroyed && target.ActiveInHierarchy && !c.IsDestroyed && c.Enabled;
}
