namespace TopBins.Platform;

/// <summary>
/// The cells of every <see cref="EngineSlot{T}"/> for one run: each engine owns one, and each thread
/// that has no engine current owns a detached one, so code that runs before any engine (a test's
/// set-up, the app's boot) still has somewhere to keep its settings. What code on a thread reads is
/// <see cref="Current"/>: the state of the engine current there, else the thread's own.
/// </summary>
public sealed class RunState
{
    [ThreadStatic] private static RunState? t_current;
    [ThreadStatic] private static RunState? t_detached;

    private static readonly object RegistryGate = new();
    private static ISlot[] s_slots = [];

    internal object?[] Cells = new object?[Math.Max(8, SlotCount)];

    private volatile bool _ended;

    /// <summary>Set when the run's engine is disposed: answers still travelling to it are dropped.</summary>
    public bool Ended
    {
        get => _ended;
        internal set => _ended = value;
    }

    /// <summary>The state code on this thread reads and writes.</summary>
    public static RunState Current => t_current ?? Detached;

    /// <summary>This thread's own state, used while no engine is current on it.</summary>
    internal static RunState Detached
    {
        get
        {
            var d = t_detached;
            if (d == null)
            {
                d = t_detached = new RunState();
                t_current ??= d;
            }
            return d;
        }
    }

    internal static void MakeCurrent(RunState state) => t_current = state;

    /// <summary>Takes the thread's states away, leaving it as a new thread (see <see cref="Engine.Apart{T}"/>).</summary>
    internal static (RunState? Current, RunState? Detached) TakeThread()
    {
        var taken = (t_current, t_detached);
        t_current = null;
        t_detached = null;
        return taken;
    }

    internal static void GiveBackThread((RunState? Current, RunState? Detached) taken) => (t_current, t_detached) = taken;

    /// <summary>
    /// Runs work of another thread in this run (an answer arriving on a worker for the run that
    /// asked): what it reads and writes through the slots is this run's, and the thread's own state
    /// is back afterwards.
    /// </summary>
    public void Run(Action action)
    {
        var before = t_current;
        t_current = this;
        try { action(); }
        finally { t_current = before; }
    }

    /// <summary>Back to the thread's own state, with what the run inherited handed back to it.</summary>
    internal static void Detach(RunState from)
    {
        var detached = Detached;
        CopyInherited(from, detached);
        t_current = detached;
    }

    /// <summary>A fresh state for a new engine: every slot at its default, but the inherited ones as this thread has them now.</summary>
    internal static RunState NewRun()
    {
        var state = new RunState();
        CopyInherited(Current, state);
        return state;
    }

    private static void CopyInherited(RunState from, RunState to)
    {
        ISlot[] slots;
        lock (RegistryGate) slots = s_slots;
        foreach (var slot in slots)
            if (slot.Inherited) slot.Copy(from, to);
    }

    private static int SlotCount
    {
        get { lock (RegistryGate) return s_slots.Length; }
    }

    internal static int Register(ISlot slot)
    {
        lock (RegistryGate)
        {
            int index = s_slots.Length;
            var grown = new ISlot[index + 1];
            Array.Copy(s_slots, grown, index);
            grown[index] = slot;
            s_slots = grown;
            return index;
        }
    }

    internal interface ISlot
    {
        bool Inherited { get; }
        void Copy(RunState from, RunState to);
    }
}

/// <summary>
/// One value per engine under a static name: a game's singleton, a static event's handlers, a
/// platform setting. <c>public static Shoot? share { get => Slot.Value; set => Slot.Value = value; }</c>
/// keeps the name while each engine keeps its own value; a new engine starts from the default
/// (or, for an inherited slot, from what the thread had when the engine was made).
/// Hot paths read <see cref="Value"/> once into a local.
/// </summary>
public sealed class EngineSlot<T> : RunState.ISlot
{
    private readonly int _index;
    private readonly Func<T>? _initial;

    /// <param name="initial">Makes the value a fresh state starts with; default(T) when null.</param>
    /// <param name="inherited">
    /// A new engine takes the value the thread had when it was made, and gives it back when it is
    /// disposed: settings a host or a test makes before the engine (the seed, the data folder, the log).
    /// </param>
    public EngineSlot(Func<T>? initial = null, bool inherited = false)
    {
        _initial = initial;
        Inherited = inherited;
        _index = RunState.Register(this);
    }

    public bool Inherited { get; }

    /// <summary>The value in the current engine (or in this thread's own state when none is current).</summary>
    public T Value
    {
        get => CellOf(RunState.Current).Value;
        set => CellOf(RunState.Current).Value = value;
    }

    /// <summary>The value in a given run's state, whichever thread asks.</summary>
    public T In(RunState state) => CellOf(state).Value;

    /// <summary>The cell itself, for a hot path that reads and writes the same value many times.</summary>
    public Cell Here => CellOf(RunState.Current);

    private Cell CellOf(RunState state)
    {
        var cells = state.Cells;
        if ((uint)_index < (uint)cells.Length && cells[_index] is Cell cell) return cell;
        return MakeCell(state);
    }

    private Cell MakeCell(RunState state)
    {
        if (_index >= state.Cells.Length)
        {
            var grown = new object?[Math.Max(_index + 1, state.Cells.Length * 2)];
            Array.Copy(state.Cells, grown, state.Cells.Length);
            state.Cells = grown;
        }
        var cell = new Cell { Value = _initial != null ? _initial() : default! };
        state.Cells[_index] = cell;
        return cell;
    }

    void RunState.ISlot.Copy(RunState from, RunState to)
    {
        var cells = from.Cells;
        // Nothing set there yet: the new run makes its own default when first asked.
        if ((uint)_index >= (uint)cells.Length || cells[_index] is not Cell source) return;
        CellOf(to).Value = source.Value;
    }

    /// <summary>Holds one run's value of the slot.</summary>
    public sealed class Cell
    {
        public T Value = default!;
    }
}

/// <summary>A static event over an <see cref="EngineSlot{T}"/>: each engine keeps its own handlers.</summary>
public static class EngineSlotEvents
{
    /// <summary><c>add => s_EventShoot.AddHandler(value);</c></summary>
    public static void AddHandler<T>(this EngineSlot<T> slot, T? handler) where T : Delegate? =>
        slot.Value = (T)Delegate.Combine(slot.Value, handler)!;

    /// <summary><c>remove => s_EventShoot.RemoveHandler(value);</c></summary>
    public static void RemoveHandler<T>(this EngineSlot<T> slot, T? handler) where T : Delegate? =>
        slot.Value = (T)Delegate.Remove(slot.Value, handler)!;
}
