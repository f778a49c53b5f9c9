namespace TopBins.Platform;

/// <summary>A named state of a controller: the motion it plays, its speed and its ways out.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> TransitionList = new();

    internal AnimatorState(string name, Motion? motion)
    {
        Name = name;
        Motion = motion;
    }

    public string Name { get; }

    /// <summary>The clip or blend tree; a state without one holds the rest pose.</summary>
    public Motion? Motion { get; set; }

    /// <summary>Multiplies the animator's speed for this state.</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;
}
