/*
 * Checks the order and timing of the engine loop by stepping a HeadlessHost with a virtual frame
 * time. Components and a module write into one shared journal, and the tests compare that journal
 * after each step, clearing it in between so that a list covers one stage. Other tests count
 * physics steps, compare timers across a stalled frame, and check what inactive, disabled or
 * throwing components do. Objects are made inside host.Build, whose creation hooks run only once
 * the builder has returned.
 */
using System.Collections;

namespace TopBins.Platform.Tests.Core;

public sealed class FrameLoopTests
{
    /// <summary>
    /// Yields once for the next frame and once for the end of the frame, so its entries show where
    /// the loop resumes each kind of wait.
    /// </summary>
    private sealed class Sequencer : Component
    {
        public List<string> Journal = null!;

        /// <summary>
        /// The coroutine runs up to its first yield inside this call, which is why seq.begin
        /// directly follows r.Start.
        /// </summary>
        protected internal override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            Journal.Add("seq.begin");
            yield return null;
            Journal.Add("seq.nextFrame");
            yield return WaitForEndOfFrame.Instance;
            Journal.Add("seq.endOfFrame");
        }
    }

    [Fact]
    public void HooksRunInTheEngineOrderWithinAFrameAndAcrossALifetime()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var journal = new List<string>();
        host.Engine.AddModule(new RecordingModule(journal));
        GameObject obj = null!;
        host.Build(() =>
        {
            obj = new GameObject("a");
            obj.AddComponent<HookRecorder>().Journal = journal;
            obj.AddComponent<Sequencer>().Journal = journal;
            journal.Add("built");
        });
        // Creation hooks wait for the builder to finish, so the scene's values are in place first.
        Assert.Equal(new[] { "built", "r.Awake", "r.OnEnable" }, journal);

        journal.Clear();
        host.Step();
        // Start comes before the first FixedUpdate, so physics hooks can rely on what Start has
        // set up.
        Assert.Equal(new[]
        {
            "module.FrameStart", "r.Start", "seq.begin",
            "r.FixedUpdate", "module.FixedStep",
            "r.Update", "module.AfterUpdate", "r.LateUpdate", "module.Draw",
        }, journal);

        journal.Clear();
        host.Step();
        // A null yield resumes after Update and before LateUpdate. The end-of-frame wait begun
        // there resumes in the same frame, once drawing is done.
        Assert.Equal(new[]
        {
            "module.FrameStart", "r.FixedUpdate", "module.FixedStep",
            "r.Update", "seq.nextFrame", "module.AfterUpdate", "r.LateUpdate", "module.Draw", "seq.endOfFrame",
        }, journal);

        journal.Clear();
        GameObject.Destroy(obj);
        journal.Add("requested");
        host.Step();
        // A requested destroy happens at the end of the frame, after drawing.
        Assert.Equal("module.Draw", journal[^3]);
        // These are the last two entries, so OnDisable comes before OnDestroy and nothing is
        // journalled after them.
        Assert.Equal(new[] { "r.OnDisable", "r.OnDestroy" }, journal[^2..]);
        Assert.True(obj.IsDestroyed);

        journal.Clear();
        host.Step();
        Assert.DoesNotContain(journal, j => j.StartsWith("r."));
    }

    /// <summary>
    /// Unused time carries over between frames. 0.016 / 0.008 gives 2 steps a frame and 20 in all,
    /// while 0.005 with a step of 0.01 needs two frames for each step and gives 5.
    /// </summary>
    [Theory]
    // frame time, fixed step, maximum step, expected physics steps over 10 frames
    [InlineData(0.02f, 0.02f, 0.33f, 10)]
    [InlineData(0.016f, 0.008f, 0.2f, 20)]
    [InlineData(0.5f, 0.008f, 0.2f, 250)] // each frame's catch-up is clamped to 0.2 s: 25 steps
    [InlineData(0.005f, 0.01f, 0.33f, 5)]
    public void PhysicsStepsComeFromTheClampedAccumulator(float frame, float step, float max, int expected)
    {
        using var host = new HeadlessHost(frameTime: frame);
        Time.FixedDeltaTime = step;
        Time.MaximumDeltaTime = max;
        var counter = host.Build(() => new GameObject("c").AddComponent<FixedCounter>());
        host.StepFrames(10);
        Assert.Equal(expected, counter.Steps);
    }

    /// <summary>What every kind of timer saw of a frame.</summary>
    private sealed class StepWitness : Component
    {
        public float UpdateDelta, LateDelta, TweenValue;
        public bool SequenceDone, InvokeDone;

        /// <summary>
        /// Starts three timers in the same frame, so their clocks can be compared: a coroutine wait
        /// and an Invoke of 0.3 s each, and a tween of 1 s.
        /// </summary>
        protected internal override void Start()
        {
            StartCoroutine(Wait());
            Invoke(() => InvokeDone = true, 0.3f);
            // Running linearly from 0 to 1 over one second makes the value equal to the seconds
            // the tween has seen.
            Platform.Tween.Value(GameObject, 0f, 1f, 1f, v => TweenValue = v).SetEase("linear");
        }

        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.3f);
            SequenceDone = true;
        }

        protected internal override void Update() => UpdateDelta = Time.DeltaTime;
        protected internal override void LateUpdate() => LateDelta = Time.DeltaTime;
    }

    [Fact]
    public void AStalledFrameCountsAsTheMaximumStepForTimersTweensAndHooksAlike()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        Time.FixedDeltaTime = 0.008f;
        Time.MaximumDeltaTime = 0.2f;
        var (witness, counter) = host.Build(() =>
        {
            var o = new GameObject("w");
            return (o.AddComponent<StepWitness>(), o.AddComponent<FixedCounter>());
        });
        host.Step(); // the timers start
        // The baselines are read after the starting frame, so the differences below measure the
        // stalled frame alone.
        float tweenBefore = witness.TweenValue, clockBefore = Time.SinceStart;
        int stepsBefore = counter.Steps;

        host.FrameTime = 0.5f;
        host.Step(); // a stall
        Assert.Equal(0.2f, witness.UpdateDelta);
        Assert.Equal(0.2f, witness.LateDelta);
        Assert.Equal(0.2f, Time.SinceStart - clockBefore, 5);
        // 0.2 s at 0.008 s a step is 25 steps; the unclamped 0.5 s would have given about 62.
        Assert.Equal(25, counter.Steps - stepsBefore);
        Assert.Equal(0.2f, witness.TweenValue - tweenBefore, 4);
        // A 0.3 s wait is not over after a stall that the physics saw as 0.2 s.
        Assert.False(witness.SequenceDone);
        Assert.False(witness.InvokeDone);

        host.FrameTime = 0.1f;
        host.Step();
        // The timers have now seen 0.2 + 0.1 = 0.3 s since the frame they started in, which
        // completes both waits.
        Assert.True(witness.SequenceDone);
        Assert.True(witness.InvokeDone);
        Assert.Equal(0.1f, witness.UpdateDelta, 5);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;
        public float SeenDelta;

        protected internal override void FixedUpdate()
        {
            Steps++;
            SeenDelta = Time.DeltaTime;
        }
    }

    [Fact]
    public void InactiveObjectsGetNoHooksUntilFirstActivatedThenAreCreated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        GameObject parent = null!;
        host.Build(() =>
        {
            parent = new GameObject("parent");
            // The parent is switched off before the builder returns, so the child reaches its
            // creation hooks while inactive and they are held back.
            parent.SetActive(false);
            var child = new GameObject("child", parent.Transform);
            child.AddComponent<HookRecorder>().Journal = journal;
        });
        host.StepFrames(3);
        Assert.Empty(journal);

        parent.SetActive(true);
        // Awake and OnEnable run inside SetActive, without a step; Start still waits for the next
        // frame.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
        host.Step();
        Assert.Contains("r.Start", journal);
        Assert.Contains("r.Update", journal);

        journal.Clear();
        parent.SetActive(false);
        host.Step();
        // OnDisable is the sole entry even though a whole frame ran after the deactivation.
        Assert.Equal(new[] { "r.OnDisable" }, journal);
    }

    [Theory]
    [InlineData("enabled")]
    [InlineData("object activated")]
    [InlineData("parent activated")]
    public void AComponentKeptFromItsStartForFramesStartsOnceItMayRun(string how)
    {
        // Made awake and then held back before its first frame: however long it waited among
        // others that still wait, it starts in the first frame it may run, and only then.
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var (parent, recorder, stillWaiting) = host.Build(() =>
        {
            var p = new GameObject("parent");
            var r = new GameObject("x", p.Transform).AddComponent<HookRecorder>();
            r.Journal = journal;
            var other = new GameObject("other").AddComponent<HookRecorder>();
            // Its own label keeps this recorder's entries apart from r's in the shared journal.
            other.Label = "other";
            other.Journal = journal;
            return (p, r, other);
        });
        if (how == "enabled") recorder.Enabled = false;
        else if (how == "object activated") recorder.GameObject.SetActive(false);
        else parent.SetActive(false);
        // Stays disabled to the end, so the recorder under test has to be picked out from a
        // component that must go on waiting.
        stillWaiting.Enabled = false;
        host.StepFrames(5);
        Assert.DoesNotContain("r.Start", journal);

        if (how == "enabled") recorder.Enabled = true;
        else if (how == "object activated") recorder.GameObject.SetActive(true);
        else parent.SetActive(true);
        // Drops whatever the reactivation itself journalled, leaving just the hooks of the next
        // frame to compare.
        journal.Clear();
        host.Step();
        // FixedUpdate is filtered out because the number of physics steps in a frame is not what
        // this test is about.
        Assert.Equal(new[] { "r.Start", "r.Update", "r.LateUpdate" }, journal.Where(j => !j.EndsWith("FixedUpdate")).ToArray());
        Assert.DoesNotContain("other.Start", journal);
    }

    [Fact]
    public void DisabledComponentSkipsFrameHooksButKeepsItsObject()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var recorder = host.Build(() => new GameObject("x").AddComponent<HookRecorder>());
        // The journal is attached after Build, so Awake and OnEnable went to the recorder's own
        // default list.
        recorder.Journal = journal;
        host.Step();
        journal.Clear();
        recorder.Enabled = false;
        host.StepFrames(2);
        Assert.Equal(new[] { "r.OnDisable" }, journal);
        Assert.False(recorder.GameObject.IsDestroyed);
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        // The log is shared static state; clearing it ensures that the entry found below comes
        // from this test.
        Log.Clear();
        var after = host.Build(() =>
        {
            new GameObject("bad").AddComponent<Thrower>();
            return new GameObject("good").AddComponent<FixedCounter>();
        });
        host.StepFrames(3);
        // Getting this far already shows that the exception did not escape from StepFrames.
        Assert.True(after.Steps > 0);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Thrower.Update"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
