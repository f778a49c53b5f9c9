namespace TopBins.Platform.Tests.Core;

/// <summary>
/// What a run keeps to itself and what it takes from the thread that made it: a slot's value is each
/// engine's own, an inherited slot starts from the thread's value and goes back to it, and work of
/// another thread reaches a run only when it is run in that run.
/// </summary>
public sealed class RunStateTests
{
    private static readonly EngineSlot<int> Counter = new(() => 7);
    private static readonly EngineSlot<string> Setting = new(() => "default", inherited: true);

    private static T OnThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure != null) throw new AggregateException(failure);
        return result;
    }

    [Fact]
    public void EachEngineStartsFromTheDefaultAndKeepsItsValueToItself()
    {
        using var host = new HeadlessHost();
        Counter.Value = 40;
        Assert.Equal(7, OnThread(() =>
        {
            using var other = new HeadlessHost();
            int seen = Counter.Value;
            Counter.Value = 99;
            other.Step();
            return seen;
        }));
        Assert.Equal(40, Counter.Value);
        host.Step();
        Assert.Equal(40, Counter.Value);

        // A second engine on this thread: a fresh run.
        using var next = new HeadlessHost();
        Assert.Equal(7, Counter.Value);
    }

    [Fact]
    public void AnInheritedSettingGoesIntoTheEngineAndBackToTheThread()
    {
        Assert.Equal(("before", "changed in the run", "changed in the run", "default"), OnThread(() =>
        {
            Setting.Value = "before";
            string inside;
            using (new HeadlessHost())
            {
                inside = Setting.Value;
                Setting.Value = "changed in the run";
            }
            string after = Setting.Value;
            // A thread that never set it hands a new engine the default.
            string elsewhere = OnThread(() =>
            {
                using var host = new HeadlessHost();
                return Setting.Value;
            });
            using var again = new HeadlessHost();
            return (inside, after, Setting.Value, elsewhere);
        }));
    }

    [Fact]
    public void SteppingAnEngineMakesItCurrentAndWorkOfAnotherThreadRunsInTheRunItIsGiven()
    {
        using var first = new HeadlessHost();
        Counter.Value = 1;
        var firstRun = first.Engine.State;
        using var second = new HeadlessHost();
        Counter.Value = 2;

        // Creating the second ended the first on this thread; stepping it would do nothing.
        Assert.True(first.Engine.IsDisposed);
        Assert.Same(second.Engine, Engine.Current);

        int seenThere = OnThread(() =>
        {
            int value = 0;
            firstRun.Run(() => value = Counter.Value);
            return value;
        });
        Assert.Equal(1, seenThere);
        Assert.Equal(2, Counter.Value);
    }

    [Fact]
    public void AnEngineMadeOnOneThreadAndSteppedOnAnotherIsCurrentWhereItSteps()
    {
        var host = OnThread(() => new HeadlessHost());
        try
        {
            // Not current here until it steps here.
            Assert.NotSame(host.Engine, Engine.Current);
            host.Step();
            Assert.Same(host.Engine, Engine.Current);
            Counter.Value = 5;
            Assert.Equal(5, Counter.In(host.Engine.State));
        }
        finally
        {
            host.Dispose();
        }
        Assert.Null(Engine.Current);
    }

    [Fact]
    public void WorkApartSeesANewThreadAndLeavesTheThreadsEngineAndSettingsAsTheyWere()
    {
        OnThread(() =>
        {
            Setting.Value = "the thread's";
            using var host = new HeadlessHost();
            Counter.Value = 40;
            Log.Info("the thread's line");
            var seen = Engine.Apart(() =>
            {
                var before = (Engine.Current, Setting.Value, Counter.Value);
                // An engine made and disposed apart, its inherited setting changed inside.
                using (new HeadlessHost())
                {
                    Setting.Value = "apart";
                    Counter.Value = 1;
                    Log.Info("a line apart");
                }
                return (before, Setting.Value);
            });
            Assert.Equal(((null as Engine, "default", 7), "apart"), seen);
            Assert.Same(host.Engine, Engine.Current);
            Assert.False(host.Engine.IsDisposed);
            Assert.Equal(("the thread's", 40), (Setting.Value, Counter.Value));
            Assert.Equal(["the thread's line"], Log.Sink.Texts.Where(t => t.Contains("line")));
            host.Step();
            return 0;
        });
    }
}
