/*
 * Checks which obstacles a stored level creates when the game scene loads, with their order,
 * parents and sheet slots. The constructor registers simple templates and a scene builder, and
 * both must be in place before Build stores a level, loads the scene and lists what was made. The
 * tests compare that list with LevelRules or with a row written out by hand. ClosedSlots reads the
 * sheet's state from the scene that Build loaded last.
 */
using TopBins.Platform;

namespace TopBins.Game.Tests.Levels;

public sealed class ObstacleLayoutTests : IDisposable
{
    /// <summary>
    /// Membership here also decides the expected parent: barriers hang under the ball's pivot,
    /// while goal obstacles and the sheet stay at the scene root.
    /// </summary>
    private static readonly string[] Barriers =
    {
        "Barrera_1_1", "Barrera_1_2", "Barrera_1_3", "Barrera_2_1", "Barrera_2_2", "Barrera_2_3", "Barrera_2_4",
        "Barrera_3_1", "Barrera_3_2", "Barrera_3_3", "Barrera_4_1", "Barrera_4_2", "Barrera_4_3",
    };

    private static readonly string[] GoalObstacles = { "Barrera_Porteria_0_1", "Barrera_Porteria_1_0", "Barrera_Porteria_1_1" };

    /// <summary>
    /// This must stay below the two arrays it joins, because static fields are initialised in the
    /// order they are written. It also serves as the filter in Build, so the pivot and the sheet's
    /// groups and parts are left out of the results.
    /// </summary>
    private static readonly string[] AllNames = Barriers.Concat(GoalObstacles).Append(TemplateNames.Lonas).ToArray();

    private readonly HeadlessHost _host = new();
    private GameObject _ballParent = null!;

    public ObstacleLayoutTests()
    {
        // Stand-in templates: each builds an object named after itself; the sheet has two groups of
        // eight parts, group 0 closed and group 1 open until a slot is switched on.
        foreach (string name in AllNames)
        {
            // The lambda runs once for each object created, and each one captures its own name
            // from the loop.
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
        SceneManager.Register(SceneNames.GameScene, () =>
        {
            // The pivot is made before the obstacle script, so that it exists when barriers need a
            // parent.
            _ballParent = new GameObject(ObjectNames.BallParent);
            // As the level's builder does: the stored level, read once, handed to the obstacles.
            new GameObject("Obstaculos").AddComponent<ObstaculosScript>().nivel_actual = LevelProgress.Nivel;
        });
    }

    // The stand-ins go with the rest of the registered resources once each test ends.
    public void Dispose() => _host.Dispose();

    /// <summary>Loads the level and returns what it created, in creation order, with parents.</summary>
    private (string Name, string? Parent)[] Build(int? nivel)
    {
        // With null the key is left unwritten, which tests a player who has no stored level.
        if (nivel is int n) Prefs.SetInt(ProgressKeys.Nivel, n);
        _host.LoadScene(SceneNames.GameScene);
        _host.StepFrames(1);
        // The parent's name is null for an object at the scene root, which is how the tests
        // recognise one.
        return _host.Engine.Objects.Where(o => AllNames.Contains(o.Name))
            .Select(o => (o.Name, o.Transform.Parent?.Name)).ToArray();
    }

    /// <summary>
    /// A slot is closed when its part in group 0 is active, and group 1 must show exactly the other
    /// slots. With slots 0 and 4 closed, the open ones have to be 1, 2, 3, 5, 6 and 7. Except keeps
    /// the order of the range, so the two lists can be compared directly.
    /// </summary>
    private static int[] ClosedSlots()
    {
        var sheet = GameObject.Find(TemplateNames.Lonas)!.Transform;
        var closed = Enumerable.Range(0, 8).Where(k => sheet.GetChild(0).GetChild(k).GameObject.ActiveSelf).ToArray();
        var open = Enumerable.Range(0, 8).Where(k => sheet.GetChild(1).GetChild(k).GameObject.ActiveSelf).ToArray();
        Assert.Equal(Enumerable.Range(0, 8).Except(closed), open);
        return closed;
    }

    /// <summary>
    /// Both sides are sorted, so order does not matter, but a name missing, added or listed twice
    /// on one side fails.
    /// </summary>
    [Fact]
    public void TheTableUsesExactlyTheThirteenBarriersThreeGoalObstaclesAndTheSheet() =>
        Assert.Equal(AllNames.Order(), LevelRules.AllTemplateNames.Order());

    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    [InlineData(5)]
    public void LevelsWithoutObstaclesCreateNothing(int? nivel)
    {
        Assert.Empty(Build(nivel));
        Assert.Empty(Log.Entries);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-30, 1)]
    [InlineData(51, 50)]
    [InlineData(int.MaxValue, 50)]
    public void AStoredLevelOutsideTheTableBuildsTheNearestLevel(int nivel, int built)
    {
        // Levels below 1 build as level 1, which has no obstacles, and levels above 50 build as
        // level 50. Either way exactly one log entry must name the stored key.
        Assert.Equal(LevelRules.Layout(built).TemplateNames, Build(nivel).Select(m => m.Name));
        Assert.Contains($"\"{ProgressKeys.Nivel}\"", Assert.Single(Log.Entries).Text);
    }

    // Every level's row of the game's description: the sheet first, then the goal obstacle, then
    // the barriers. Levels 30 and 38, and 14 and 41, are twins; "Barrera_2_4" is level 42's alone.
    [Theory]
    [InlineData(6, "", "Barrera_1_1")]
    [InlineData(7, "", "Barrera_1_2")]
    [InlineData(8, "", "Barrera_1_3")]
    [InlineData(9, "", "Barrera_1_1", "Barrera_1_2")]
    [InlineData(10, "", "Barrera_1_1", "Barrera_1_3")]
    [InlineData(11, "", "Barrera_2_1")]
    [InlineData(12, "", "Barrera_2_2")]
    [InlineData(13, "", "Barrera_2_3")]
    [InlineData(14, "", "Barrera_2_1", "Barrera_2_2")]
    [InlineData(15, "", "Barrera_2_1", "Barrera_2_3")]
    [InlineData(16, "", "Barrera_3_1")]
    [InlineData(17, "", "Barrera_3_2")]
    [InlineData(18, "", "Barrera_3_3")]
    [InlineData(19, "", "Barrera_3_1", "Barrera_3_2")]
    [InlineData(20, "", "Barrera_3_1", "Barrera_3_3")]
    [InlineData(21, "", "Barrera_4_1")]
    [InlineData(22, "", "Barrera_4_2")]
    [InlineData(23, "", "Barrera_4_3")]
    [InlineData(24, "", "Barrera_1_2", "Barrera_3_3")]
    [InlineData(25, "", "Barrera_1_3", "Barrera_3_2")]
    [InlineData(26, "", "Barrera_Porteria_0_1")]
    [InlineData(27, "", "Barrera_Porteria_1_0")]
    [InlineData(28, "", "Barrera_Porteria_1_1")]
    [InlineData(29, "", "Barrera_2_2", "Barrera_2_3")]
    [InlineData(30, "", "Barrera_Porteria_1_0", "Barrera_3_2")]
    [InlineData(31, "0 1 2 3", "Lonas")]
    [InlineData(32, "4 5 6 7", "Lonas")]
    [InlineData(33, "0 4", "Lonas")] // the first column of both rows
    [InlineData(34, "3 7", "Lonas")]
    [InlineData(35, "1 2 4 7", "Lonas")]
    [InlineData(36, "", "Barrera_Porteria_1_0", "Barrera_2_2")]
    [InlineData(37, "", "Barrera_Porteria_0_1", "Barrera_2_3")]
    [InlineData(38, "", "Barrera_Porteria_1_0", "Barrera_3_2")]
    [InlineData(39, "", "Barrera_Porteria_0_1", "Barrera_3_3")]
    [InlineData(40, "", "Barrera_Porteria_1_1", "Barrera_2_1")]
    [InlineData(41, "", "Barrera_2_1", "Barrera_2_2")]
    [InlineData(42, "", "Barrera_2_4", "Barrera_2_3")]
    [InlineData(43, "", "Barrera_3_3", "Barrera_3_1")]
    [InlineData(44, "0 1 2 3 4 7", "Lonas", "Barrera_Porteria_1_1")]
    [InlineData(45, "0 1 2 3 4 7", "Lonas", "Barrera_2_1", "Barrera_2_2")]
    [InlineData(46, "0 1 2 3", "Lonas", "Barrera_Porteria_1_0")]
    [InlineData(47, "0 3 5 6", "Lonas", "Barrera_Porteria_0_1")]
    [InlineData(48, "0 3 4 7", "Lonas", "Barrera_Porteria_1_1")]
    [InlineData(49, "0 3", "Lonas", "Barrera_Porteria_1_0", "Barrera_4_2")]
    [InlineData(50, "0 3", "Lonas", "Barrera_Porteria_0_1", "Barrera_4_3")]
    public void ALevelCreatesItsRowSheetFirstThenGoalObstacleThenBarriers(int nivel, string slots, params string[] names)
    {
        var made = Build(nivel);

        Assert.Equal(names, made.Select(m => m.Name));
        Assert.All(made, m => Assert.Equal(Barriers.Contains(m.Name) ? ObjectNames.BallParent : null, m.Parent));
        // Rows without slots have no sheet, and ClosedSlots needs one, so it is called only where
        // slots are listed. Level 33's "0 4" becomes the numbers 0 and 4.
        if (slots.Length > 0) Assert.Equal(slots.Split(' ').Select(int.Parse), ClosedSlots());
    }

    [Fact]
    public void EveryLevelBuildsFromKnownTemplatesWithBarriersUnderThePivot()
    {
        for (int nivel = 1; nivel <= 50; nivel++)
        {
            var made = Build(nivel);
            Assert.All(made, m => Assert.Equal(Barriers.Contains(m.Name) ? ObjectNames.BallParent : null, m.Parent));
            // Levels 1 to 5 must stay empty and each later one must create something. The same
            // host loads all fifty in turn, and the log is checked once at the end.
            Assert.Equal(nivel >= 6, made.Length > 0);
        }
        Assert.Empty(Log.Entries);
    }
}
