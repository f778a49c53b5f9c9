/*
 * Checks scene loading, object lookup and templates by running them inside a HeadlessHost. Scenes
 * and templates are registered as builder functions, and the host's steps carry out what a load
 * has asked for. Survivor and Probe are small components whose Awake records what the engine did,
 * so the tests can read it back afterwards. Each test makes its own host before it touches any
 * scene or object.
 */
namespace TopBins.Platform.Tests.Core;

public sealed class SceneTests
{
    private sealed class Survivor : Component
    {
        /// <summary>
        /// Static, so the count covers every Survivor ever awakened and not just the one at hand.
        /// The test sets it to zero before loading, since a static value outlasts a single test.
        /// </summary>
        public static int Instances;

        protected internal override void Awake()
        {
            Instances++;
            DontDestroyOnLoad(GameObject);
        }
    }

    [Fact]
    public void SurvivorsOutliveTwoLoadsAndEveryLoadButTheFirstIsAnnounced()
    {
        using var host = new HeadlessHost();
        Survivor.Instances = 0;
        GameObject? survivor = null;
        // The builder runs when the scene is loaded, not here, which is why survivor is still null
        // until LoadScene("first") below.
        SceneManager.Register("first", () =>
        {
            survivor = new GameObject("keeper");
            survivor.AddComponent<Survivor>();
            new GameObject("first-only");
        });
        SceneManager.Register("second", () => new GameObject("second-only"));
        var announced = new List<string>();
        // Subscribed before the first load, so the empty list checked after that load shows it
        // raised no event, not that nobody was listening.
        SceneManager.SceneLoaded += announced.Add;

        host.LoadScene("first");
        Assert.Equal("first", SceneManager.ActiveSceneName);
        Assert.Empty(announced);

        SceneManager.LoadScene("second");
        Assert.NotNull(GameObject.Find("first-only")); // replaced only at the end of the frame
        host.Step();
        Assert.Null(GameObject.Find("first-only"));
        Assert.NotNull(GameObject.Find("second-only"));

        // Loading the scene that is already active still counts as a load: it is announced again,
        // which gives the second "second" in the list.
        SceneManager.LoadScene("second");
        host.Step();
        Assert.Equal(new[] { "second", "second" }, announced);
        Assert.False(survivor!.IsDestroyed);
        Assert.Same(survivor, GameObject.Find("keeper"));
        // Still one after three loads: only the builder of "first" makes a keeper, and being
        // carried over does not awaken it again.
        Assert.Equal(1, Survivor.Instances);
    }

    [Fact]
    public void LoadingAnUnknownSceneIsLoggedAndChangesNothing()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("only", () => new GameObject("thing"));
        host.LoadScene("only");
        // Drops whatever building the first scene logged, so the single error counted below can
        // only come from the missing scene.
        Log.Clear();
        SceneManager.LoadScene("missing");
        host.Step();
        Assert.Equal("only", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("thing"));
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
    }

    private sealed class Marker : Component;

    [Fact]
    public void FindsByNameTagAndTypeWithInactiveOnlyWhenAsked()
    {
        using var host = new HeadlessHost();
        host.Build(() =>
        {
            var goal = new GameObject("goal") { Tag = "Net" };
            // Tag and marker are each given to one active and one inactive object, or to an active
            // parent and its inactive child, so every lookup below finds one more when inactive
            // objects are included.
            var hidden = new GameObject("hidden", goal.Transform) { Tag = "Net" };
            hidden.AddComponent<Marker>();
            hidden.SetActive(false);
            new GameObject("ball") { Tag = "Ball" }.AddComponent<Marker>();
        });
        Assert.NotNull(GameObject.Find("goal"));
        Assert.Null(GameObject.Find("hidden"));
        Assert.NotNull(GameObject.FindIncludingInactive("hidden"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Net"));
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Net", includeInactive: true).Length);
        Assert.Single(GameObject.FindObjectsOfType<Marker>());
        Assert.Equal(2, GameObject.FindObjectsOfType<Marker>(includeInactive: true).Length);
        // A search through the parent's Transform reaches the inactive child, unlike
        // GameObject.Find, which returned null for the same name above.
        Assert.NotNull(GameObject.Find("goal")!.Transform.Find("hidden"));
        Assert.Null(GameObject.Find("goal")!.GetComponentInChildren<Marker>());
        Assert.NotNull(GameObject.Find("goal")!.GetComponentInChildren<Marker>(includeInactive: true));
    }

    private sealed class Probe : Component
    {
        /// <summary>
        /// Starts at a value the test never assigns, so an Awake that did not run shows up as -1
        /// and one that ran too early as 0.
        /// </summary>
        public float ValueAtAwake = -1;
        public float Value;

        protected internal override void Awake() => ValueAtAwake = Value;
    }

    [Fact]
    public void TemplatesBuildFreshCopiesWithTheirValuesSetBeforeCreation()
    {
        using var host = new HeadlessHost();
        var template = Resources.RegisterTemplate("Probe", () =>
        {
            var root = new GameObject("Probe");
            // Value is assigned after AddComponent returns, yet Awake must see 7. That holds only
            // if Awake waits until the whole template has been built.
            root.AddComponent<Probe>().Value = 7;
            new GameObject("part", root.Transform).Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
            return root;
        });
        var parent = host.Build(() => new GameObject("parent"));
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);

        // The part sits 1 m along x in its root. Under the parent at x = 10 it ends at 10 + 1 =
        // 11, while the copy made without a parent has it at 1.
        var a = GameObject.Instantiate(Resources.Load<Template>("Probe")!, parent.Transform);
        var b = GameObject.Instantiate(template);
        Assert.NotSame(a, b);
        Assert.Equal(7, a.GetComponent<Probe>()!.ValueAtAwake);
        Assert.Equal(11f, a.Transform.Find("part")!.Position.X, 4);
        Assert.Equal(1f, b.Transform.Find("part")!.Position.X, 4);
        Assert.Null(Resources.Load<Template>("NoSuchTemplate"));
    }
}
