namespace TopBins.Platform;

/// <summary>
/// A state machine definition for layer 0: named states holding clips or blend trees, parameters with
/// their defaults, and transitions. Animators share a controller and keep their own playback and
/// parameter values.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly Dictionary<string, int> _stateIndex = new();
    private readonly Dictionary<string, int> _parameterIndex = new();
    // Parameter index by id (Animator.StringToHash) plus 2; 0 not looked up yet, 1 no such parameter.
    private int[] _parameterById = Array.Empty<int>();
    private int _compiledVersion = -1;
    private int _defaultIndex = -1;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    /// <summary>The state an animator enters first; the first state added when not set.</summary>
    public string? DefaultState
    {
        get => _defaultState;
        set { _defaultState = value; Touch(); }
    }

    private string? _defaultState;

    /// <summary>Whether layer 0 runs an IK pass (components hear OnAnimatorIK and hand goals apply).</summary>
    public bool IKPass { get; set; } = true;

    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>Bumped on every structural change; animators bind again when it moves.</summary>
    internal int Version { get; private set; }

    internal void Touch() => Version++;

    // ---- building ----

    public AnimatorState AddState(string name, Motion? motion)
    {
        foreach (var s in _states)
        {
            if (s.Name != name) continue;
            Log.Error($"Animator controller '{Name}' already has a state '{name}'.");
            return s;
        }
        var state = new AnimatorState(name, motion);
        _states.Add(state);
        Touch();
        return state;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) =>
        AddParameter(name, AnimatorControllerParameterType.Float, defaultValue);

    public AnimatorController AddInteger(string name, int defaultValue = 0) =>
        AddParameter(name, AnimatorControllerParameterType.Int, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) =>
        AddParameter(name, AnimatorControllerParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string name) =>
        AddParameter(name, AnimatorControllerParameterType.Trigger, 0f);

    private AnimatorController AddParameter(string name, AnimatorControllerParameterType type, float defaultValue)
    {
        foreach (var p in _parameters)
        {
            if (p.Name != name) continue;
            Log.Error($"Animator controller '{Name}' already has a parameter '{name}'.");
            return this;
        }
        _parameters.Add(new AnimatorControllerParameter(name, type, defaultValue));
        Touch();
        return this;
    }

    /// <summary>A transition between two states; add conditions with When, or set an exit time.</summary>
    public AnimatorTransition AddTransition(string from, string to, float duration = 0f)
    {
        var transition = new AnimatorTransition(this, from, to) { Duration = duration };
        var source = GetState(from);
        if (source == null) Log.Error($"Animator controller '{Name}': transition from unknown state '{from}'.");
        else source.TransitionList.Add(transition);
        Touch();
        return transition;
    }

    /// <summary>When the state reaches the exit time (1: its end), it goes on to the next state.</summary>
    public AnimatorTransition AddExitTransition(string from, string to, float duration = 0f, float exitTime = 1f)
    {
        var transition = AddTransition(from, to, duration);
        transition.HasExitTime = true;
        transition.ExitTime = exitTime;
        return transition;
    }

    /// <summary>A transition that may fire from whichever state plays (never into the state already playing).</summary>
    public AnimatorTransition AddAnyStateTransition(string to, float duration = 0f)
    {
        var transition = new AnimatorTransition(this, null, to) { Duration = duration };
        _anyState.Add(transition);
        Touch();
        return transition;
    }

    // ---- look-ups ----

    public AnimatorState? GetState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    public bool HasState(string name) => GetState(name) != null;

    internal int StateIndexOf(string name)
    {
        Compile();
        return _stateIndex.TryGetValue(name, out int i) ? i : -1;
    }

    internal int ParameterIndexOf(string name)
    {
        Compile();
        return _parameterIndex.TryGetValue(name, out int i) ? i : -1;
    }

    internal int ParameterIndexOf(int id)
    {
        Compile();
        if ((uint)id >= (uint)_parameterById.Length)
        {
            if (id < 0) return -1;
            Array.Resize(ref _parameterById, Math.Max(id + 1, 2 * _parameterById.Length));
        }
        int known = _parameterById[id];
        if (known == 0)
        {
            string? name = Animator.NameOfHash(id);
            known = (name == null ? -1 : ParameterIndexOf(name)) + 2;
            _parameterById[id] = known;
        }
        return known - 2;
    }

    internal int DefaultStateIndex
    {
        get { Compile(); return _defaultIndex; }
    }

    /// <summary>Resolves names to indices once per change, so playback compares numbers.</summary>
    internal void Compile()
    {
        if (_compiledVersion == Version) return;
        _compiledVersion = Version;
        _stateIndex.Clear();
        for (int i = 0; i < _states.Count; i++) _stateIndex[_states[i].Name] = i;
        _parameterIndex.Clear();
        for (int i = 0; i < _parameters.Count; i++) _parameterIndex[_parameters[i].Name] = i;
        Array.Clear(_parameterById);

        _defaultIndex = _states.Count == 0 ? -1 : 0;
        if (DefaultState != null)
        {
            if (_stateIndex.TryGetValue(DefaultState, out int d)) _defaultIndex = d;
            else Log.Error($"Animator controller '{Name}': default state '{DefaultState}' does not exist.");
        }
        foreach (var t in _anyState) Resolve(t);
        foreach (var s in _states)
            foreach (var t in s.TransitionList) Resolve(t);
    }

    private void Resolve(AnimatorTransition t)
    {
        t.ToIndex = _stateIndex.TryGetValue(t.To, out int to) ? to : -1;
        if (t.ToIndex < 0) Log.Error($"Animator controller '{Name}': transition to unknown state '{t.To}'.");
        foreach (var c in t.Conditions)
        {
            c.ParameterIndex = _parameterIndex.TryGetValue(c.Parameter, out int p) ? p : -1;
            if (c.ParameterIndex < 0) Log.Error($"Animator controller '{Name}': condition on unknown parameter '{c.Parameter}'.");
        }
    }
}
