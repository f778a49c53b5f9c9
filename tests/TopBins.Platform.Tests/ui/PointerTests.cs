/*
 * Checks how scripted presses, drags and releases reach buttons, and how the interface claims a
 * press so that the game behind it does not react. The fixture queues the pointer actions and the
 * host plays them frame by frame, so a test must step as many frames as its script needs before it
 * reads the result. Results are read from click counters, the selected object of the event system
 * and the input's over-interface flag. The last two are static state that outlives the single
 * click.
 */
using System.Numerics;

namespace TopBins.Platform.Tests.Ui;

public sealed class PointerTests
{
    /// <summary>
    /// The centre of the 100 x 100 box at (100, 100) that many of these tests use for their button.
    /// </summary>
    private static readonly Vector2 OnButton = new(150f, 150f);
    /// <summary>
    /// Clear of the buttons here, but inside the "Score" label of the test for presses over the
    /// interface.
    /// </summary>
    private static readonly Vector2 Elsewhere = new(900f, 500f);

    /// <summary>Reads, in Update, what the interface decided at frame start.</summary>
    private sealed class UpdateProbe : Component
    {
        public bool ClickedSeenInUpdate;
        public bool OverInterfaceSeenAtPress;
        public Func<bool> Clicked = () => false;

        protected internal override void Update()
        {
            // Sampled in the frame of the press alone, so the value shows that the decision had
            // been made before Update ran.
            if (Input.PointerDown) OverInterfaceSeenAtPress = Input.PointerOverInterface;
            if (Clicked()) ClickedSeenInUpdate = true;
        }
    }

    [Fact]
    public void AClickRunsTheHandlerOnceBeforeUpdateAndSelectsTheButton()
    {
        using var ui = new UiFixture();
        var button = ui.ButtonBox("Level (7)", new Vector2(100f, 100f), new Vector2(100f, 100f));
        // A label on the button takes the press for it when it is a raycast target.
        var label = ui.Box("Label", Vector2.Zero, new Vector2(100f, 100f), button.Transform).AddComponent<Text>();
        // The label covers the whole button and, as its child, lies on top, so the press lands on
        // the label and has to be passed up to the button.
        label.RaycastTarget = true;

        int clicks = 0;
        string? selectedInHandler = null;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            selectedInHandler = EventSystem.CurrentSelectedGameObject?.Name;
        });
        var probe = new GameObject("Probe").AddComponent<UpdateProbe>();
        // The delegate reads the counter at the time of the call, so it turns true as soon as the
        // handler has run.
        probe.Clicked = () => clicks > 0;

        ui.Press(OnButton);
        Assert.Equal(0, clicks);
        Assert.True(button.IsPressed);
        ui.Release();

        Assert.Equal(1, clicks);
        Assert.Equal("Level (7)", selectedInHandler);
        // Just one frame has run since the release was queued, so the probe can have seen the
        // click only if the handler ran before Update in that same frame.
        Assert.True(probe.ClickedSeenInUpdate);
        Assert.True(probe.OverInterfaceSeenAtPress);
        Assert.False(button.IsPressed);

        ui.Host.StepFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void OneHandlerOnManyButtonsReadsWhichWasPressed()
    {
        using var ui = new UiFixture();
        var chosen = new List<string>();
        for (int n = 1; n <= 3; n++)
        {
            var b = ui.ButtonBox($"Level ({n})", new Vector2(100f * n, 100f), new Vector2(90f, 90f));
            // The handler does not capture n; it depends on the pressed button being selected
            // before its handlers run. The buttons start at x = 100, 200 and 300 and are 90 wide,
            // so 250 hits the second and 150 the first.
            b.OnClick.AddListener(() => chosen.Add(EventSystem.CurrentSelectedGameObject!.Name));
        }
        ui.Click(new Vector2(250f, 150f));
        ui.Click(new Vector2(150f, 150f));
        Assert.Equal(new[] { "Level (2)", "Level (1)" }, chosen);
    }

    public enum Blocked { NotInteractable, ObjectInactive, ParentInactive, ComponentDisabled }

    [Theory]
    [InlineData(Blocked.NotInteractable, true)]
    [InlineData(Blocked.ObjectInactive, false)]
    [InlineData(Blocked.ParentInactive, false)]
    [InlineData(Blocked.ComponentDisabled, true)]
    public void ABlockedButtonIgnoresTheClick(Blocked how, bool stillCoversThePitch)
    {
        using var ui = new UiFixture();
        // The panel has a rectangle but no graphic, so it cannot cover the pitch by itself when
        // the button is hidden.
        var panel = ui.Box("Panel", Vector2.Zero, new Vector2(400f, 400f));
        var button = ui.ButtonBox("Button", new Vector2(100f, 100f), new Vector2(100f, 100f), panel.Transform);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        switch (how)
        {
            case Blocked.NotInteractable: button.Interactable = false; break;
            case Blocked.ObjectInactive: button.GameObject.SetActive(false); break;
            case Blocked.ParentInactive: panel.SetActive(false); break;
            // This disables the button component alone; its image stays visible and still takes
            // the press.
            case Blocked.ComponentDisabled: button.Enabled = false; break;
        }

        ui.Click(OnButton);

        Assert.Equal(0, clicks);
        Assert.Null(EventSystem.CurrentSelectedGameObject);
        // A visible but dead button still keeps its press off the pitch; a hidden one does not.
        Assert.Equal(stillCoversThePitch, Input.PointerOverInterface);
    }

    [Fact]
    public void OnlyAPressOnTheInterfaceCountsAsOverIt()
    {
        using var ui = new UiFixture();
        ui.ButtonBox("Button", new Vector2(100f, 100f), new Vector2(100f, 100f));
        ui.Box("Score", new Vector2(800f, 400f), new Vector2(300f, 200f)).AddComponent<Text>().Value = "10";

        ui.Press(OnButton);
        Assert.True(Input.PointerOverInterface);
        // Dragging off the button keeps the decision of the press.
        ui.Host.Script.DragTo(Elsewhere, 3);
        ui.Host.StepFrames(3);
        Assert.True(Input.PointerOverInterface);
        ui.Release();

        // The label is not a raycast target: a swipe that starts on it belongs to the pitch.
        ui.Host.Swipe(Elsewhere, Elsewhere + new Vector2(0f, 100f), 4);
        Assert.False(Input.PointerOverInterface);
        Assert.Null(EventSystem.CurrentSelectedGameObject);
    }

    [Fact]
    public void AReleaseAwayFromThePressedButtonDoesNotClick()
    {
        using var ui = new UiFixture();
        var a = ui.ButtonBox("A", new Vector2(100f, 100f), new Vector2(100f, 100f));
        var b = ui.ButtonBox("B", new Vector2(300f, 100f), new Vector2(100f, 100f));
        int clicksA = 0, clicksB = 0;
        a.OnClick.AddListener(() => clicksA++);
        b.OnClick.AddListener(() => clicksB++);

        // Press, three drag frames and release make the five frames stepped below. The press
        // starts on A and ends on B, and neither may click.
        ui.Host.Script.Press(OnButton).DragTo(new Vector2(350f, 150f), 3).Release();
        ui.Host.StepFrames(5);
        Assert.False(a.IsPressed);

        // The reverse case: a press that begins on empty space does not become a click by ending
        // on a button.
        ui.Host.Script.Press(Elsewhere).DragTo(OnButton, 3).Release();
        ui.Host.StepFrames(5);

        Assert.Equal(0, clicksA);
        Assert.Equal(0, clicksB);
    }

    public enum Stacking { LaterSibling, ChildOverParent, HigherSortOrderCreatedFirst, EqualSortOrderCreatedLater }

    [Theory]
    [InlineData(Stacking.LaterSibling)]
    [InlineData(Stacking.ChildOverParent)]
    [InlineData(Stacking.HigherSortOrderCreatedFirst)]
    [InlineData(Stacking.EqualSortOrderCreatedLater)]
    public void TheTopmostElementTakesThePress(Stacking stacking)
    {
        using var ui = new UiFixture();
        Button bottom, top;
        Vector2 at = new(150f, 150f), size = new(200f, 200f), corner = new(50f, 50f);
        switch (stacking)
        {
            case Stacking.LaterSibling:
                bottom = ui.ButtonBox("Bottom", corner, size);
                top = ui.ButtonBox("Top", corner, size);
                break;
            case Stacking.ChildOverParent:
                bottom = ui.ButtonBox("Bottom", corner, size);
                // The corner is relative to the parent, so the child spans 100 to 200 on screen
                // and contains the click point (150, 150).
                top = ui.ButtonBox("Top", new Vector2(50f, 50f), new Vector2(100f, 100f), bottom.Transform);
                break;
            case Stacking.HigherSortOrderCreatedFirst:
            {
                var high = ui.NewCanvas("High", sortOrder: 5);
                // Made before the bottom button, so creation order alone would put it underneath;
                // the canvas's sort order of 5 against 0 has to win.
                top = ui.ButtonBox("Top", corner, size, high.Transform);
                bottom = ui.ButtonBox("Bottom", corner, size);
                break;
            }
            // Handles the equal sort order case. It is the default branch so that the compiler
            // sees both buttons assigned on every path.
            default:
            {
                bottom = ui.ButtonBox("Bottom", corner, size);
                var later = ui.NewCanvas("Later");
                top = ui.ButtonBox("Top", corner, size, later.Transform);
                break;
            }
        }
        int bottomClicks = 0, topClicks = 0;
        bottom.OnClick.AddListener(() => bottomClicks++);
        top.OnClick.AddListener(() => topClicks++);

        ui.Click(at);

        // The zero matters most for the child case: a press taken by a child button must not click
        // its parent button too.
        Assert.Equal((0, 1), (bottomClicks, topClicks));
        Assert.Same(top.GameObject, EventSystem.CurrentSelectedGameObject);

        // Once the top one is hidden, the one beneath answers.
        top.GameObject.SetActive(false);
        ui.Click(at);
        Assert.Equal((1, 1), (bottomClicks, topClicks));
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheNextStillRuns()
    {
        using var ui = new UiFixture();
        Log.Clear();
        var button = ui.ButtonBox("Button", new Vector2(100f, 100f), new Vector2(100f, 100f));
        bool secondRan = false;
        // The failing handler is added first, so the second can run only if the exception is
        // caught for each handler separately.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => secondRan = true);

        ui.Click(OnButton);

        Assert.True(secondRan);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
    }
}
