/*
 * Checks that animation events reach a component's methods the right number of times, whatever the
 * frame length. Setup builds a figure with a single "idle" state playing the given clip and adds a
 * Listener, whose counters the tests read after running the host for a set time.
 */
using static TopBins.Platform.Tests.Animation.AnimationFixture;

namespace TopBins.Platform.Tests.Animation;

public sealed class AnimationEventTests
{
    /// <summary>
    /// Events find these methods by name, private ones included, so a renamed method must be
    /// renamed in the event strings too.
    /// </summary>
    private sealed class Listener : Component
    {
        public int Steps;
        public readonly List<string> Texts = new();
        public int Idles;
        public Animator? Replay;

        private void OnStep() => Steps++;
        public void Say(string text) => Texts.Add(text);

        private void onAnimEnd_Idle()
        {
            Idles++;
            Replay?.Play("idle");
        }
    }

    private static (Animator animator, Listener listener) Setup(HeadlessHost host, AnimationClip clip)
    {
        var controller = new AnimatorController();
        controller.AddState("idle", clip);
        var (figure, animator) = Figure(host, controller);
        var listener = host.Build(() => figure.Root.AddComponent<Listener>());
        return (animator, listener);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.9f)]
    public void EventAtNineTenthsOfALoopFiresOncePerLoop(float frameTime)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        Time.MaximumDeltaTime = 1f; // frames as long as asked, past the engine's stall limit
        var (_, listener) = Setup(host, SpineTurn("run", 2f, loop: true).AddEvent(1.8f, "OnStep"));
        // The event falls at 1.8, 3.8 and 5.8 seconds, and the next would be at 7.8, so three are
        // due even with frames of 0.9 seconds.
        host.RunFor(7.2f);
        Assert.Equal(3, listener.Steps);
    }

    [Fact]
    public void EventOfAClipThatDoesNotLoopFiresOnceAndPassesItsArgument()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var clip = SpineTurn("kick", 1f).AddEvent(new AnimationEvent(0.5f, "Say") { StringParameter = "contact" });
        var (_, listener) = Setup(host, clip);
        host.RunFor(3f);
        Assert.Equal(new[] { "contact" }, listener.Texts);
    }

    [Fact]
    public void HandlerThatRestartsTheStateAtItsEndFiresOncePerPass()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var (animator, listener) = Setup(host, SpineTurn("Goalkeeper Idle", 1f, loop: true).AddEvent(1f, "onAnimEnd_Idle"));
        listener.Replay = animator;
        // Passes end at 1, 2 and 3 seconds. The handler restarts the state from inside the event,
        // which must not fire it again for the same pass.
        host.RunFor(3.05f);
        Assert.Equal(3, listener.Idles);
    }

    [Fact]
    public void EventWithoutReceiverLogsOneLine()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        Setup(host, SpineTurn("run", 1f, loop: true).AddEvent(0.5f, "Nobody"));
        // Drops lines logged during setup. The event then comes due at 0.5, 1.5 and 2.5 seconds,
        // yet only one line may appear.
        Log.Clear();
        host.RunFor(3f);
        Assert.Single(Log.Texts, t => t.Contains("'Nobody'"));
    }
}
