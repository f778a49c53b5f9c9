/*
 * Runs the complete game scene in a headless host and checks it from the outside: objects present,
 * scoring areas, kicks, verdicts, turn changes, screen layout and the obstacles of each level.
 * Every test builds its own GameSceneFixture, which stores the level, loads the scene, steps two
 * frames and then collects verdicts. Shot tests follow one path: reset places the ball, two frames
 * pass, Kick scripts a swipe toward a ground point, and the host steps until a verdict arrives.
 * The goal line is at z = 0 and balls start at negative z, so forward is toward rising z.
 */
using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Tests.Scenes;

public sealed class GameSceneTests
{
    [Fact]
    public void TheSceneHoldsWhatTheGameLooksFor()
    {
        using var game = new GameSceneFixture();
        foreach (var name in new[] { ObjectNames.PoleLeft, ObjectNames.PoleRight, ObjectNames.PoleTop })
        {
            var pole = GameObject.Find(name);
            Assert.NotNull(pole);
            Assert.Equal(Tags.Obstacle, pole!.Tag);
            Assert.NotNull(pole.GetComponent<Collider>());
        }
        Assert.NotEmpty(GameObject.FindGameObjectsWithTag(Tags.Net));
        Assert.NotNull(GameObject.Find(ObjectNames.BallParent));
        // The shooter is reachable through two static references, and both must give the same
        // object.
        Assert.Same(game.Shooter, ShootAI.shareAI);
        Assert.Equal(GameObject.Find(ObjectNames.BallParent)!.Transform, game.Ball.Transform.Parent);
        Assert.NotNull(GameObject.FindWithTag(Tags.Player));
        // The wall's bodies are divided between two lists; only their sum is fixed.
        Assert.Equal(6, Wall.share!._bodiesEditor.Count + Wall.share._bodies.Count);
        Assert.All(new[] { TemplateNames.CenterNormal, TemplateNames.CenterCritical }, t => Assert.NotNull(Resources.Load<Template>(t)));
        Assert.All(LevelRules.AllTemplateNames, t => Assert.NotNull(Resources.Load<Template>(t)));
        // A physics step of 0.008 s means 125 steps a second, whatever the frame time.
        Assert.Equal(0.008f, Time.FixedDeltaTime);
        // The first turn is set: the ball rests at its spot and the camera frames it from behind.
        Vector3 ball = game.Ball.Transform.Position;
        // The starting spot is between 12 and 30 m from the goal line; the extra 0.01 at each end
        // absorbs rounding.
        Assert.InRange(ball.Z, -30.01f, -11.99f);
        Assert.True(CameraManager.share!._cameraMain.Transform.Position.Z < ball.Z);
    }

    /// <summary>
    /// The rows sit on both sides of the borders between areas. Around a height of 1 m, x = 2.6 is
    /// Normal and x = 3.2 is Right; at 2.2 m, x = 0 is Top while x = 3.3 is a corner.
    /// </summary>
    [Theory]
    [InlineData(3.3f, 2.2f, 0.5f, Area.CornerRight)]
    [InlineData(-3.3f, 2.2f, 0.5f, Area.CornerLeft)]
    [InlineData(0f, 2.2f, 0.5f, Area.Top)]
    [InlineData(2.3f, 2.0f, 1.9f, Area.Top)]
    [InlineData(3.2f, 1.0f, 0.5f, Area.Right)]
    [InlineData(-3.2f, 0.3f, 0.05f, Area.Left)]
    [InlineData(0f, 1f, 0.5f, Area.Normal)]
    [InlineData(2.6f, 1.2f, 0.5f, Area.Normal)]
    public void TheGoalDecisionSplitsTheGoalMouthIntoTheScoringAreas(float x, float y, float z, Area expected)
    {
        using var game = new GameSceneFixture();
        Assert.Equal(expected, GoalDetermine.share!.Classify(new Vector3(x, y, z)));
    }

    [Fact]
    public void ASwipeKicksTowardTheGroundPointUnderThePointerAndEndsInOneVerdict()
    {
        using var game = new GameSceneFixture();
        // Replaces the level's own starting spot with a known one, straight in front of the goal
        // at 20 m, so that the expected direction can be worked out.
        game.Shooter.reset(0f, -20f);
        game.Host.StepFrames(2);
        game.Kick(new Vector3(2.5f, 0f, 0f), 3f);
        Assert.True(game.Shooter.IsShoot);
        Vector3 v = game.Ball.Velocity;
        // The direction on the ground points at the aim: (2.5, 20) from the ball.
        Assert.Equal(2.5f / 20f, v.X / v.Z, 1);
        Assert.True(game.WaitForVerdict());
        // Three more seconds give a second verdict for the same shot time to appear, if there were
        // one.
        game.Host.RunFor(3f);
        Assert.Single(game.Verdicts);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void TheInterfaceKeepsItsPanelsApartOnWideAndTallScreens(int width, int height)
    {
        using var game = new GameSceneFixture(width: width, height: height);
        game.Host.StepFrames(2);
        // Looks the box up by name on each call, so an object renamed in the scene fails here
        // first.
        Rect RectOf(string name) => GameObject.Find(name)!.GetComponent<UiRect>()!.ScreenRect;
        var boxes = new[] { ObjectNames.BarraPuntuacion, "Puntuacion", "Bolas", "Volver", "Restart", "Pausa" }.Select(RectOf).ToArray();
        for (int i = 0; i < boxes.Length; i++)
        {
            Assert.True(boxes[i].X >= 0 && boxes[i].XMax <= width && boxes[i].YMax <= height, $"box {i} leaves the screen");
            for (int j = i + 1; j < boxes.Length; j++)
            {
                // Two boxes are apart when one ends before the other begins, across or upward.
                // Shared edges count as apart.
                bool apart = boxes[i].XMax <= boxes[j].X || boxes[j].XMax <= boxes[i].X || boxes[i].YMax <= boxes[j].Y || boxes[j].YMax <= boxes[i].Y;
                Assert.True(apart, $"boxes {i} and {j} overlap at {width}x{height}");
            }
        }
    }

    [Fact]
    public void ThePausePanelCoversThePitchButASwipeStillKicks()
    {
        using var game = new GameSceneFixture();
        // The panel is confirmed open before the swipe, so the kick is known to happen with it on
        // the screen.
        GameObject.FindObjectOfType<GameScript>()!.PausaPulsado();
        Assert.True(GameObject.Find(ObjectNames.PanelPausa)!.ActiveSelf);
        game.Shooter.reset(0f, -20f);
        game.Host.StepFrames(2);
        game.Kick(new Vector3(-1f, 0f, 0f), 3f);
        Assert.True(game.Shooter.IsShoot);
    }

    [Fact]
    public void AGoalInATopCornerScores100AndLightsThatCornerForTwoSeconds()
    {
        using var game = new GameSceneFixture();
        game.Shooter.reset(0f, -20f);
        game.Host.StepFrames(2);
        // LiftFor works out the vertical speed from the ball's distance and forward speed, so that
        // it reaches the line at about 2.15 m. Together with x = 3.2 that lands in the right
        // corner.
        game.Kick(new Vector3(3.2f, 0f, 0f), game.LiftFor(2.15f));
        Assert.True(game.WaitForVerdict());
        Assert.Equal((true, Area.CornerRight), game.Verdicts[0]);
        Assert.Equal(100, GoalDetermine.share!.points);
        Assert.NotNull(GameObject.Find(TemplateNames.CenterCritical));
        // The reference is kept so the same highlight can be read after it goes out.
        var highlight = GoalDetermine.share._effectCornerRight!;
        Assert.True(highlight.Enabled);
        // The checks at 1.9 s and at 2.2 s enclose the two seconds without depending on the exact
        // frame.
        game.Host.RunFor(1.9f);
        Assert.True(highlight.Enabled);
        game.Host.RunFor(0.3f);
        Assert.False(highlight.Enabled);
        Assert.Null(GameObject.Find(TemplateNames.CenterCritical));
    }

    [Fact]
    public void AWideBallEndsAsAMissAboutASecondAfterItPassesTheLine()
    {
        using var game = new GameSceneFixture();
        game.Shooter.reset(0f, -20f);
        game.Host.StepFrames(2);
        game.Kick(new Vector3(-9f, 0f, 0f), 1.5f);
        // A negative time stands for "not crossed yet", so only the first frame at or past the
        // line is noted.
        float crossed = -1f;
        game.Host.StepUntil(() =>
        {
            if (crossed < 0f && game.Ball.Transform.Position.Z >= 0f) crossed = Time.SinceStart;
            return game.Verdicts.Count > 0;
        }, 600);
        // Single throws unless there is exactly one verdict, so a missing one fails here before
        // the times are compared.
        Assert.Equal((false, Area.None), game.Verdicts.Single());
        Assert.InRange(Time.SinceStart - crossed, 0.95f, 1.2f);
    }

    [Fact]
    public void TheNextTurnComesOneAndAHalfSecondsAfterTheVerdictAndTheCameraFramesIt()
    {
        using var game = new GameSceneFixture();
        game.Shooter.reset(0f, -20f);
        game.Host.StepFrames(2);
        game.Kick(new Vector3(-9f, 0f, 0f), 1.5f);
        Assert.True(game.WaitForVerdict());
        // Read after the frame that brought the verdict, so the wait is measured in whole frames;
        // the range of 1.49 to 1.55 s leaves room for that.
        float verdictAt = Time.SinceStart;
        bool newTurn = false;
        // Subscribed only after the verdict, so the preparation of the first turn cannot set the
        // flag.
        Shoot.EventDidPrepareNewTurn += () => newTurn = true;
        game.Host.StepUntil(() => newTurn, 300);
        Assert.InRange(Time.SinceStart - verdictAt, 1.49f, 1.55f);
        Vector3 ball = game.Ball.Transform.Position;
        Vector3 cam = CameraManager.share!._cameraMain.Transform.Position;
        // 10 m behind the ball on the line from the goal through it, at eye height.
        Assert.Equal(10f, Vector2.Distance(new Vector2(ball.X, ball.Z), new Vector2(cam.X, cam.Z)), 2);
        Assert.Equal(1.7f, cam.Y, 3);
        Assert.False(game.Shooter.IsShoot);
    }

    [Fact]
    public void TheSameScriptedSwipeGivesTheSameBallPath()
    {
        // Each call builds a fresh scene from the same seed and replays the same pixel positions,
        // so a difference can only come from the game.
        string Run()
        {
            using var game = new GameSceneFixture(seed: 99);
            game.Host.Script.Press(new Vector2(600, 60)).DragTo(new Vector2(700, 330), 6).DragTo(new Vector2(820, 420), 10).Release();
            // HashCode is seeded anew for each process, so its values can be compared between two
            // runs here but not stored as an expected number.
            var hash = new HashCode();
            for (int i = 0; i < 240; i++)
            {
                game.Host.Step();
                Vector3 p = game.Ball.Transform.Position;
                // The raw bits go into the hash, so even the smallest rounding difference in a
                // position counts.
                hash.Add(BitConverter.SingleToInt32Bits(p.X));
                hash.Add(BitConverter.SingleToInt32Bits(p.Y));
                hash.Add(BitConverter.SingleToInt32Bits(p.Z));
            }
            // A ball that never moved would give equal hashes too; this makes sure there was a
            // flight to compare.
            Assert.True(game.Shooter.IsShoot || game.Verdicts.Count > 0, "the swipe kicked");
            return hash.ToHashCode().ToString();
        }
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// An empty slot list means the level has no sheet at all, and "0 4" means that slots 0 and 4
    /// of its eight are closed.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "", null)]
    [InlineData(21, 4, "", null)]
    [InlineData(33, 0, "0 4", null)]
    [InlineData(50, 4, "0 3", "Barrera_Porteria_0_1")]
    public void EachLevelBuildsItsOwnObstacles(int nivel, int defenders, string closedSlots, string? goalObstacle)
    {
        using var game = new GameSceneFixture(nivel);
        var pivot = GameObject.Find(ObjectNames.BallParent)!.Transform;
        // Defenders are counted by their Animator components beneath the ball's parent object.
        int barrierDefenders = pivot.GameObject.GetComponentsInChildren<Animator>().Length;
        Assert.Equal(defenders, barrierDefenders);
        var sheet = GameObject.Find(TemplateNames.Lonas);
        Assert.Equal(closedSlots.Length > 0, sheet != null);
        // Each slot has one object under the first child and one under the second. A closed slot
        // shows the first and hides the second, an open slot the reverse, so both are checked.
        if (sheet != null)
            for (int k = 0; k < 8; k++)
            {
                bool closed = closedSlots.Split(' ').Contains(k.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Assert.Equal(closed, sheet.Transform.GetChild(0).GetChild(k).GameObject.ActiveSelf);
                Assert.Equal(!closed, sheet.Transform.GetChild(1).GetChild(k).GameObject.ActiveSelf);
            }
        if (goalObstacle != null) Assert.NotNull(GameObject.Find(goalObstacle));
        // Works in both directions: a level without a goal obstacle must not contain any object
        // with the boards' prefix.
        Assert.Equal(goalObstacle != null, game.Host.Engine.Objects.Any(o => o.Name.StartsWith(TemplateNames.GoalBoardsPrefix, StringComparison.Ordinal)));
    }

    // The scene reads the stored level once and every part that plays it gets the same number:
    // a part left out of the hand-over would play level 1 whatever is stored.
    [Theory]
    [InlineData(44, 44)]
    [InlineData(99, LevelRules.LevelCount)]
    public void EveryPartOfTheRunPlaysTheStoredLevel(int stored, int played)
    {
        using var game = new GameSceneFixture(stored);

        // The six checks read the level from six places; the first two compare values worked out
        // from it, the ball count and the maximum points.
        Assert.Equal(LevelRules.BolasEnNivel(played), BallTarget.share!.numTiros);
        Assert.Equal(LevelRules.MaxPuntos(played), GoalDetermine.share!.maxPuntosNivel);
        Assert.Equal(played, CanvasGameControl.instance!.nivel_actual);
        Assert.Equal(played, GameObject.FindObjectOfType<GameScript>()!.nivel_actual);
        Assert.Equal(played, GameObject.FindObjectOfType<ObstaculosScript>()!.nivel_actual);
        Assert.Equal(played, LevelRecorder.share!.File.Level);
        // A stored level beyond the last one, such as 99, is played as the last level and leaves
        // one log entry naming the key; a valid level leaves none.
        Assert.Equal(stored == played ? 0 : 1, Log.Entries.Count(e => e.Text.Contains($"\"{ProgressKeys.Nivel}\"", StringComparison.Ordinal)));
    }
}
