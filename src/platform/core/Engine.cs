using System.Runtime.InteropServices;
using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// The frame loop, the live objects of the running scene and the run's own state (<see cref="State"/>:
/// every <see cref="EngineSlot{T}"/>'s value). The hosts (windowed and headless) make it, feed it the
/// frame time and input, and step it. Any number can live in one process, each stepped on its own
/// thread; the one current on a thread is the one made or last stepped there.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? t_current;

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _fixedUpdates = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _startsNow = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<(GameObject obj, double due)> _delayedDestroys = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<EngineModule> _modules = new();
    private int _constructionDepth;
    private double _accumulator;
    private bool _listsDirty;

    public Engine()
    {
        // One game per thread at a time: a new engine here ends the one before it.
        t_current?.Dispose();
        // A fresh run: every slot at its default, but the settings this thread made beforehand.
        State = RunState.NewRun();
        MakeCurrent();
        _clock = Time.State;
        Scheduler = new Scheduler(this);
    }

    /// <summary>The engine current on this thread: the one made or last stepped here, until it is disposed.</summary>
    public static Engine? Current => t_current;

    /// <summary>
    /// Runs work on this thread as a new thread would: no engine current and a state of its own
    /// with every setting at its default. The thread's engine (left running, not ended by an engine
    /// the work makes) and its settings are back afterwards as they were, and nothing the work set
    /// stays: a run played apart, such as a replay checked for a server, on whatever thread asks.
    /// </summary>
    public static T Apart<T>(Func<T> work)
    {
        var engine = t_current;
        var state = RunState.TakeThread();
        t_current = null;
        try
        {
            return work();
        }
        finally
        {
            t_current = engine;
            RunState.GiveBackThread(state);
        }
    }

    internal static Engine RequireCurrent() =>
        t_current ?? throw new InvalidOperationException("No engine is running: start a host first.");

    /// <summary>This run's values of every engine slot.</summary>
    public RunState State { get; }

    private readonly Time.Clock _clock;

    /// <summary>Makes this engine the one the calling thread's code sees (stepping does it too).</summary>
    public void MakeCurrent()
    {
        t_current = this;
        RunState.MakeCurrent(State);
    }

    public Scheduler Scheduler { get; }

    /// <summary>Runs on the main thread at the start of each frame; where background work hands its results back.</summary>
    public MainThreadDispatcher Dispatcher { get; } = new();

    public IReadOnlyList<GameObject> Objects => _objects;

    public bool IsDisposed { get; private set; }

    // ---- modules ----

    public T AddModule<T>(T module) where T : EngineModule
    {
        module.Engine = this;
        _modules.Add(module);
        return module;
    }

    public T? GetModule<T>() where T : EngineModule
    {
        foreach (var m in _modules)
            if (m is T t) return t;
        return null;
    }

    public T GetOrAddModule<T>() where T : EngineModule, new() => GetModule<T>() ?? AddModule(new T());

    // ---- the frame ----

    /// <summary>
    /// While set, every frame calls only this (with the frame's length) and the modules' drawing:
    /// no time passes for the game, so clearing it picks the game up exactly where it stood
    /// (an instant replay takes the screen this way).
    /// </summary>
    public Action<float>? Hold { get; set; }

    /// <summary>The game's clock and the physics' unspent time, as a replay needs them put back.</summary>
    public EngineClock Clock
    {
        get => new(_clock.Now, _accumulator);
        set
        {
            _clock.Now = value.Now;
            _accumulator = value.PhysicsAccumulator;
        }
    }

    /// <summary>
    /// Runs one frame of the given length in seconds, in the order the engine promises. A longer
    /// frame than <see cref="Time.MaximumDeltaTime"/> (a stall) counts as that long for everything
    /// in it, so timers and tweens stay in step with the physics, which catches up no further.
    /// </summary>
    public void Step(float deltaTime)
    {
        if (IsDisposed) return;
        if (t_current != this) MakeCurrent();
        if (Hold is { } hold)
        {
            // Held: the game's clock, physics, hooks and timers stand still; only the holder runs, and the picture.
            hold(deltaTime);
            foreach (var module in _modules) module.Draw();
            return;
        }
        var clock = _clock;
        if (!(deltaTime >= 0f)) deltaTime = 0f;
        if (clock.MaximumDeltaTime > 0f && deltaTime > clock.MaximumDeltaTime) deltaTime = clock.MaximumDeltaTime;
        clock.FrameDelta = deltaTime;
        clock.Now += deltaTime;
        clock.FrameCount++;

        Dispatcher.RunPending();
        foreach (var module in _modules) module.FrameStart();
        RunPendingStarts();

        // Physics: fixed steps out of an accumulator fed by the (already clamped) frame time.
        _accumulator += deltaTime;
        float step = clock.FixedDeltaTime;
        while (step > 0f && _accumulator >= step - 1e-7)
        {
            _accumulator -= step;
            clock.InFixedStep = true;
            try
            {
                CallAll(_fixedUpdates, HookSet.FixedUpdate);
                foreach (var module in _modules) module.FixedStep(step);
            }
            finally
            {
                clock.InFixedStep = false;
            }
        }

        RunPendingStarts();
        CallAll(_updates, HookSet.Update);
        Scheduler.RunDue();
        foreach (var module in _modules) module.AfterUpdate(deltaTime);
        CallAll(_lateUpdates, HookSet.LateUpdate);
        foreach (var module in _modules) module.Draw();
        Scheduler.RunEndOfFrame();

        ProcessDestroys();
        SceneManager.ProcessPendingLoad(this);
        if (_listsDirty) CompactLists();
    }

    // One loop per hook, with the exception guard outside the loop: the per-component cost is a
    // flag test and the call, which keeps the loop within reach of calling the methods by hand.
    // A failing hook is logged and the loop goes on with the next component.
    private static void CallAll(List<Component> list, HookSet hook)
    {
        int count = list.Count;
        int i = 0;
        while (i < count)
        {
            try
            {
                var span = CollectionsMarshal.AsSpan(list)[..count];
                i = hook switch
                {
                    HookSet.FixedUpdate => RunFixedUpdates(span, i),
                    HookSet.Update => RunUpdates(span, i),
                    _ => RunLateUpdates(span, i),
                };
            }
            catch (HookFailure failure)
            {
                ReportHookFailure(list[failure.Index], hook.ToString(), failure.InnerException!);
                i = failure.Index + 1;
            }
        }
    }

    private sealed class HookFailure(int index, Exception inner) : Exception(null, inner)
    {
        public int Index { get; } = index;
    }

    private static int RunFixedUpdates(Span<Component> span, int from)
    {
        int i = from;
        try
        {
            for (; i < span.Length; i++) { var c = span[i]; if (c.Runnable) c.FixedUpdate(); }
        }
        catch (Exception e) { throw new HookFailure(i, e); }
        return i;
    }

    private static int RunUpdates(Span<Component> span, int from)
    {
        int i = from;
        try
        {
            for (; i < span.Length; i++) { var c = span[i]; if (c.Runnable) c.Update(); }
        }
        catch (Exception e) { throw new HookFailure(i, e); }
        return i;
    }

    private static int RunLateUpdates(Span<Component> span, int from)
    {
        int i = from;
        try
        {
            for (; i < span.Length; i++) { var c = span[i]; if (c.Runnable) c.LateUpdate(); }
        }
        catch (Exception e) { throw new HookFailure(i, e); }
        return i;
    }

    internal static void ReportHookFailure(Component c, string hook, Exception e)
    {
        // One faulty component must not take the frame down with it.
        Log.Error($"{c.GetType().Name}.{hook} on '{c.GameObject.Name}' failed: {e}");
    }

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0) return;
        _startsNow.Clear();
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var c = _pendingStarts[i];
            if (c.IsDestroyed) { _pendingStarts.RemoveAt(i--); continue; }
            if (!c.IsActiveAndEnabled) continue;
            _startsNow.Add(c);
            _pendingStarts.RemoveAt(i--);
        }
        foreach (var c in _startsNow)
        {
            if (c.IsDestroyed || c.Started) continue;
            c.Started = true;
            c.StartQueued = false;
            Safe(c, "Start", c.Start);
            if (c.IsDestroyed) continue;
            if ((c.Hooks & HookSet.FixedUpdate) != 0) _fixedUpdates.Add(c);
            if ((c.Hooks & HookSet.Update) != 0) _updates.Add(c);
            if ((c.Hooks & HookSet.LateUpdate) != 0) _lateUpdates.Add(c);
        }
        _startsNow.Clear();
    }

    private static void Safe(Component c, string hook, Action action)
    {
        try { action(); }
        catch (Exception e) { ReportHookFailure(c, hook, e); }
    }

    // ---- creation ----

    internal void Register(GameObject obj) => _objects.Add(obj);

    /// <summary>
    /// While a construction scope is open, new components wait for their creation hook until the scope
    /// closes, so a builder can set every tuning value first (as a scene file would).
    /// </summary>
    public IDisposable BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    private sealed class ConstructionScope(Engine engine) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            engine.EndConstruction();
        }
    }

    private void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        // Awake in creation order; a hook may create more, which join the end of the list.
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (!c.IsDestroyed && !c.Awoken && c.GameObject.ActiveInHierarchy) Awaken(c);
        }
        _pendingAwake.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        if (_constructionDepth > 0) { _pendingAwake.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Awaken(c);
    }

    private void Awaken(Component c)
    {
        c.Awoken = true;
        Safe(c, "Awake", c.Awake);
        if (c.IsDestroyed) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy)
        {
            c.EnabledNotified = true;
            Safe(c, "OnEnable", c.OnEnable);
        }
        QueueStart(c);
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued || c.IsDestroyed) return;
        c.StartQueued = true;
        _pendingStarts.Add(c);
    }

    internal void OnActiveChanged(GameObject obj, bool active)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (active)
            {
                // An object activated for the first time is created now.
                if (!c.Awoken)
                {
                    if (_constructionDepth > 0) { if (!_pendingAwake.Contains(c)) _pendingAwake.Add(c); }
                    else Awaken(c);
                    continue;
                }
                if (c.Enabled && !c.EnabledNotified) { c.EnabledNotified = true; Safe(c, "OnEnable", c.OnEnable); }
                QueueStart(c);
            }
            else
            {
                if (c.EnabledNotified) { c.EnabledNotified = false; Safe(c, "OnDisable", c.OnDisable); }
            }
        }
        // Like the usual engines, a deactivated object's running sequences stop.
        if (!active) Scheduler.StopCoroutinesOf(obj);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnabledNotified) { c.EnabledNotified = true; Safe(c, "OnEnable", c.OnEnable); QueueStart(c); }
        else if (!c.Enabled && c.EnabledNotified) { c.EnabledNotified = false; Safe(c, "OnDisable", c.OnDisable); }
    }

    internal GameObject Instantiate(Template template, Transform? parent, (Vector3 position, Quaternion rotation)? placement)
    {
        GameObject made;
        using (BeginConstruction())
        {
            made = template.Build();
            if (parent != null) made.Transform.SetParent(parent, false);
            if (placement is { } p) made.Transform.SetPositionAndRotation(p.position, p.rotation);
        }
        return made;
    }

    // ---- destruction ----

    internal void RequestDestroy(GameObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f) { _delayedDestroys.Add((obj, _clock.Now + delaySeconds)); return; }
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void RequestDestroy(Component c) => _componentDestroyQueue.Add(c);

    private void ProcessDestroys()
    {
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var (obj, due) = _delayedDestroys[i];
            if (obj.IsDestroyed) { _delayedDestroys.RemoveAt(i--); continue; }
            if (_clock.Now + 1e-6 >= due) { _delayedDestroys.RemoveAt(i--); RequestDestroy(obj, 0f); }
        }
        if (_componentDestroyQueue.Count > 0)
        {
            var components = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in components) DestroyComponent(c);
        }
        // Destroy hooks may queue more; keep going until the queue is empty.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children first, as their hooks may still reach up to the parent.
        foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        foreach (var c in obj.Components.ToArray()) DestroyComponentHooks(c);
        obj.IsDestroyed = true;
        obj.Transform.DetachFromParentForDestroy();
        Scheduler.RemoveOwnedBy(obj);
        _objects.Remove(obj);
        _listsDirty = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        DestroyComponentHooks(c);
        c.GameObject.RemoveComponentRecord(c);
        Scheduler.RemoveOwnedBy(c);
        _listsDirty = true;
    }

    private static void DestroyComponentHooks(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledNotified) { c.EnabledNotified = false; Safe(c, "OnDisable", c.OnDisable); }
        // Only components that were created hear of their end.
        if (c.Awoken) Safe(c, "OnDestroy", c.OnDestroy);
        c.IsDestroyed = true;
    }

    private void CompactLists()
    {
        _fixedUpdates.RemoveAll(c => c.IsDestroyed);
        _updates.RemoveAll(c => c.IsDestroyed);
        _lateUpdates.RemoveAll(c => c.IsDestroyed);
        _pendingStarts.RemoveAll(c => c.IsDestroyed);
        _listsDirty = false;
    }

    /// <summary>Destroys every object that does not survive a scene load; used by scene loading.</summary>
    internal void UnloadSceneObjects()
    {
        foreach (var obj in _objects.ToArray())
        {
            if (obj.IsDestroyed || obj.Transform.Parent != null) continue;
            if (!obj.SurvivesSceneLoad) DestroyNow(obj);
        }
        _delayedDestroys.RemoveAll(d => d.obj.IsDestroyed);
        CompactLists();
    }

    // ---- look-ups ----

    internal GameObject? FindByName(string name, bool includeInactive)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name && (includeInactive || o.ActiveInHierarchy)) return o;
        return null;
    }

    internal IEnumerable<GameObject> FindByTag(string tag, bool includeInactive)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Tag == tag && (includeInactive || o.ActiveInHierarchy)) yield return o;
    }

    internal IEnumerable<T> FindComponents<T>(bool includeInactive) where T : class
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) yield return t;
        }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        // The modules and the pages shut down with this run current, whichever thread disposes it.
        var before = t_current;
        var beforeState = RunState.Current;
        MakeCurrent();
        foreach (var module in _modules)
        {
            try { module.Shutdown(); }
            catch (Exception e) { Log.Error("Module shutdown failed: " + e.Message); }
        }
        // Pages of this run would answer through its dispatcher, which nobody steps any more.
        try { WebViews.CloseAll(); }
        catch (Exception e) { Log.Error("Closing the web views failed: " + e.Message); }
        State.Ended = true;
        if (before == this)
        {
            // The thread goes back to its own state, taking back the settings the run inherited.
            t_current = null;
            RunState.Detach(State);
        }
        else
        {
            t_current = before;
            RunState.MakeCurrent(beforeState);
        }
    }
}

/// <summary>Seconds since the engine started and the time the physics has not yet stepped.</summary>
public readonly record struct EngineClock(double Now, double PhysicsAccumulator);
