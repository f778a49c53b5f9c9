using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>
/// "GameScene": one level. The goal at the origin, the ball under its pivot "Ball_parent_AI", the
/// kicker beside it, the trigger-volume goalkeeper, the wall's pool of defenders, the cameras, the
/// goal decision with its markers and areas, the level run and its interface.
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";

    /// <summary>The ball's pivot and its other well-known objects, by the names the game looks for.</summary>
    public const string BallParentName = "Ball_parent_AI";

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        GameContent.RegisterAll();
        HudSprites.RegisterAll();
        ObstacleTemplates.RegisterAll();
        AudioManager.Create();

        var light = new GameObject("Directional Light");
        light.Transform.LocalRotation = Rotation.Euler(50f, -35f, 0f);
        light.AddComponent<Light>();

        PitchContent.Build();
        AddGround();
        var goal = GoalContent.Build();
        AddGoalColliders(goal);

        // ---- the ball under its pivot, and what follows it ----
        var pivot = new GameObject(BallParentName);
        var ball = BallContent.Build(parent: pivot.Transform);
        var ballCollider = ball.Ball.AddComponent<SphereCollider>();
        ballCollider.Radius = BallContent.Radius;
        ballCollider.Bounciness = 0.45f;
        ballCollider.Friction = 0.5f;
        var body = ball.Ball.AddComponent<Rigidbody>();
        body.Mass = 0.43f;
        body.Drag = 0.05f;
        body.AngularDrag = 0.8f;

        var lookAt = new GameObject("EmptyLookAt");
        lookAt.Transform.Position = new Vector3(0f, 1f, -20f);
        var target = new GameObject("BallTarget");
        target.Transform.Position = new Vector3(0f, 1.2f, 0f);

        // ---- the figures ----
        // The kicker wears the kit equipped in the shop.
        var kicker = FigureContent.Build(new FigureOptions { Name = "Lanzador", Role = FigureRole.Player, Country = Country.Spain, Number = 10, DressedBody = true });
        kicker.Root.AddComponent<JugadorMaterialScript>();
        var kickerAnimator = FigureAnimations.AddAnimator(kicker.Root, FigureAnimations.Kicker());
        var placement = kicker.Root.AddComponent<KickerPlacement>();
        placement.ball = ball.Ball.Transform;
        placement.ballParent = pivot.Transform;

        var keeper = BuildGoalkeeper();
        var keeperAnimator = FigureAnimations.AddAnimator(keeper.Root, FigureAnimations.Goalkeeper());
        AddKeeperTriggers();

        BuildWall(goal);

        // ---- cameras ----
        var mainCamera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = mainCamera.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.FarClip = 400f;
        mainCamera.AddComponent<SmoothLookAt>();
        var backCamera = new GameObject("Back Camera");
        var back = backCamera.AddComponent<Camera>();
        back.FieldOfView = 40f;
        back.FarClip = 400f;
        backCamera.SetActive(false);
        var cameras = new GameObject("CameraManager");
        var manager = cameras.AddComponent<CameraManager>();
        manager._cameraMain = mainCamera;
        manager._cameraBack = backCamera;
        manager._camerasMain = new[] { camera };
        var switcher = cameras.AddComponent<SwitchCamera>();
        switcher._cameraFront = mainCamera;
        switcher._cameraBack = backCamera;
        switcher._matGK1 = keeper.SkinMaterial;
        switcher._matGK2 = keeper.NumberBackMaterial;
        switcher._matGK3 = keeper.KitMaterial;
        switcher._matNetGoal = goal.NetMaterial;

        // ---- the interface and the level's run ----
        var hud = GameHud.Build();

        var shooter = ball.Ball.AddComponent<ShootAI>();
        shooter.willBeShootByUser = true;
        shooter._ball = body;
        shooter._ballShadow = ball.Shadow.Transform;
        shooter._effect = ball.Trail;
        shooter._ballControlLimit = 3f;
        shooter._enableTouch = true;
        shooter.emptyLookAt = lookAt.Transform;
        shooter._ballTarget = target.Transform;
        shooter.GKAnimation = keeperAnimator;
        shooter.animLanzador = kickerAnimator;

        var decision = new GameObject("GoalDetermine").AddComponent<GoalDetermine>();
        decision._pointLeft = goal.Markers.Left;
        decision._pointRight = goal.Markers.Right;
        decision._pointUp = goal.Markers.Up;
        decision._pointDown = goal.Markers.Down;
        decision._pointBack = goal.Markers.Back;
        decision._areaTop = goal.Areas.Top;
        decision._areaLeft = goal.Areas.Left;
        decision._areaRight = goal.Areas.Right;
        decision._areaCornerLeft = goal.Areas.CornerLeft;
        decision._areaCornerRight = goal.Areas.CornerRight;
        decision._effectTop = goal.Highlights.Top;
        decision._effectLeft = goal.Highlights.Left;
        decision._effectRight = goal.Highlights.Right;
        decision._effectCornerLeft = goal.Highlights.CornerLeft;
        decision._effectCornerRight = goal.Highlights.CornerRight;
        decision._poleLeft = goal.PoleLeft.Transform;
        decision._poleRight = goal.PoleRight.Transform;
        decision.sliderPuntos = hud.PointsBar;
        decision.PointsTextUI = hud.PointsText;
        decision.PointsTextAnimated = hud.PointsAnimated;
        decision.textAnimator = hud.PointsAnimator;

        var budget = target.AddComponent<BallTarget>();
        budget._ball = ball.Ball.Transform;
        budget.numTirosText = hud.BallsText;
        budget.imagenBloqueo = hud.BlockingImage;

        var controller = new GameObject("GameController");
        controller.AddComponent<AutoResetAfterShootFinish>();
        controller.AddComponent<DemoShoot>();
        controller.AddComponent<ObstaculosScript>();
    }

    private static void AddGround()
    {
        var ground = new GameObject("Ground") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(0f, -0.5f, -20f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);
        box.Friction = 0.7f;
        box.Bounciness = 0.3f;
    }

    private static void AddGoalColliders(GoalObjects goal)
    {
        foreach (var part in goal.Frame)
        {
            var box = part.AddComponent<BoxCollider>();
            box.Size = LocalSize(part);
            box.Bounciness = 0.55f;
            box.Friction = 0.3f;
            part.AddComponent<Pole>();
        }
        foreach (var panel in goal.NetPanels)
        {
            var box = panel.AddComponent<BoxCollider>();
            box.Size = Vector3.Max(LocalSize(panel), new Vector3(0.08f));
            box.Bounciness = 0f;
            box.Friction = 0.9f;
        }
    }

    // The goal's parts sit unrotated at their centres, so their renderers' bounds are their boxes.
    private static Vector3 LocalSize(GameObject part)
    {
        var renderer = part.GetComponent<MeshRenderer>() ?? part.GetComponentInChildren<MeshRenderer>();
        return renderer?.Bounds.Size ?? new Vector3(0.12f);
    }

    private static FigureObjects BuildGoalkeeper()
    {
        var keeper = FigureContent.Build(new FigureOptions
        {
            Name = "Portero",
            Role = FigureRole.Goalkeeper,
            Country = Country.Germany,
            Number = 1,
            Skin = SkinTone.Medium,
            Tag = "Player",
        });
        keeper.Root.Transform.Position = new Vector3(0f, 0f, -0.5f);
        keeper.Root.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        // Five bodies on the bones, so the saving parts move with the dive: the trunk with the
        // head, and each arm and leg from its upper bone to the hand or foot.
        AddKeeperPart(keeper, "Spine", new Vector3(0.5f, 0.95f, 0.32f), new Vector3(0f, 0.3f, 0f));
        foreach (string arm in new[] { "UpperArm.L", "UpperArm.R" }) AddKeeperPart(keeper, arm, new Vector3(0.2f, 0.78f, 0.2f), new Vector3(0f, -0.36f, 0f));
        foreach (string leg in new[] { "UpperLeg.L", "UpperLeg.R" }) AddKeeperPart(keeper, leg, new Vector3(0.2f, 0.9f, 0.2f), new Vector3(0f, -0.42f, 0f));
        return keeper;
    }

    private static void AddKeeperPart(FigureObjects keeper, string bone, Vector3 size, Vector3 center = default)
    {
        var part = new GameObject("Cuerpo_" + bone, keeper.Bone(bone)) { Tag = "Player" };
        var box = part.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.Bounciness = 0.35f;
    }

    /// <summary>
    /// The volumes that start the keeper's dive, some 5 m out: the ball's side and height where it
    /// crosses them pick the dive.
    /// </summary>
    private static void AddKeeperTriggers()
    {
        var triggers = new GameObject("GoalkeeperTriggers");
        void Volume(string tag, float x0, float x1, float y0, float y1)
        {
            var volume = new GameObject(tag, triggers.Transform) { Tag = tag };
            volume.Transform.Position = new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, -5.5f);
            var box = volume.AddComponent<BoxCollider>();
            box.Size = new Vector3(x1 - x0, y1 - y0, 1.5f);
            box.IsTrigger = true;
        }
        Volume("LeftDown", -8f, -0.9f, 0f, 1.25f);
        Volume("LeftUp", -8f, -0.9f, 1.25f, 4f);
        Volume("RightDown", 0.9f, 8f, 0f, 1.25f);
        Volume("RightUp", 0.9f, 8f, 1.25f, 4f);
        Volume("Up", -0.9f, 0.9f, 1.25f, 4f);
    }

    private static void BuildWall(GoalObjects goal)
    {
        var wallObject = new GameObject("Wall");
        var wall = wallObject.AddComponent<Wall>();
        wall._poleLeft = goal.PoleLeft.Transform;
        wall._poleRight = goal.PoleRight.Transform;
        var renderers = new List<Renderer>();
        for (int i = 0; i < 6; i++)
        {
            var defender = FigureContent.Build(new FigureOptions
            {
                Name = "Jugador_Barrera" + i,
                Role = FigureRole.Defender,
                Country = Country.Italy,
                Number = 2 + i,
                Skin = (SkinTone)(i % 6),
                Tag = "Wall",
            }, wallObject.Transform);
            defender.Root.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
            ObstacleTemplates.AddDefenderBody(defender);
            FigureAnimations.AddAnimator(defender.Root, FigureAnimations.Defender());
            wall._bodiesEditor.Add(defender.Root);
            renderers.Add(defender.KitRenderer);
        }
        wall._renderers = renderers.ToArray();
    }
}
