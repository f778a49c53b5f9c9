/*
 * Checks coroutines, delayed and repeating calls and delayed destruction against a clock that
 * moves by a fixed frame time on each host step. Work is started on an Owner component, which ties
 * its life to that object, and the callbacks write to the owner's Calls list. The order and number
 * of entries then show what ran and when. Most tests use frames of 0.1 s, so a frame count
 * converts directly to seconds.
 */
using System.Collections;

namespace TopBins.Platform.Tests.Core;

public sealed class SchedulerTests
{
    private sealed class Owner : Component
    {
        public readonly List<string> Calls = new();
    }

    private static IEnumerator WaitThenMark(float seconds, Action mark)
    {
        // Nothing is marked until the wait is over, so the time noted by the callback is the time
        // of resumption.
        yield return new WaitForSeconds(seconds);
        mark();
    }

    [Theory]
    [InlineData(0.1f)]   // ten frames make exactly one second
    [InlineData(0.3f)]   // 0.9 s is short: resumes at 1.2 s
    [InlineData(1f / 60f)]
    public void AWaitOfOneSecondResumesOnTheFirstFrameAtOrAfterIt(float frame)
    {
        using var host = new HeadlessHost(frameTime: frame);
        var owner = host.Build(() => new GameObject("o").AddComponent<Owner>());
        host.Step();
        double started = Time.SinceStartPrecise;
        // Negative means not resumed yet; StepUntil watches for the change and gives up after 200
        // frames.
        double resumedAt = -1;
        owner.StartCoroutine(WaitThenMark(1f, () => resumedAt = Time.SinceStartPrecise));
        host.StepUntil(() => resumedAt >= 0, 200);
        double waited = resumedAt - started;
        // The small margin absorbs rounding at both ends. With frames of 0.1 s the range is
        // 0.99999 to 1.09999, so resuming one frame late, at 1.1 s, fails.
        Assert.InRange(waited, 1.0 - 1e-5, 1.0 + frame - 1e-5);
    }

    [Fact]
    public void NestedSequencesRunInsideTheirParentAndStopTogether()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var owner = host.Build(() => new GameObject("o").AddComponent<Owner>());
        IEnumerator Inner()
        {
            owner.Calls.Add("inner.start");
            yield return new WaitForSeconds(0.2f);
            owner.Calls.Add("inner.end");
        }
        IEnumerator Outer()
        {
            owner.Calls.Add("outer.start");
            // Yielding another enumerator runs it as a child, and the parent goes on only once the
            // child has finished.
            yield return Inner();
            owner.Calls.Add("outer.end");
        }
        owner.StartCoroutine(Outer());
        host.StepFrames(5);
        Assert.Equal(new[] { "outer.start", "inner.start", "inner.end", "outer.end" }, owner.Calls);

        owner.Calls.Clear();
        // The sequence runs up to its first wait inside StartCoroutine itself. Both start entries
        // are therefore already there when it is stopped, before any frame has passed.
        var running = owner.StartCoroutine(Outer());
        owner.StopCoroutine(running);
        host.StepFrames(5);
        Assert.Equal(new[] { "outer.start", "inner.start" }, owner.Calls);
        // A stopped sequence counts as done, just like one that ran to its end.
        Assert.True(running.IsDone);
    }

    [Fact]
    public void ACallCancelledFromInsideAnotherCallOfTheSameOwnerNeverRuns()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var owner = host.Build(() => new GameObject("o").AddComponent<Owner>());
        void Victim() => owner.Calls.Add("victim");
        void Canceller()
        {
            owner.Calls.Add("canceller");
            // Without an argument this drops all calls of the owner, including those due in the
            // frame being processed: the single Victim call and the repeating one, which also
            // falls due at 0.5 s.
            owner.CancelInvoke();
        }
        // Both fall due in the same frame; the canceller is scheduled first and runs first.
        owner.Invoke(Canceller, 0.5f);
        owner.Invoke(Victim, 0.5f);
        owner.InvokeRepeating(Victim, 0.1f, 0.1f);
        // Stops at 0.4 s, one frame before the calls at 0.5 s fall due.
        host.StepFrames(4);
        owner.Calls.Clear(); // the repeating call ran before the cancel
        host.StepFrames(10);
        Assert.Equal(new[] { "canceller" }, owner.Calls);
        Assert.False(owner.IsInvoking());
    }

    [Fact]
    public void RepeatedCallsKeepTheirRateAndCanBeCancelledOneByOne()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var owner = host.Build(() => new GameObject("o").AddComponent<Owner>());
        void Tick() => owner.Calls.Add("tick");
        void Once() => owner.Calls.Add("once");
        owner.InvokeRepeating(Tick, 0.2f, 0.3f);
        owner.Invoke(Once, 0.3f);
        host.StepFrames(9); // t = 0.9: ticks at 0.2, 0.5, 0.8
        Assert.Equal(3, owner.Calls.Count(c => c == "tick"));
        Assert.Equal(1, owner.Calls.Count(c => c == "once"));
        // Each mention of Tick makes its own delegate, so the call has to be matched by delegate
        // equality and not by reference.
        owner.CancelInvoke(Tick);
        Assert.False(owner.IsInvoking(Tick));
        // A further second, in which an uncancelled Tick would have run at 1.1, 1.4 and 1.7 s.
        host.StepFrames(10);
        Assert.Equal(3, owner.Calls.Count(c => c == "tick"));
    }

    [Fact]
    public void WorkOwnedByADestroyedObjectNeverRunsAgain()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var owner = host.Build(() => new GameObject("o").AddComponent<Owner>());
        owner.StartCoroutine(WaitThenMark(0.5f, () => owner.Calls.Add("sequence")));
        owner.Invoke(() => owner.Calls.Add("call"), 0.5f);
        // Destroyed before any frame passes, so both pieces of work are still waiting. The ten
        // frames below cover twice their delay of 0.5 s.
        GameObject.Destroy(owner.GameObject);
        host.StepFrames(10);
        Assert.Empty(owner.Calls);
    }

    [Fact]
    public void DelayedDestroyWaitsItsTime()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var obj = host.Build(() => new GameObject("o"));
        GameObject.Destroy(obj, 0.5f);
        host.StepFrames(4);
        Assert.False(obj.IsDestroyed);
        host.StepFrames(1);
        Assert.True(obj.IsDestroyed);
        // Inactive objects are searched too, so null means the object is gone and not merely
        // switched off.
        Assert.Null(GameObject.FindIncludingInactive("o"));
    }
}
