using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Tests.Match;

/// <summary>What a <see cref="PitchFixture"/> carries besides the ball, the cameras and the goal decision.</summary>
[Flags]
internal enum PitchParts
{
    None = 0,
    /// <summary>Posts and crossbar (tag "Obstacle") and the back net (tag "Net").</summary>
    Frame = 1,
    /// <summary>Ball budget, level canvas, turn cycle and new-turn controller.</summary>
    Level = 2,
    /// <summary>The sound player, for tests that listen to it.</summary>
    Audio = 4,
    All = Frame | Level | Audio,
}

/// <summary>
/// A small pitch built in code: a ground, a 7.32 × 2.44 goal on z = 0 with its markers and scoring
/// boxes, the ball on its pivot "Ball_parent_AI" with the game's shooter, the main and back cameras.
/// Build it inside <c>host.Build</c> or a scene builder so every creation hook sees the values. Like
/// the game's builder, it reads the stored level once and hands it to each component that plays it.
/// </summary>
internal sealed class PitchFixture
{
    public const float GoalHalfWidth = 3.66f, GoalHeight = 2.44f, GoalBack = 2f, ControlLimit = 2f;

    public GameObject Pivot = null!;
    public ShootAI Shoot = null!;
    public Rigidbody Ball = null!;
    public Camera MainCamera = null!;
    public GameObject BackCamera = null!;
    public CameraManager Cameras = null!;
    public GoalDetermine Goal = null!;
    public MeshRenderer EffectTop = null!, EffectCornerLeft = null!;

    public BallTarget? Budget;
    public CanvasGameControl? Canvas;
    public AutoResetAfterShootFinish? TurnCycle;
    public DemoShoot? Demo;
    public GameScript? Script;
    public GameObject? Bloqueo;
    public Sprite StarOn = new("estrellaOn", new Texture("estrellaOn", 1, 1));

    /// <summary>Scoring boxes: the top band, the lower sides, the upper corners (overlapping both).</summary>
    public static readonly (string Name, Vector3 Min, Vector3 Max)[] Areas =
    {
        ("top", new(-3.66f, 1.8f, 0f), new(3.66f, 2.44f, 2f)),
        ("left", new(-3.66f, 0f, 0f), new(-2.6f, 1.6f, 2f)),
        ("right", new(2.6f, 0f, 0f), new(3.66f, 1.6f, 2f)),
        ("cornerLeft", new(-3.66f, 1.4f, 0f), new(-2.6f, 2.44f, 2f)),
        ("cornerRight", new(2.6f, 1.4f, 0f), new(3.66f, 2.44f, 2f)),
    };

    public static PitchFixture Create(PitchParts parts = PitchParts.Frame)
    {
        var f = new PitchFixture();
        int nivel = LevelProgress.Nivel;
        if ((parts & PitchParts.Audio) != 0) AudioManager.Create();

        var ground = new GameObject(ObjectNames.Ground) { Tag = Tags.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        f.Pivot = new GameObject(ObjectNames.BallParent);
        var ball = new GameObject("Ball", f.Pivot.Transform) { Tag = Tags.Ball };
        ball.Transform.Position = new Vector3(0f, 0.16f, -20f);
        ball.AddComponent<SphereCollider>().Radius = 0.16f;
        f.Ball = ball.AddComponent<Rigidbody>();
        f.Shoot = ball.AddComponent<ShootAI>();
        f.Shoot._ball = f.Ball;
        f.Shoot._ballControlLimit = ControlLimit;

        var main = new GameObject(ObjectNames.MainCamera) { Tag = Tags.MainCamera };
        f.MainCamera = main.AddComponent<Camera>();
        main.AddComponent<SmoothLookAt>();
        f.BackCamera = new GameObject(ObjectNames.BackCamera);
        var back = f.BackCamera.AddComponent<Camera>();
        f.Cameras = new GameObject(ObjectNames.CameraManager).AddComponent<CameraManager>();
        f.Cameras._cameraMain = main;
        f.Cameras._cameraBack = f.BackCamera;
        f.Cameras._camerasMain = new[] { f.MainCamera, back };

        var goal = new GameObject(ObjectNames.GoalDetermine);
        f.Goal = goal.AddComponent<GoalDetermine>();
        f.Goal.nivel_actual = nivel;
        f.Goal._pointLeft = Marker("pointLeft", new(-GoalHalfWidth, 1f, 0f));
        f.Goal._pointRight = Marker("pointRight", new(GoalHalfWidth, 1f, 0f));
        f.Goal._pointUp = Marker("pointUp", new(0f, GoalHeight, 0f));
        f.Goal._pointDown = Marker("pointDown", new(0f, 0f, 0f));
        f.Goal._pointBack = Marker("pointBack", new(0f, 0f, GoalBack));
        var boxes = Areas.Select(a => Box("area_" + a.Name, a.Min, a.Max)).ToArray();
        f.Goal._areaTop = boxes[0];
        f.Goal._areaLeft = boxes[1];
        f.Goal._areaRight = boxes[2];
        f.Goal._areaCornerLeft = boxes[3];
        f.Goal._areaCornerRight = boxes[4];
        var effects = Areas.Select(a => Box("effect_" + a.Name, a.Min, a.Max)).ToArray();
        f.Goal._effectTop = f.EffectTop = effects[0];
        f.Goal._effectLeft = effects[1];
        f.Goal._effectRight = effects[2];
        f.Goal._effectCornerLeft = f.EffectCornerLeft = effects[3];
        f.Goal._effectCornerRight = effects[4];

        if ((parts & PitchParts.Frame) != 0)
        {
            // Posts stand just outside the markers, so the mouth is exactly the markers' span.
            Solid(ObjectNames.PoleLeft, Tags.Obstacle, new(-GoalHalfWidth - 0.06f, GoalHeight / 2f, 0f), new(0.12f, GoalHeight, 0.12f));
            Solid(ObjectNames.PoleRight, Tags.Obstacle, new(GoalHalfWidth + 0.06f, GoalHeight / 2f, 0f), new(0.12f, GoalHeight, 0.12f));
            Solid(ObjectNames.PoleTop, Tags.Obstacle, new(0f, GoalHeight + 0.06f, 0f), new(2f * GoalHalfWidth + 0.24f, 0.12f, 0.12f));
            Solid("net_back", Tags.Net, new(0f, GoalHeight / 2f, GoalBack + 0.06f), new(2f * GoalHalfWidth + 0.24f, GoalHeight, 0.12f));
        }

        if ((parts & PitchParts.Level) != 0)
        {
            f.Bloqueo = new GameObject("imagenBloqueo");
            f.Bloqueo.SetActive(false);
            f.Budget = new GameObject(ObjectNames.BallTarget).AddComponent<BallTarget>();
            f.Budget._ball = ball.Transform;
            f.Budget.nivel_actual = nivel;
            f.Budget.numTirosText = new GameObject("numTiros").AddComponent<Text>();
            f.Budget.imagenBloqueo = f.Bloqueo;
            f.Canvas = CreateCanvas(f.StarOn, nivel);
            var cycle = new GameObject("TurnCycle");
            f.TurnCycle = cycle.AddComponent<AutoResetAfterShootFinish>();
            f.Demo = cycle.AddComponent<DemoShoot>();
            f.Script = cycle.AddComponent<GameScript>();
            f.Script.nivel_actual = nivel;
            f.Script.panelPausa = new GameObject("panelPausa");
            f.Script.panelPausa.SetActive(false);
        }
        return f;
    }

    /// <summary>The level canvas with the child layout the component walks by index.</summary>
    public static CanvasGameControl CreateCanvas(Sprite starOn, int nivel)
    {
        var canvas = new GameObject("CanvasGame").AddComponent<CanvasGameControl>();
        canvas.nivel_actual = nivel;
        var panel = new GameObject(ObjectNames.PanelFinJuego);
        var stars = new GameObject("Estrellas", panel.Transform);
        for (int i = 0; i < 3; i++) new GameObject("star" + (3 - i), stars.Transform).AddComponent<Image>();
        new GameObject("title", stars.Transform).AddComponent<Text>();
        new GameObject("ribbon", stars.Transform);
        new GameObject("glow", stars.Transform);
        new GameObject("onlyWhenPassed", stars.Transform);
        var coins = new GameObject("Monedas", panel.Transform);
        var balance = new GameObject("balance", coins.Transform);
        balance.AddComponent<Text>();
        new GameObject("payment", balance.Transform).AddComponent<Text>();
        panel.SetActive(false);

        var bar = new GameObject(ObjectNames.BarraPuntuacion);
        new GameObject("background", bar.Transform);
        new GameObject("fill", bar.Transform);
        for (int i = 0; i < 3; i++)
        {
            var marker = new GameObject("marker" + (i + 1), bar.Transform);
            marker.AddComponent<Text>();
            new GameObject("star", marker.Transform).AddComponent<Image>();
        }
        var loading = new GameObject(ObjectNames.Loading);
        loading.SetActive(false);

        canvas.PanelFinJuego = panel;
        canvas.BarraPuntuacion = bar;
        canvas.Loading = loading;
        canvas.estrellaOn = starOn;
        return canvas;
    }

    // ---- reading the canvas ----

    public static Transform StarRow(CanvasGameControl c) => c.PanelFinJuego.Transform.GetChild(0);
    public static string Title(CanvasGameControl c) => StarRow(c).GetChild(3).GameObject.GetComponent<Text>()!.Value;
    public static string CoinText(CanvasGameControl c) => c.PanelFinJuego.Transform.GetChild(1).GetChild(0).GameObject.GetComponent<Text>()!.Value;
    public static string MarkerText(CanvasGameControl c, int i) => c.BarraPuntuacion.Transform.GetChild(2 + i).GameObject.GetComponent<Text>()!.Value;

    /// <summary>How many panel stars are lit, checking they light from star 1 (child 2) on.</summary>
    public static int LitStars(CanvasGameControl c)
    {
        var lit = new[] { 2, 1, 0 }.Select(i => StarRow(c).GetChild(i).GameObject.GetComponent<Image>()!.Sprite != null).ToArray();
        int n = lit.TakeWhile(x => x).Count();
        Assert.All(lit.Skip(n), x => Assert.False(x));
        return n;
    }

    // ---- driving the ball ----

    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = MainCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A new turn with the ball at (x, z) and the cameras framed for it, as the turn cycle sets it up.</summary>
    public void NewTurnAt(float x, float z)
    {
        Shoot.reset(x, z);
        Cameras.reset();
    }

    /// <summary>The ball's velocity in its pivot's frame: x sideways, y up, z toward the goal.</summary>
    public Vector3 PivotVelocity => Pivot.Transform.InverseTransformDirection(Ball.Velocity);

    /// <summary>
    /// Queues a kick: press <paramref name="upPixels"/> below the screen point of a ground target,
    /// then jump onto it, so the kick's ray goes exactly through the target; hold, then lift.
    /// </summary>
    public void QueueKick(HeadlessHost host, Vector3 groundTarget, float upPixels, int holdFrames = 5)
    {
        Vector2 at = ScreenOf(groundTarget);
        host.Script.Press(at - new Vector2(0f, upPixels)).DragTo(at, 1).Hold(holdFrames).Release();
    }

    /// <summary>
    /// Holds the ball still at a point, without gravity, and opens the goal decision as a kick does.
    /// The turn is set up straight in front of goal first, so the pivot is unturned and the ball lands
    /// exactly on the point. Returns the time the decision opened.
    /// </summary>
    public float OpenWithBallAt(HeadlessHost host, Vector3 position)
    {
        NewTurnAt(0f, -20f);
        Ball.UseGravity = false;
        host.StepFrames(1);
        Ball.Velocity = Vector3.Zero;
        Ball.AngularVelocity = Vector3.Zero;
        Ball.Transform.Position = position;
        host.StepFrames(1);
        Goal.eventShoot();
        return Time.SinceStart;
    }

    /// <summary>Opens the decision with the ball resting where it is: a miss about a second later.</summary>
    public void OpenOnRestingBall() => Goal.eventShoot();

    /// <summary>Counts the verdicts raised from now on.</summary>
    public static List<(bool IsGoal, Area Area, float At)> RecordVerdicts()
    {
        var verdicts = new List<(bool, Area, float)>();
        GoalDetermine.EventFinishShoot += (g, a) => verdicts.Add((g, a, Time.SinceStart));
        return verdicts;
    }

    private static Transform Marker(string name, Vector3 at)
    {
        var t = new GameObject(name).Transform;
        t.Position = at;
        return t;
    }

    private static MeshRenderer Box(string name, Vector3 min, Vector3 max)
    {
        var o = new GameObject(name);
        o.Transform.Position = (min + max) * 0.5f;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(max - min);
        r.Enabled = false;
        return r;
    }

    public static BoxCollider Solid(string name, string tag, Vector3 at, Vector3 size)
    {
        var o = new GameObject(name) { Tag = tag };
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
