using System.Collections;
using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// Base of everything attached to an object. The engine calls the hooks a subclass overrides:
/// Awake when the object is made (or first activated), Start before its first frame, FixedUpdate
/// every physics step, Update and LateUpdate every frame, OnDestroy when the object goes.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    internal HookSet Hooks;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledNotified;

    /// <summary>Enabled, alive and in an active object: the one flag the frame loop tests.</summary>
    internal bool Runnable;

    private bool _destroyed;

    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            RefreshRunnable();
        }
    }

    internal void RefreshRunnable() => Runnable = _enabled && !_destroyed && GameObject != null && GameObject.ActiveInHierarchy;

    /// <summary>A disabled component gets no frame or physics hooks; its object stays.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshRunnable();
            GameObject?.Engine.StartableChanged();
            Engine.Current?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, not destroyed and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called by the physics when this object's collider starts touching another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Called by the physics when this object's collider enters a trigger volume, or a collider enters this trigger.</summary>
    protected internal virtual void OnTriggerEnter(ICollider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // Timed sequences and delayed calls belong to this component and die with its object.
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.RequireCurrent().Scheduler.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) => Engine.RequireCurrent().Scheduler.Stop(routine);
    public void StopAllCoroutines() => Engine.Current?.Scheduler.StopAll(this);

    public void Invoke(Action call, float delaySeconds) => Engine.RequireCurrent().Scheduler.Invoke(this, call, delaySeconds, -1f);
    public void InvokeRepeating(Action call, float delaySeconds, float repeatSeconds) =>
        Engine.RequireCurrent().Scheduler.Invoke(this, call, delaySeconds, repeatSeconds);
    public void CancelInvoke() => Engine.Current?.Scheduler.CancelInvokes(this, null);
    public void CancelInvoke(Action call) => Engine.Current?.Scheduler.CancelInvokes(this, call);
    public bool IsInvoking() => Engine.Current?.Scheduler.IsInvoking(this, null) ?? false;
    public bool IsInvoking(Action call) => Engine.Current?.Scheduler.IsInvoking(this, call) ?? false;

    // The object-level operations, at hand inside components the way game code expects them.
    public static void Destroy(GameObject? obj, float delaySeconds = 0f) => GameObject.Destroy(obj, delaySeconds);
    public static void Destroy(Component? component) => GameObject.Destroy(component);
    public static void DestroyImmediate(GameObject? obj) => GameObject.DestroyImmediate(obj);
    public static void DontDestroyOnLoad(GameObject obj) => obj.DontDestroyOnLoad();
    public static GameObject Instantiate(Template template, Transform? parent = null) => GameObject.Instantiate(template, parent);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameObject.Instantiate(template, position, rotation, parent);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => GameObject.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => GameObject.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}
