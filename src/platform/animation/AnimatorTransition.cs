namespace TopBins.Platform;

/// <summary>
/// A way out of a state (or out of any state): it fires once its conditions hold and, when it has an
/// exit time, once the state's normalised time reaches it; then it cross-fades to the target state.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    private readonly AnimatorController _owner;

    internal AnimatorTransition(AnimatorController owner, string? from, string to)
    {
        _owner = owner;
        From = from;
        To = to;
    }

    /// <summary>The source state, or null for a transition from any state.</summary>
    public string? From { get; }
    public string To { get; }

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state at which the transition may fire (1 is the end).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float Duration { get; set; }

    /// <summary>Normalised time at which the target state starts.</summary>
    public float Offset { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    internal int ToIndex = -1;

    /// <summary>Adds a condition on a parameter (threshold unused for If and IfNot).</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        _owner.Touch();
        return this;
    }
}
