/*
 * Runs iterator-based sequences and delayed calls for one engine through two passes: RunDue
 * resumes waiting sequences and then fires due calls, and RunEndOfFrame resumes sequences that
 * yielded WaitForEndOfFrame. Advance steps a sequence and records what it waits on, and IsDue
 * reads that record on later frames. Stopping or cancelling sets a flag, and flagged entries leave
 * the lists in the sweep that ends a pass, so callbacks may start or stop work while the index
 * loops run. Both passes read the clock and frame count from Time, which must be current before
 * they are called.
 */
using System.Collections;

namespace TopBins.Platform;

/// <summary>
/// Timed sequences and delayed calls. Both belong to a component: stopping, cancelling or destroying
/// the owner's object removes them, and nothing removed ever runs again.
/// </summary>
public sealed class Scheduler
{
    // Times are compared with a little slack: ten frames of 0.1 s are one second of game time.
    private const double Slack = 1e-6;

    private readonly Engine _engine;
    private readonly List<Coroutine> _coroutines = new();
    private readonly List<DelayedCall> _calls = new();

    internal Scheduler(Engine engine) => _engine = engine;

    private sealed class DelayedCall
    {
        public required Component Owner;
        public required Action Call;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    /// <summary>
    /// Counts list entries, so a sequence that has ended still counts until the next sweep.
    /// </summary>
    public int RunningCount => _coroutines.Count;

    // ---- sequences ----

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            // Like the usual engines: an inactive object cannot start a sequence.
            co.IsDone = true;
            Log.Error($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive!");
            return co;
        }
        co.Stack.Push(routine);
        // Listed before its first step, so that a StopAll made inside that step finds it. The step
        // runs at once, within the caller's call.
        _coroutines.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine? co)
    {
        if (co == null || co.IsDone) return;
        // Setting the flag also releases a sequence that waits on this one, since IsDue looks at
        // nothing but IsDone there.
        co.IsDone = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in _coroutines)
            if (co.Owner == owner) co.IsDone = true;
    }

    internal void StopCoroutinesOf(GameObject obj)
    {
        foreach (var co in _coroutines)
            if (co.Owner.GameObject == obj) co.IsDone = true;
    }

    /// <summary>Runs the sequence until its next wait, or its end.</summary>
    private void Advance(Coroutine co)
    {
        co.WaitingOn = null;
        co.Until = null;
        co.Custom = null;
        co.AtEndOfFrame = false;
        while (!co.IsDone)
        {
            if (co.Stack.Count == 0) { co.IsDone = true; return; }
            var top = co.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends the whole stack: outer routines that yielded this one are not
                // resumed and cannot catch it.
                Engine.ReportHookFailure(co.Owner, "coroutine", e);
                co.IsDone = true;
                return;
            }
            // The routine may have stopped itself during MoveNext; what it yielded is then
            // ignored.
            if (co.IsDone) return;
            if (!more) { co.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    co.ResumeAt = 0;
                    co.ResumeFrame = Time.FrameCount + 1;
                    return;
                case WaitForSeconds wait:
                    // Both limits must pass: a 0.5 s wait begun at 2.0 in frame 10 gives ResumeAt
                    // 2.5 and ResumeFrame 11, so with 0.2 s frames it resumes at 2.6. A zero wait
                    // still takes one frame.
                    co.ResumeAt = Time.Now + wait.Seconds;
                    co.ResumeFrame = Time.FrameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    co.AtEndOfFrame = true;
                    // The current frame, not the next, so a wait begun in RunDue can end in the
                    // same frame's RunEndOfFrame.
                    co.ResumeFrame = Time.FrameCount;
                    return;
                case WaitUntil until:
                    co.Until = until;
                    co.ResumeFrame = Time.FrameCount + 1;
                    return;
                case IYieldInstruction custom:
                    co.Custom = custom;
                    co.ResumeFrame = Time.FrameCount + 1;
                    return;
                case Coroutine other:
                    co.WaitingOn = other;
                    co.ResumeFrame = Time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    // The nested routine starts in this same loop, and its parent goes on as soon
                    // as it is popped, so nesting itself costs no frame.
                    co.Stack.Push(nested);
                    continue;
                default:
                    // Any other value waits a frame, as with null.
                    co.ResumeAt = 0;
                    co.ResumeFrame = Time.FrameCount + 1;
                    return;
            }
        }
    }

    private bool IsDue(Coroutine co)
    {
        if (co.IsDone || co.AtEndOfFrame || Time.FrameCount < co.ResumeFrame) return false;
        if (co.WaitingOn != null) return co.WaitingOn.IsDone;
        if (co.Custom != null)
        {
            try { return !co.Custom.KeepWaiting; }
            catch (Exception e) { Engine.ReportHookFailure(co.Owner, "yield instruction", e); co.IsDone = true; return false; }
        }
        if (co.Until != null)
        {
            try { return co.Until.Condition(); }
            catch (Exception e) { Engine.ReportHookFailure(co.Owner, "WaitUntil", e); co.IsDone = true; return false; }
        }
        return Time.Now + Slack >= co.ResumeAt;
    }

    /// <summary>The frame's turn for sequences and delayed calls that are due.</summary>
    internal void RunDue()
    {
        // The count is taken first, so sequences started during the pass, which have already had
        // their first step, are not visited again.
        int count = _coroutines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _coroutines[i];
            if (IsDue(co)) Advance(co);
        }
        // Calls come after sequences, so a zero-delay call made by a sequence in this pass still
        // runs this frame.
        RunDueCalls();
        _coroutines.RemoveAll(c => c.IsDone);
    }

    internal void RunEndOfFrame()
    {
        int count = _coroutines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _coroutines[i];
            if (!co.IsDone && co.AtEndOfFrame && co.ResumeFrame <= Time.FrameCount) Advance(co);
        }
        _coroutines.RemoveAll(c => c.IsDone);
    }

    // ---- delayed and repeated calls ----

    internal void Invoke(Component owner, Action call, float delay, float repeat)
    {
        // An inactive owner is accepted here, unlike in Start. A negative delay counts as zero,
        // and a repeat of zero or less means a single run.
        if (owner.IsDestroyed) return;
        _calls.Add(new DelayedCall { Owner = owner, Call = call, Due = Time.Now + Math.Max(0f, delay), Repeat = repeat });
    }

    private void RunDueCalls()
    {
        // Calls added while this runs wait for the next frame; calls cancelled meanwhile never run.
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.Cancelled || call.Owner.IsDestroyed || Time.Now + Slack < call.Due) continue;
            // Updated before the call, so a cancel made inside it holds. The next time builds on
            // the old Due, not on Now, which keeps the rhythm: due at 1.0 with repeat 0.5 but run
            // at 2.2, it becomes 1.5 and fires again next frame, one call a frame until it catches
            // up.
            if (call.Repeat > 0f) call.Due += call.Repeat;
            else call.Cancelled = true;
            try
            {
                call.Call();
            }
            catch (Exception e)
            {
                Engine.ReportHookFailure(call.Owner, "delayed call", e);
            }
        }
        _calls.RemoveAll(c => c.Cancelled || c.Owner.IsDestroyed);
    }

    /// <summary>
    /// A null call matches all of the owner's calls. Delegates compare by target and method, so a
    /// new delegate made from the same instance method still matches.
    /// </summary>
    internal void CancelInvokes(Component owner, Action? call)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (call == null || c.Call.Equals(call))) c.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, Action? call)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && (call == null || c.Call.Equals(call))) return true;
        return false;
    }

    internal void RemoveOwnedBy(GameObject obj)
    {
        foreach (var co in _coroutines) if (co.Owner.GameObject == obj) co.IsDone = true;
        foreach (var c in _calls) if (c.Owner.GameObject == obj) c.Cancelled = true;
    }

    internal void RemoveOwnedBy(Component owner)
    {
        foreach (var co in _coroutines) if (co.Owner == owner) co.IsDone = true;
        foreach (var c in _calls) if (c.Owner == owner) c.Cancelled = true;
    }
}
