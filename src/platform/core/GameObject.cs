using System.Numerics;

namespace TopBins.Platform;

/// <summary>A scene object: a name, a tag, an active flag, a transform and its components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Engine = Engine.RequireCurrent();
        Engine.Register(this);
        if (parent != null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    internal Engine Engine { get; }

    /// <summary>The physics body this object owns, if any (kept by the physics world).</summary>
    internal PhysicsBody? PhysicsEntry;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;

    /// <summary>Kept across scene loads (set on the root of the tree that should survive).</summary>
    public bool SurvivesSceneLoad { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active; cached and kept current on every change.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public void DontDestroyOnLoad()
    {
        // Survival is a property of the whole tree; mark the root like the usual engines do.
        Transform.Root.GameObject.SurvivesSceneLoad = true;
    }

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    private void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            foreach (var c in _components) c.RefreshRunnable();
            Engine.OnActiveChanged(this, now);
        }
        foreach (var child in Transform.Children) child.GameObject.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component and lets the caller set its tuning values before its creation hook runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        using (Engine.BeginConstruction())
        {
            AddComponent(component);
            configure(component);
        }
        return component;
    }

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.GameObject = this;
        component.RefreshRunnable();
        component.Hooks = HookScanner.For(component.GetType());
        _components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) found.Add(t);
        return found.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) found.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(found, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal void RemoveComponentRecord(Component component) => _components.Remove(component);

    // Scene-wide look-ups, over the current engine's objects.

    /// <summary>The first active object with this name, or null.</summary>
    public static GameObject? Find(string name) => Engine.RequireCurrent().FindByName(name, false);

    /// <summary>The first object with this name, active or not, or null.</summary>
    public static GameObject? FindIncludingInactive(string name) => Engine.RequireCurrent().FindByName(name, true);

    public static GameObject? FindWithTag(string tag) => Engine.RequireCurrent().FindByTag(tag, false).FirstOrDefault();

    public static GameObject[] FindGameObjectsWithTag(string tag, bool includeInactive = false) =>
        Engine.RequireCurrent().FindByTag(tag, includeInactive).ToArray();

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Engine.RequireCurrent().FindComponents<T>(includeInactive).FirstOrDefault();

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Engine.RequireCurrent().FindComponents<T>(includeInactive).ToArray();

    /// <summary>Builds a copy of a named template, under a parent in its local frame when one is given.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        Engine.RequireCurrent().Instantiate(template, parent, null);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.RequireCurrent().Instantiate(template, parent, (position, rotation));

    /// <summary>Destroys at the end of this frame, or after a delay in seconds.</summary>
    public static void Destroy(GameObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Engine.RequestDestroy(obj, delaySeconds);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        component.GameObject.Engine.RequestDestroy(component);
    }

    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Engine.DestroyNow(obj);
    }

    public override string ToString() => Name;
}
