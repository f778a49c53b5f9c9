/*
 * Checks the delayed tasks that RunAfter keeps for an owner object: when they run, how they are
 * cancelled and what remains afterwards. Tasks append to _ran, so the list shows both which ones
 * ran and in what order. Tests then look for leftover RunAfter objects and pending entries, since
 * a finished or cancelled task must leave neither.
 */
using TopBins.Platform;

namespace TopBins.Game.Tests.Match;

public sealed class RunAfterTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.05 seconds, so 0.9 seconds is 18 frames and a task due at 1 second is still
    /// waiting.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.05f);
    private readonly GameObject _owner;
    private readonly List<string> _ran = new();

    public RunAfterTests()
    {
        Log.Clear();
        _owner = _host.Build(() => new GameObject("owner"));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Inactive objects count too, so a holder that was merely switched off would still show as a
    /// leftover.
    /// </summary>
    private static int Holders() => GameObject.FindObjectsOfType<RunAfter>(includeInactive: true).Length;

    [Fact]
    public void ATaskRunsOnceWhenItsTimeHasCome()
    {
        RunAfter.runAfter(_owner, () => _ran.Add("a"), 1f);
        Assert.Equal(ObjectNames.RunAfter, Assert.Single(GameObject.FindObjectsOfType<RunAfter>()).Name);

        _host.RunFor(0.9f);
        Assert.Empty(_ran);
        _host.RunFor(0.2f);
        Assert.Equal(new[] { "a" }, _ran);

        _host.RunFor(2f);
        Assert.Single(_ran);
        Assert.Equal(0, Holders());
        Assert.Equal(0, RunAfter.PendingCount(_owner));
    }

    [Fact]
    public void AFailingTaskIsLoggedAndStillTidiedAway()
    {
        // The exception must end up in the log and not escape through RunFor, or this test would
        // stop there.
        RunAfter.runAfter(_owner, () => throw new InvalidOperationException("boom"), 0.1f);
        _host.RunFor(0.5f);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
        Assert.Equal(0, Holders());
        Assert.Equal(0, RunAfter.PendingCount(_owner));
    }

    [Fact]
    public void CancelledTasksNeverRunAndOtherOwnersKeepTheirs()
    {
        var other = _host.Build(() => new GameObject("other"));
        RunAfter.runAfter(_owner, () => _ran.Add("a"), 1f);
        RunAfter.runAfter(_owner, () => _ran.Add("b"), 2f);
        RunAfter.runAfter(other, () => _ran.Add("c"), 1f);

        // The cancellation comes while all three tasks are pending; only the one owned by the
        // other object may survive it.
        _host.RunFor(0.5f);
        RunAfter.removeTasks(_owner);
        _host.RunFor(3f);

        Assert.Equal(new[] { "c" }, _ran);
        Assert.Equal(0, Holders());
    }

    [Theory]
    [InlineData(1f)] // due in the same frame as the running task
    [InlineData(2f)]
    public void ARunningTaskThatCancelsItsOwnersTasksIsDisposedOnceAndNoOtherRuns(float secondDue)
    {
        RunAfter.runAfter(_owner, () =>
        {
            // The second entry proves that the running task carries on to its end after cancelling
            // its own owner's tasks.
            _ran.Add("first");
            RunAfter.removeTasks(_owner);
            _ran.Add("first done");
        }, 1f);
        RunAfter.runAfter(_owner, () => _ran.Add("second"), secondDue);

        _host.RunFor(3f);

        Assert.Equal(new[] { "first", "first done" }, _ran);
        Assert.Equal(0, Holders());
        Assert.Equal(0, RunAfter.PendingCount(_owner));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);

        // The owner's table is clean: a later task runs as usual.
        RunAfter.runAfter(_owner, () => _ran.Add("later"), 0.5f);
        _host.RunFor(1f);
        Assert.Equal("later", _ran[^1]);
    }
}
