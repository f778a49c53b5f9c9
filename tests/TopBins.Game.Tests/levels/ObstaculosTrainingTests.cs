/*
 * Drives the training ground's obstacle editor by calling its button handlers and checks what is
 * placed, which panels stay open and when the popup goes. The constructor replaces the templates
 * with simple ones, registers BuildScene under the training scene's name, loads it and steps one
 * frame. Tests call handlers directly or by name through Press, then read the result with Placed,
 * OnSlots and Shown. The editor's instance field holds the last placed object, and the sheet
 * handlers depend on it. Dispose puts the earlier templates back.
 */
using TopBins.Platform;

namespace TopBins.Game.Tests.Levels;

/// <summary>
/// The editor on a bare scene: the ball's pivot, the four panels, the popup and stand-in templates
/// (each an object named after itself; the sheet with its two groups of eight parts, group 0
/// closed and group 1 open until a slot is switched on).
/// </summary>
public sealed class ObstaculosTrainingTests : IDisposable
{
    private static readonly string[] Templates =
    {
        "Barrera_1_1", "Barrera_1_2", "Barrera_1_3", "Barrera_2_1", "Barrera_2_2", "Barrera_2_3", "Barrera_2_4",
        "Barrera_3_1", "Barrera_3_2", "Barrera_3_3", "Barrera_4_1", "Barrera_4_2", "Barrera_4_3",
        "Barrera_Porteria_0_1", "Barrera_Porteria_1_0", "Barrera_Porteria_1_1", TemplateNames.Lonas,
    };

    private const string Scene = SceneNames.GameSceneTraining;

    /// <summary>
    /// A frame lasts 0.05 s, so the popup's one second is 20 frames and the timing test can check
    /// 0.1 s either side of an end.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.05f);
    /// <summary>
    /// Keeps what each template name held before the test, with null for a name that held nothing.
    /// </summary>
    private readonly Dictionary<string, object?> _previous = new();
    /// <summary>
    /// BuildScene assigns this and the objects below on each load, so after a reload they belong to
    /// the new scene and not to the one that was left.
    /// </summary>
    private ObstaculosTraining _editor = null!;
    private GameObject _pivot = null!, _main = null!, _barriers = null!, _boards = null!, _sheets = null!, _ok = null!;

    public ObstaculosTrainingTests()
    {
        // The log is static and several tests require it to be empty or to hold a single error, so
        // entries from earlier tests must go first.
        Log.Clear();
        foreach (string name in Templates)
        {
            // The old item has to be read before the registration below replaces it under the same
            // name.
            _previous[name] = Resources.Contains(name) ? Resources.Load<object>(name) : null;
            Resources.RegisterTemplate(name, () =>
            {
                var root = new GameObject(name);
                if (name != TemplateNames.Lonas) return root;
                for (int group = 0; group < 2; group++)
                {
                    var g = new GameObject("group" + group, root.Transform);
                    for (int k = 0; k < 8; k++) new GameObject($"part{group}_{k}", g.Transform).SetActive(group == 1);
                }
                return root;
            });
        }
        SceneManager.Register(Scene, BuildScene);
        _host.LoadScene(Scene);
        _host.Step();
    }

    private void BuildScene()
    {
        _pivot = new GameObject(ObjectNames.BallParent);
        _main = new GameObject("principalPanel");
        _barriers = new GameObject("panelBarrier");
        _boards = new GameObject("panelObstacle");
        _sheets = new GameObject("panelWall");
        _ok = new GameObject("ok");
        // The popup starts hidden, so finding it active later proves that a handler showed it.
        _ok.SetActive(false);
        _editor = new GameObject("Editor").AddComponent<ObstaculosTraining>();
        _editor.principalPanel = _main;
        _editor.panelBarrier = _barriers;
        _editor.panelObstacle = _boards;
        _editor.panelWall = _sheets;
        _editor.ok = _ok;
    }

    public void Dispose()
    {
        // The earlier items are registered only after the host is gone, so that its clean-up
        // cannot take them away again. Names that held nothing before are skipped.
        _host.Dispose();
        foreach (var (name, item) in _previous)
            if (item != null) Resources.Register(name, item);
    }

    /// <summary>What stands now, in creation order, with parents.</summary>
    private (string Name, string? Parent)[] Placed()
    {
        // A frame is stepped first so that an object the editor has just destroyed is no longer
        // listed. Each call therefore also moves the popup's time on by 0.05 s.
        _host.Step();
        return _host.Engine.Objects.Where(o => Templates.Contains(o.Name)).Select(o => (o.Name, o.Transform.Parent?.Name)).ToArray();
    }

    /// <summary>The sheet's switched-on slots; every part of group 1 is open exactly where group 0 is not.</summary>
    private static int[] OnSlots(GameObject sheet)
    {
        var on = Enumerable.Range(0, 8).Where(k => sheet.Transform.GetChild(0).GetChild(k).GameObject.ActiveSelf).ToArray();
        Assert.Equal(on, Enumerable.Range(0, 8).Where(k => !sheet.Transform.GetChild(1).GetChild(k).GameObject.ActiveSelf));
        return on;
    }

    /// <summary>
    /// The order is main, barriers, boards, sheets. The panel number in Creations is an index into
    /// this array, so the two must change together.
    /// </summary>
    private bool[] Shown() => new[] { _main, _barriers, _boards, _sheets }.Select(p => p.ActiveSelf).ToArray();

    public static TheoryData<string, string, bool, int> Creations() => new()
    {
        // handler, template, under the pivot, panel it hides (1 barriers, 2 boards, 3 sheets)
        { nameof(ObstaculosTraining.obstaculo1_1), "Barrera_1_1", true, 1 },
        { nameof(ObstaculosTraining.obstaculo1_2), "Barrera_1_2", true, 1 },
        { nameof(ObstaculosTraining.obstaculo1_3), "Barrera_1_3", true, 1 },
        { nameof(ObstaculosTraining.obstaculo2_1), "Barrera_2_1", true, 1 },
        { nameof(ObstaculosTraining.obstaculo2_2), "Barrera_2_2", true, 1 },
        { nameof(ObstaculosTraining.obstaculo2_3), "Barrera_2_3", true, 1 },
        { nameof(ObstaculosTraining.obstaculo2_4), "Barrera_2_4", true, 1 },
        { nameof(ObstaculosTraining.obstaculo3_1), "Barrera_3_1", true, 1 },
        { nameof(ObstaculosTraining.obstaculo3_2), "Barrera_3_2", true, 1 },
        { nameof(ObstaculosTraining.obstaculo3_3), "Barrera_3_3", true, 1 },
        { nameof(ObstaculosTraining.obstaculo4_1), "Barrera_4_1", true, 1 },
        { nameof(ObstaculosTraining.obstaculo4_2), "Barrera_4_2", true, 1 },
        { nameof(ObstaculosTraining.obstaculo4_3), "Barrera_4_3", true, 1 },
        { nameof(ObstaculosTraining.barrera0_1), "Barrera_Porteria_0_1", false, 2 },
        { nameof(ObstaculosTraining.barrera1_0), "Barrera_Porteria_1_0", false, 2 },
        { nameof(ObstaculosTraining.barrera1_1), "Barrera_Porteria_1_1", false, 2 },
        { nameof(ObstaculosTraining.lona0_0), TemplateNames.Lonas, false, 3 },
        { nameof(ObstaculosTraining.lona0_1), TemplateNames.Lonas, false, 3 },
        { nameof(ObstaculosTraining.lona0_2), TemplateNames.Lonas, false, 3 },
        { nameof(ObstaculosTraining.lona0_3), TemplateNames.Lonas, false, 3 },
        { nameof(ObstaculosTraining.lona1_0), TemplateNames.Lonas, false, 3 },
        { nameof(ObstaculosTraining.lona1_1), TemplateNames.Lonas, false, 3 },
        { nameof(ObstaculosTraining.lona1_2), TemplateNames.Lonas, false, 3 },
        { nameof(ObstaculosTraining.lona1_3), TemplateNames.Lonas, false, 3 },
    };

    /// <summary>
    /// The handler is found by reflection, so it must be public and have no overloads. An exception
    /// thrown inside it arrives wrapped in a TargetInvocationException.
    /// </summary>
    private void Press(string handler) => typeof(ObstaculosTraining).GetMethod(handler)!.Invoke(_editor, null);

    [Theory]
    [MemberData(nameof(Creations))]
    public void EachCreationPlacesItsTemplateClosesItsPanelsAndShowsThePopup(string handler, string template, bool underPivot, int panel)
    {
        // Only the handler's own panel and the main panel close; the others keep their state.
        var expected = new[] { false, true, true, true };
        // A sheet handler has panel 3, so the expected state is main hidden, barriers and boards
        // shown, sheets hidden.
        expected[panel] = false;

        Press(handler);

        var made = Assert.Single(Placed());
        Assert.Equal((template, underPivot ? ObjectNames.BallParent : null), made);
        Assert.Equal(template, _editor.instance!.Name);
        Assert.Equal(expected, Shown());
        Assert.True(_ok.ActiveSelf);
        if (template == TemplateNames.Lonas)
        {
            // Row R, column C of the handler's name is slot 4R + C.
            int slot = 4 * (handler[^3] - '0') + (handler[^1] - '0');
            // For lona1_2 the third character from the end is 1 and the last is 2, so the slot is
            // 4 * 1 + 2 = 6, and it must be the only one on.
            Assert.Equal(new[] { slot }, OnSlots(_editor.instance));
        }
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void TheEditorKeepsTheBallPivotFromTheScene() => Assert.Same(_pivot.Transform, _editor.papi);

    [Fact]
    public void BarriersAndBoardsPileUpUnderTheirParents()
    {
        // Neither barriers nor goal obstacles remove what stands, so the same barrier can be
        // placed twice and the list keeps the order of the calls.
        _editor.obstaculo1_1();
        _editor.barrera1_1();
        _editor.obstaculo1_1();

        Assert.Equal(new (string, string?)[] { ("Barrera_1_1", ObjectNames.BallParent), ("Barrera_Porteria_1_1", null), ("Barrera_1_1", ObjectNames.BallParent) }, Placed());
    }

    [Theory]
    [InlineData(nameof(ObstaculosTraining.obstaculo2_3))]
    [InlineData(nameof(ObstaculosTraining.barrera0_1))]
    public void ACanvasChoiceRemovesWhateverWasPlacedLastAndOnlyThat(string last)
    {
        _editor.obstaculo1_1();
        Press(last);

        // A sheet handler destroys the object in instance, whatever its kind. Only the latest
        // placement is held there, so the first barrier survives.
        _editor.lona0_0();

        var made = Placed();
        Assert.Equal(new (string, string?)[] { ("Barrera_1_1", ObjectNames.BallParent), (TemplateNames.Lonas, null) }, made);
        Assert.Equal(new[] { 0 }, OnSlots(_editor.instance!));
    }

    [Fact]
    public void AnotherCanvasChoiceReplacesTheSheetByOneWithOnlyTheNewSlot()
    {
        _editor.lona0_2();
        // The second choice builds a new sheet instead of switching a slot on the old one. That is
        // why slot 2 is off again and only 4 * 1 + 1 = 5 is on.
        _editor.lona1_1();

        Assert.Equal(new (string, string?)[] { (TemplateNames.Lonas, null) }, Placed());
        Assert.Equal(new[] { 5 }, OnSlots(_editor.instance!));
    }

    [Fact]
    public void ACanvasChoiceFirstDestroysNothing()
    {
        // With nothing placed yet, instance is null and there is nothing to destroy. The total
        // must grow by exactly 19, with inactive parts counted too.
        int before = _host.Engine.Objects.Count();
        _editor.lona1_3();
        _host.Step();

        Assert.Equal(new[] { 7 }, OnSlots(_editor.instance!));
        // The sheet and its two groups of eight parts came; nothing of the scene went.
        Assert.Equal(before + 1 + 2 + 16, _host.Engine.Objects.Count());
    }

    [Fact]
    public void EachPlacementHidesThePopupOneSecondAfterItsOwnStart()
    {
        // Each placement runs its own one-second sequence and a later one does not cancel it. The
        // first starts at 0 s and ends at 1.0 s, the second runs from 0.5 s to 1.5 s. The checks
        // at 0.9 s and 1.1 s lie on either side of the first end.
        _editor.obstaculo1_1();
        _host.RunFor(0.5f);
        _editor.obstaculo1_2();
        _host.RunFor(0.4f);
        Assert.True(_ok.ActiveSelf);

        // The first sequence hides it although the second showed it again.
        _host.RunFor(0.2f);
        Assert.False(_ok.ActiveSelf);

        // Shown again at 1.1 s, it goes at 1.5 s with the second placement's sequence.
        _editor.lona0_0();
        Assert.True(_ok.ActiveSelf);
        // This reaches 1.4 s and the next run 1.6 s. The sheet's own sequence would end only at
        // 2.1 s, so the popup's going by 1.6 s is the second placement's doing.
        _host.RunFor(0.3f);
        Assert.True(_ok.ActiveSelf);
        _host.RunFor(0.2f);
        Assert.False(_ok.ActiveSelf);
    }

    [Theory]
    // handler, then main, barriers, boards, sheets shown, starting from all four shown or all hidden
    [InlineData(nameof(ObstaculosTraining.activePrincipalPanel), false, true, false, false, false)]
    [InlineData(nameof(ObstaculosTraining.deactivePrincipalPanel), true, false, true, true, true)]
    [InlineData(nameof(ObstaculosTraining.activePanelBarrier), false, false, true, false, false)]
    [InlineData(nameof(ObstaculosTraining.deactivePanelBarrier), true, true, false, true, true)]
    [InlineData(nameof(ObstaculosTraining.activePanelObstacle), false, false, false, true, false)]
    [InlineData(nameof(ObstaculosTraining.deactivePanelObstacle), true, true, true, false, true)]
    [InlineData(nameof(ObstaculosTraining.activePanelWall), false, false, false, false, true)]
    [InlineData(nameof(ObstaculosTraining.deactivePanelWall), true, true, true, true, false)]
    public void PanelHandlersShowOnePanelAndHideTheOther(string handler, bool allShown, params bool[] after)
    {
        // Each handler starts from the state opposite to the one it sets, so its effect on its own
        // panel shows, and the other three must keep theirs. From all hidden, activePanelBarrier
        // shows the barriers alone. The popup belongs to placements and must stay hidden.
        foreach (var panel in new[] { _main, _barriers, _boards, _sheets }) panel.SetActive(allShown);
        Press(handler);
        Assert.Equal(after, Shown());
        Assert.False(_ok.ActiveSelf);
    }

    [Fact]
    public void ReloadStartsTheSceneAfreshWithNothingPlaced()
    {
        _editor.obstaculo2_3();
        _editor.lona0_0();
        _editor.barrera1_0();

        // When the scene is reloaded, the sheet and the goal obstacle go although they have no
        // parent in it. The one editor found afterwards is the new one, whose instance is still
        // null.
        _editor.reload();
        _host.Step();

        Assert.Equal(Scene, SceneManager.ActiveSceneName);
        Assert.Empty(Placed());
        Assert.Null(Assert.Single(GameObject.FindObjectsOfType<ObstaculosTraining>()).instance);
    }

    [Fact]
    public void AMissingSheetTemplateIsLoggedAndCostsNothingPlaced()
    {
        _editor.obstaculo1_1();
        _host.Step();
        var barrier = _editor.instance;
        // A plain string under the sheet's name makes the lookup find something that cannot be
        // built as a template.
        Resources.Register(TemplateNames.Lonas, "not a template");
        _editor.activePrincipalPanel();
        _editor.activePanelWall();

        _editor.lona0_0();

        // A failed creation must come before anything is destroyed or closed: the barrier stays
        // both in the scene and in instance, and the sheets panel remains open for another choice.
        Assert.Same(barrier, _editor.instance);
        Assert.Equal(new (string, string?)[] { ("Barrera_1_1", ObjectNames.BallParent) }, Placed());
        Assert.True(_sheets.ActiveSelf);
        Assert.Contains(TemplateNames.Lonas, Assert.Single(Log.Entries, e => e.Level == LogLevel.Error).Text);
    }

    [Fact]
    public void WithoutTheBallPivotBarriersStillGoInAndTheSceneSaysWhy()
    {
        // This scene has neither pivot nor panels nor popup, so the handler also has to work with
        // those fields unset. The lambda assigns _editor again, because the one from the
        // constructor's scene is gone after the load.
        SceneManager.Register(Scene, () => _editor = new GameObject("Editor").AddComponent<ObstaculosTraining>());
        _host.LoadScene(Scene);
        _host.Step();

        _editor.obstaculo1_1();

        // Without a pivot the barrier is placed at the scene root, and the single error names the
        // missing object.
        Assert.Equal(new (string, string?)[] { ("Barrera_1_1", null) }, Placed());
        Assert.Contains(ObjectNames.BallParent, Assert.Single(Log.Entries, e => e.Level == LogLevel.Error).Text);
    }
}
