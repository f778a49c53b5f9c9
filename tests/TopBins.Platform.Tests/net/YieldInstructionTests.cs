/*
 * Checks when a coroutine waiting on an IYieldInstruction goes on: in the first step that finds
 * KeepWaiting false, and not at all once its object is destroyed. Two waiters share one flag, so
 * only the destroyed object sets them apart.
 */
using System.Collections;

namespace TopBins.Platform.Tests.Net;

public sealed class YieldInstructionTests
{
    private sealed class Flag : IYieldInstruction
    {
        public bool Waiting = true;
        public bool KeepWaiting => Waiting;
    }

    private sealed class Waiter : Component
    {
        public int ResumedFrame = -1;

        public IEnumerator WaitFor(IYieldInstruction wait)
        {
            yield return wait;
            ResumedFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void ASequenceResumesOnTheFrameTheInstructionStopsWaitingAndNeverAfterItsObjectWent()
    {
        using var host = new HeadlessHost();
        var flag = new Flag();
        var waiter = host.Build(() => new GameObject("a").AddComponent<Waiter>());
        var doomed = host.Build(() => new GameObject("b").AddComponent<Waiter>());
        waiter.StartCoroutine(waiter.WaitFor(flag));
        doomed.StartCoroutine(doomed.WaitFor(flag));

        host.StepFrames(5);
        Assert.Equal(-1, waiter.ResumedFrame);
        // Destroyed while the flag still holds, with a step in between, so the object is gone
        // before the wait ends.
        GameObject.Destroy(doomed.GameObject);
        host.Step();
        flag.Waiting = false;
        host.Step();

        // Steps 1 to 6 still find the flag waiting; it is cleared just before step 7.
        Assert.Equal(7, waiter.ResumedFrame);
        Assert.Equal(-1, doomed.ResumedFrame);
    }
}
