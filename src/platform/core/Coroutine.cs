using System.Collections;

namespace TopBins.Platform;

/// <summary>A running timed sequence: an iterator that yields waits, owned by a component.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Coroutine? WaitingOn;
    internal WaitUntil? Until;
    internal IYieldInstruction? Custom;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal bool AtEndOfFrame;

    internal Coroutine(Component owner) => Owner = owner;

    public Component Owner { get; }

    /// <summary>Ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}
