/*
 * Plays the duel through the real menu and training scene with scripted presses, keys and kicks.
 * OpenDuel goes from the level menu to the ground and hands back the run, which each test
 * disposes. The tests then read the outcome from the shared keeper objects, the DuelScore
 * component and the texts found by object name. The waits between presses matter, because a scene
 * change has to finish before its objects can be looked up.
 */
using System.Numerics;
using TopBins.Game.Scenes;
using TopBins.Game.Tests.Scenes;
using TopBins.Platform;

namespace TopBins.Game.Tests.Levels;

/// <summary>The duel on one screen: DUEL opens the training ground with a keeper a person steers by the keys, and a running score.</summary>
public sealed class DuelTests
{
    private static string TextOf(string name) => GameObject.Find(name)!.GetComponent<Text>()!.Value;

    private static float KeeperX => GoalKeeper.share!.Transform.Position.X;

    /// <summary>From the level menu's DUEL to the ground, with every start-up run.</summary>
    private static TrainingRun OpenDuel(int width = 1280, int height = 720)
    {
        var run = new TrainingRun(SceneNames.MenuNiveles, width, height);
        run.Wait(3);
        run.Press("Duelo");
        run.Wait(20);
        Assert.Equal(SceneNames.GameSceneTraining, SceneManager.ActiveSceneName);
        return run;
    }

    [Fact]
    public void DuelOpensTheGroundWithThePersonsKeeperAndTrainingDoesNotAReloadKeepsTheDuel()
    {
        using var run = OpenDuel();
        Assert.Equal(GoalKeeperLevel.HumanLevel, GoalKeeperLevel.share!._level);
        Assert.False(GoalKeeperHorizontalFly.share!.IsAIControl);
        Assert.NotNull(GameObject.FindObjectOfType<DuelScore>());
        Assert.Equal(("0", "0"), (TextOf("Goles"), TextOf("Paradas")));
        // The board stands in for the ball counter.
        Assert.Null(GameObject.Find("Bolas"));

        run.Press(nameof(ObstaculosTraining.reload));
        run.Wait(10);
        Assert.NotNull(GameObject.FindObjectOfType<DuelScore>());
        Assert.Equal(GoalKeeperLevel.HumanLevel, GoalKeeperLevel.share!._level);

        // Leaving and coming back by the training button shows that the duel choice does not
        // outlive the duel: the keeper is under AI control again and the ball counter is back.
        run.Press(nameof(TrainingExit.volverPulsado));
        run.Wait(10);
        run.Press("Entrenamiento");
        run.Wait(20);
        Assert.Equal(SceneNames.GameSceneTraining, SceneManager.ActiveSceneName);
        Assert.Null(GameObject.FindObjectOfType<DuelScore>());
        Assert.True(GoalKeeperHorizontalFly.share!.IsAIControl);
        Assert.NotNull(GameObject.Find("Bolas"));
    }

    // A key, and the way the keeper goes on the screen: +1 to the right, -1 to the left.
    public static TheoryData<Key, int> Steps => new()
    {
        { Key.Right, 1 },
        { Key.D, 1 },
        { Key.Left, -1 },
        { Key.A, -1 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void AHeldKeyStepsTheKeeperThatWayOnTheScreenAndLettingGoStopsIt(Key key, int side)
    {
        using var run = OpenDuel();
        var camera = CameraManager.share!._cameraMainComponent;
        // Movement is measured in screen pixels, since the keys promise a direction on the screen
        // and not along a world axis. Multiplying by side makes one check serve both ways: a move
        // of -40 px with side -1 gives 40, which passes 15.
        float ScreenX() => camera.WorldToScreenPoint(GoalKeeper.share!.Transform.Position).X;
        float x0 = ScreenX();
        run.Host.Script.HoldKey(key, 60);
        run.Host.StepFrames(60);
        float moved = ScreenX() - x0;
        Assert.True(moved * side > 15f, $"{key} moved the keeper {moved} px on the screen");
        // Ten frames are left for the keeper to come to rest before his place is noted. Thirty
        // more must then leave it equal to three decimals.
        run.Host.StepFrames(10);
        float stopped = KeeperX;
        run.Host.StepFrames(30);
        Assert.Equal(stopped, KeeperX, 3);
    }

    [Fact]
    public void TheKeeperKeepsBetweenThePosts()
    {
        using var run = OpenDuel();
        run.Host.Script.HoldKey(Key.Right, 600);
        run.Host.StepFrames(600);
        // The lower bound shows that the long hold really carried him toward the post, the upper
        // one that he was stopped there.
        Assert.InRange(KeeperX, 2.5f, 3.4f);
    }

    [Fact]
    public void TheBoardCountsTheKickersGoalsAndTheKeepersSaves()
    {
        using var run = OpenDuel();
        var score = GameObject.FindObjectOfType<DuelScore>()!;
        // Into the top corner away from the keeper, then straight at him at knee height, then far wide.
        run.Kick(-3.2f, 2.15f, 200);
        Assert.True(run.Verdicts[^1].isGoal);
        Assert.Equal((1, 0), (score.goals, score.saves));
        // The cameras take their time to come back after a save.
        run.Kick(GoalKeeper.share!.Transform.Position.X, 0.5f, 400);
        Assert.False(run.Verdicts[^1].isGoal);
        run.Kick(-5.5f, 1f, 300);
        Assert.Equal(3, run.Verdicts.Count);
        // The wide shot raises only the shot count, so goals and saves add up to 2 of 3.
        Assert.Equal((1, 1, 3), (score.goals, score.saves, score.shots));
        Assert.Equal(("1", "1", "3 shots"), (TextOf("Goles"), TextOf("Paradas"), TextOf("Tiros")));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void TheBoardAndTheKeysSitOnTheScreenClearOfTheButtons(int width, int height)
    {
        using var run = OpenDuel(width, height);
        var screen = new Rect(0, 0, width, height);
        var boxes = new[] { "Marcador", "TeclasPortero" }.Select(n => GameObject.Find(n)!.GetComponent<UiRect>()!.ScreenRect).ToArray();
        var buttons = GameObject.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled).Select(b => b.GetComponent<UiRect>()!.ScreenRect).ToArray();
        foreach (var r in boxes)
        {
            Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= screen.XMax && r.YMax <= screen.YMax, $"{r} leaves the {width}x{height} screen");
            // Two boxes overlap only if they do so on both axes. The comparisons are strict, so a
            // box ending at x = 100 beside a button starting at 100 passes.
            foreach (var b in buttons)
                Assert.False(r.X < b.XMax && b.X < r.XMax && r.Y < b.YMax && b.Y < r.YMax, $"{r} covers the button at {b}");
        }
    }
}
