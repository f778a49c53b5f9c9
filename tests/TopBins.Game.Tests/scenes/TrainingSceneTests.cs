/*
 * Drives the training ground through a scripted player in a headless host and checks what stands
 * on the field, what the interface shows and which scene is active. Each test owns one
 * TrainingRun, whose steps advance the frames; state is read between steps from the live scene,
 * the stored preferences and the shared log. VisitUpToTheKick holds the common opening of a visit
 * and hands the run, still open, to its caller, which must dispose it.
 */
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Game.Tests.Scenes;

/// <summary>The training ground as built: its budget, its interface and the scripted visit of a player.</summary>
public sealed class TrainingSceneTests
{
    /// <summary>
    /// Takes in what has been logged at error level since the log was last cleared, which is why
    /// two of the visits clear it once their start-up is over.
    /// </summary>
    private static string[] Errors() => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();

    /// <summary>
    /// Searched for again on each read, so after a reload it gives the new scene's component and
    /// not the destroyed one.
    /// </summary>
    private static ObstaculosTraining Editor => GameObject.FindObjectOfType<ObstaculosTraining>()!;

    [Fact]
    public void AfterALevelTheGroundHasAnEndlessBudgetNoLevelObstaclesAndNoLevelPanels()
    {
        // Level 44 has a sheet and goal boards; the player comes from it through the menu.
        using var run = new TrainingRun(SceneNames.GameScene);
        // Creating the run wiped the preferences and loaded the scene, so the level is stored only
        // now and the scene loaded a second time to be built as level 44.
        Prefs.SetInt(ProgressKeys.Nivel, 44);
        Prefs.SetInt(ProgressKeys.Publicidad, 1); // no loading cover over the level's buttons
        run.Host.LoadScene(SceneNames.GameScene);
        run.Wait(2);
        run.Press("Volver");
        run.Wait(2);
        Log.Clear();
        run.Press("Entrenamiento");
        run.Wait(20);
        Assert.Equal(TrainingScene.Name, SceneManager.ActiveSceneName);

        // Nothing may survive from level 44: neither its obstacles nor the components that run a
        // level.
        Assert.Empty(run.Obstacles());
        Assert.Null(GameObject.FindObjectOfType<CanvasGameControl>());
        Assert.Null(GameObject.FindObjectOfType<ObstaculosScript>());
        Assert.Same(GameObject.Find(ObjectNames.BallParent)!.Transform, Editor.papi);
        // Find passes over inactive objects, so null here means hidden, not missing.
        Assert.All(new[] { "principalPanel", "panelBarrier", "panelObstacle", "panelWall", "ok" }, p => Assert.Null(GameObject.Find(p)));
        // A million balls, counted down as in a level, but shown as the endless sign.
        var counter = GameObject.Find("numTiros")!.GetComponent<Text>()!;
        Assert.Equal("\u221E", counter.Value);
        Assert.Equal(LevelRules.TrainingBudget, BallTarget.share!.numTiros);

        // The 240 frames after the release give the shot time to reach its verdict, on which the
        // count of balls depends.
        run.Kick(0f, 1f, 240);

        Assert.Single(run.Verdicts);
        Assert.Equal(LevelRules.TrainingBudget - 1, BallTarget.share!.numTiros);
        Assert.Equal("\u221E", counter.Value);
        Assert.Empty(Errors());
    }

    [Fact]
    public void EachPictureButtonShowsItsOwnObstacleAndPlacesIt()
    {
        using var run = new TrainingRun(TrainingScene.Name);
        run.Wait(2);
        // The panels start hidden, hence the search that includes inactive objects.
        var panels = new[] { "panelBarrier", "panelObstacle", "panelWall" }.Select(GameObject.FindIncludingInactive).ToArray();
        var buttons = panels.SelectMany(p => p!.Transform.Children.Select(c => c.GameObject))
            .Where(b => b.GetComponent<Button>() != null && !b.Name.StartsWith("deactive", StringComparison.Ordinal)).ToArray();
        Assert.Equal(13 + 3 + 8, buttons.Length);
        // Pictures are compared as sprites: as many distinct ones as buttons means no two buttons
        // show the same obstacle.
        var pictures = buttons.Select(b => b.Transform.Find("Dibujo")!.GameObject.GetComponent<Image>()!.Sprite).ToArray();
        Assert.All(pictures, Assert.NotNull);
        Assert.Equal(pictures.Length, pictures.Distinct().Count());

        foreach (var button in buttons)
        {
            // obstaculoN_M adds "Barrera_N_M", barreraL_R "Barrera_Porteria_L_R", lonaR_C the sheet with slot 4R + C.
            string suffix = button.Name[^3..];
            string expected = button.Name.StartsWith("obstaculo", StringComparison.Ordinal) ? TemplateNames.BarrierPrefix + suffix + "@pivot"
                : button.Name.StartsWith("barrera", StringComparison.Ordinal) ? TemplateNames.GoalBoardsPrefix + suffix
                : $"Lonas[{4 * (suffix[0] - '0') + (suffix[2] - '0')}]";
            // The handler is invoked directly, without a pointer, so the panel is opened by hand
            // first; otherwise the check that placing closes it would pass on a panel that was
            // never open.
            button.Transform.Parent!.GameObject.SetActive(true);
            button.GetComponent<Button>()!.OnClick.Invoke();
            run.Wait(1);
            // Obstacles are listed in creation order, so the last entry is the one just placed,
            // whatever remains from earlier turns of the loop.
            Assert.Equal(expected, run.Obstacles()[^1]);
            Assert.False(button.Transform.Parent.GameObject.ActiveSelf);
        }
        Assert.Empty(Errors());
    }

    [Fact]
    public void TheBackKeyClosesTheOpenPanelFirstThenLeavesForTheLevelMenu()
    {
        using var run = new TrainingRun(TrainingScene.Name);
        run.Wait(2);
        run.Press(nameof(ObstaculosTraining.activePrincipalPanel));
        run.Press(nameof(ObstaculosTraining.activePanelWall));

        // One layer goes per key press: the wall panel, then the main panel, and only the third
        // press leaves the scene. The two frames let each press take effect.
        run.Play("key Escape\nwait 2\n");
        Assert.NotNull(GameObject.Find("principalPanel"));
        Assert.Null(GameObject.Find("panelWall"));
        run.Play("key Escape\nwait 2\n");
        Assert.Null(GameObject.Find("principalPanel"));
        Assert.Equal(TrainingScene.Name, SceneManager.ActiveSceneName);
        run.Play("key Escape\nwait 2\n");
        Assert.Equal(SceneNames.MenuNiveles, SceneManager.ActiveSceneName);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void AVisitPlacesTwoBarriersSwapsTheLastForASheetScoresReloadsAndGoesBack(int width, int height)
    {
        // The snapshots show the rule for placing: a second obstacle joins the first, while the
        // third and fourth each take the place of the latest one, so the first barrier stays
        // throughout.
        using var run = VisitUpToTheKick(width, height, out var seen);
        Assert.Equal(new[]
        {
            "Barrera_2_3@pivot",
            "Barrera_2_3@pivot Barrera_2_3@pivot",
            "Barrera_2_3@pivot Lonas[0]",
            "Barrera_2_3@pivot Lonas[5]",
        }, seen);

        // The open top-left corner, clear of the barrier on the right and of the closed low slot.
        run.Kick(-3.2f, 2.15f, 200);
        Assert.Equal((true, Area.CornerLeft), Assert.Single(run.Verdicts));

        // Reloading starts the ground afresh: no obstacles, no remembered placement, and the ball
        // just kicked is back in the budget.
        run.Press(nameof(ObstaculosTraining.reload));
        run.Wait(10);
        Assert.Equal(TrainingScene.Name, SceneManager.ActiveSceneName);
        Assert.Empty(run.Obstacles());
        Assert.Null(Editor.instance);
        Assert.Equal(LevelRules.TrainingBudget, BallTarget.share!.numTiros);

        run.Press(nameof(TrainingExit.volverPulsado));
        run.Wait(10);
        Assert.Equal(SceneNames.MenuNiveles, SceneManager.ActiveSceneName);
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Enters the ground from the level menu and places "Barrera_2_3" twice, then canvas slot 0,
    /// then slot 5, noting what stands after each placement.
    /// </summary>
    internal static TrainingRun VisitUpToTheKick(int width, int height, out List<string> seen)
    {
        var run = new TrainingRun(SceneNames.MenuNiveles, width, height);
        // Drops what start-up logged, so the caller's error check covers the visit alone.
        Log.Clear();
        seen = new List<string>();
        run.Wait(20);
        run.Press("Entrenamiento");
        run.Wait(20);
        Assert.Equal(TrainingScene.Name, SceneManager.ActiveSceneName);
        run.Place(nameof(ObstaculosTraining.activePanelBarrier), nameof(ObstaculosTraining.obstaculo2_3));
        seen.Add(string.Join(" ", run.Obstacles()));
        run.Place(nameof(ObstaculosTraining.activePanelBarrier), nameof(ObstaculosTraining.obstaculo2_3));
        seen.Add(string.Join(" ", run.Obstacles()));
        run.Place(nameof(ObstaculosTraining.activePanelWall), nameof(ObstaculosTraining.lona0_0));
        seen.Add(string.Join(" ", run.Obstacles()));
        // Row 1, column 1 of the sheet, which Obstacles reports as slot 5.
        run.Place(nameof(ObstaculosTraining.activePanelWall), nameof(ObstaculosTraining.lona1_1));
        seen.Add(string.Join(" ", run.Obstacles()));
        return run;
    }
}
