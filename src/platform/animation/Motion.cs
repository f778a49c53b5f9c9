namespace TopBins.Platform;

/// <summary>
/// What a state plays: a clip, or a blend tree of motions weighted by parameters. Every motion of a
/// state runs on the state's normalised time, so children of a blend stay in step.
/// </summary>
public abstract class Motion
{
    protected Motion(string name) => Name = name;

    public string Name { get; }

    /// <summary>Whether playback wraps at the end (a blend follows its first child).</summary>
    public abstract bool IsLooping { get; }

    /// <summary>Length in seconds with the animator's current parameters.</summary>
    internal abstract float GetLength(Animator animator);

    /// <summary>Adds this motion's pose at normalised time u (and its root motion since uPrev) with the weight.</summary>
    internal abstract void Accumulate(Animator animator, float u, float uPrev, float weight);

    /// <summary>Fires the events passed between uPrev and u; false when a handler changed the state.</summary>
    internal abstract bool FireEvents(Animator animator, float uPrev, float u, bool includeStart);

    public override string ToString() => Name;
}
