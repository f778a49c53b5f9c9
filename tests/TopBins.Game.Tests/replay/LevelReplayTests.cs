using System.Numerics;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Game.Tests.Replay;

/// <summary>
/// Recording a level and playing it back: the playback gives the recorded verdicts and ball paths
/// in a fresh engine with another seed; the instant replay leaves the level, the store and the
/// following shots exactly as they would have been.
/// </summary>
public sealed class LevelReplayTests
{
    /// <summary>The level scene reached from the level menu, as a player reaches it (so its clock and physics do not start at zero).</summary>
    internal static HeadlessHost OpenLevel(int seed, int nivel = 1, string? replayFolder = null, int publicidad = 1)
    {
        var host = new HeadlessHost(1280, 720, seed: seed);
        if (replayFolder != null) GameSettings.Current = new GameSettings { ReplayFolder = replayFolder };
        Prefs.DeleteAll();
        Prefs.SetInt(ProgressKeys.Nivel, nivel);
        Prefs.SetInt(ProgressKeys.Publicidad, publicidad);
        GameScenes.RegisterAll();
        host.LoadScene(SceneNames.MenuNiveles);
        host.FrameTime = 1f / 53f;
        host.StepFrames(37);
        SceneManager.LoadScene(SceneNames.GameScene);
        host.StepFrames(3);
        return host;
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        Vector3 p = CameraManager.share!._cameraMainComponent.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Kicks at a point of the goal mouth (x, height) with a little bend, and waits for the verdict.</summary>
    internal static void Shot(HeadlessHost host, float x, float height, float bend = 0f)
    {
        var shooter = Shoot.share!;
        Vector3 b = shooter._ball.Transform.Position;
        float t = MathF.Sqrt(b.X * b.X + b.Z * b.Z) / shooter._zVelocity;
        float lift = (height - b.Y + 0.5f * 9.81f * t * t) / t;
        Vector2 aim = ScreenOf(new Vector3(x, 0f, 0f));
        int before = LevelRecorder.share!.File.Shots.Count;
        host.Script.Press(aim - new Vector2(0f, lift / shooter.factorUp)).DragTo(aim, 1).Hold(3).DragTo(aim + new Vector2(bend, 0f), 8).Release();
        Assert.True(host.StepUntil(() => LevelRecorder.share!.File.Shots.Count > before, 600), $"no verdict: ball {b}, aim {aim}, press {aim - new Vector2(0f, lift / shooter.factorUp)}, kicked {shooter.IsShoot}, ui {UiSystem.Raycast(aim - new Vector2(0f, lift / shooter.factorUp))?.GameObject.Name}, shooting {shooter._isShooting} {shooter.GameIsEnabled} {shooter._enableTouch}");
    }

    internal static void WaitForTurn(HeadlessHost host) => host.RunFor(1.7f);

    /// <summary>Level 3 with the ads switch on, shot at the top corners to its results panel.</summary>
    internal static ReplayFile RecordLevelWithAds()
    {
        using var host = OpenLevel(seed: 9, nivel: 3, publicidad: 0);
        for (int shot = 0; shot < LevelRules.BolasEnNivel(3) && !CanvasGameControl.instance!.mostrado; shot++)
        {
            Shot(host, shot % 2 == 0 ? 3.2f : -3.2f, 2.2f);
            WaitForTurn(host);
        }
        Assert.True(host.StepUntil(() => LevelRecorder.share!.Ended, 600), "the results panel did not open");
        return LevelRecorder.share!.File;
    }

    internal static ReplayFile RecordLevel()
    {
        using var host = OpenLevel(seed: 21);
        // Frames of uneven length, as in a window.
        host.FrameTime = 1f / 61f;
        Shot(host, 2.0f, 0.9f);
        WaitForTurn(host);
        host.FrameTime = 1f / 57f;
        Shot(host, -1.5f, 1.0f, bend: -60f);
        WaitForTurn(host);
        Shot(host, 6f, 1.0f);
        return LevelRecorder.share!.File;
    }

    private static ReplayPlayback PlayBack(ReplayFile file, out HeadlessHost host)
    {
        host = new HeadlessHost(1280, 720, seed: 999);
        Prefs.DeleteAll();
        Prefs.SetInt(ProgressKeys.Nivel, file.Level);
        Prefs.SetInt(ProgressKeys.Publicidad, file.Publicidad);
        GameScenes.RegisterAll();
        var playback = new ReplayPlayback(file);
        ReplayPlayback.Pending = playback;
        Input.Source = playback;
        host.LoadScene(SceneNames.GameScene);
        var h = host;
        Assert.True(host.StepUntil(() => playback.Outcome != null, file.FrameCount + 10));
        return playback;
    }

    [Fact]
    public void APlayedBackLevelGivesTheRecordedVerdictsAndBallPaths()
    {
        var recorded = RecordLevel();
        Assert.Equal(3, recorded.Shots.Count);
        Assert.Contains(recorded.Shots, s => s.IsGoal);
        Assert.Contains(recorded.Shots, s => !s.IsGoal);
        Assert.All(recorded.Shots, s => Assert.Matches("^[0-9a-f]{16}$", s.PathHash));
        Assert.Equal(3, recorded.Shots.Select(s => s.PathHash).Distinct().Count());
        string json = recorded.ToJson();
        Assert.True(json.Length < 8000, $"{json.Length} bytes");

        var file = ReplayFile.Parse(json, out string? problem);
        Assert.True(file != null, problem);
        var playback = PlayBack(file!, out var host);
        using (host)
        {
            Assert.Contains("every verdict and ball path as recorded", playback.Outcome);
            Assert.Equal(recorded.Shots, playback.Recorder!.File.Shots);
            // Nothing of the playback is saved as a new recording.
            Assert.Null(playback.Recorder.folder);
        }
    }

    [Fact]
    public void APlaybackWithOtherInputSaysItDiffers()
    {
        var recorded = RecordLevel();
        int kick = recorded.Shots[0].KickFrame;
        int i = recorded.Pointer.FindLastIndex(p => p.Frame <= kick);
        var moved = recorded.Pointer[i];
        recorded.Pointer[i] = moved with { Position = moved.Position + new Vector2(25f, 0f) };
        var playback = PlayBack(recorded, out var host);
        using (host) Assert.StartsWith("Replay of level 1 differs from its recording: shot 1", playback.Outcome);
    }

    private sealed record LevelState(int Balls, float Points, Vector3 Ball, double Now, int Frame, string Store, bool ReplayButton);

    private static LevelState StateOf(ReplayParts? parts = null) => new(
        BallTarget.share!.numTiros,
        CanvasGameControl.instance!.puntos_actuales,
        Shoot.share!._ball.Transform.Position,
        Time.SinceStartPrecise,
        Time.FrameCount,
        File.Exists(Prefs.Path) ? File.ReadAllText(Prefs.Path) : "",
        InstantReplay.share!.button!.ActiveSelf);

    /// <summary>A goal, optionally its instant replay, then a second shot: the second shot's record.</summary>
    private static ShotRecord GoalThenShot(bool replay)
    {
        using var host = OpenLevel(seed: 5);
        var keeperParts = GoalKeeper.share!.Transform.Root.GameObject.GetComponentsInChildren<MeshRenderer>(true);
        Vector3[] KeeperPose() => keeperParts.Select(r => r.Transform.Position).ToArray();
        var standing = KeeperPose();
        Shot(host, 2.0f, 0.9f);
        Assert.True(LevelRecorder.share!.File.Shots[0].IsGoal, "the first shot should score");
        host.RunFor(0.5f);
        if (replay)
        {
            var before = StateOf();
            Assert.True(before.ReplayButton);
            InstantReplay.share!.ReplayPulsado();
            Assert.True(InstantReplay.share!.IsPlaying);
            // The shot is shown again from just before the kick: the ball back on its spot, the keeper standing as it stood.
            host.StepFrames(20);
            float z = Shoot.share!._ball.Transform.Position.Z;
            Assert.True(z < -8f, $"ball shown at z {z}");
            // (It idles a little before the kick; its dive moves it a metre.)
            float apart = standing.Zip(KeeperPose(), Vector3.Distance).Max();
            Assert.True(apart < 0.1f, $"keeper shown {apart} m from where it stood");
            Assert.True(host.StepUntil(() => !InstantReplay.share!.IsPlaying, 1000));
            Assert.True(host.FramesStepped > 150, "the replay should run at half speed");
            // No game time passed; nothing moved or was stored.
            Assert.Equal(before, StateOf());
            // The R key shows it again.
            host.Script.TapKey(Key.R);
            host.Step();
            Assert.True(InstantReplay.share!.IsPlaying);
            Assert.True(host.StepUntil(() => !InstantReplay.share!.IsPlaying, 1000));
        }
        else host.Step();
        int frame = Time.FrameCount + 60;
        host.StepUntil(() => Time.FrameCount >= frame, 200);
        Shot(host, -2.5f, 1.6f, bend: 40f);
        return LevelRecorder.share!.File.Shots[1];
    }

    [Fact]
    public void TheInstantReplayLeavesTheLevelAndWhatFollowsAsTheyWere()
    {
        var withReplay = GoalThenShot(replay: true);
        var without = GoalThenShot(replay: false);
        Assert.Equal(without, withReplay);
    }

    [Fact]
    public void TheLastGoalStaysReplayableThroughTheNextTurnUntilTheNextKick()
    {
        using var host = OpenLevel(seed: 5);
        Shot(host, 2.0f, 0.9f);
        var goal = LevelRecorder.share!.File.Shots[0];
        Assert.True(goal.IsGoal, "the first shot should score");
        int turns = 0;
        Shoot.EventDidPrepareNewTurn += () => turns++;
        Assert.True(host.StepUntil(() => turns > 0, 600), "no next turn");
        host.StepFrames(5);

        var replay = InstantReplay.share!;
        var before = StateOf();
        Assert.True(Vector2.Distance(new Vector2(before.Ball.X, before.Ball.Z), new Vector2(goal.BallX, goal.BallZ)) > 0.3f, "the next turn's spot should differ from the goal's");
        Assert.True(before.ReplayButton, "the button stays up through the next turn");
        // A press of the button as a player makes it, then the R key.
        var button = replay.button!.GetComponent<UiRect>()!.ScreenRect;
        foreach (Action press in new Action[] { () => host.Script.Click(button.Center), () => host.Script.TapKey(Key.R) })
        {
            press();
            Assert.True(host.StepUntil(() => replay.IsPlaying, 5), "the replay did not start");
            // (The press's own frames ran as frames of the level.)
            var at = StateOf() with { ReplayButton = true };
            // The goal is shown from its own turn: the ball back on that turn's spot, not this one's.
            host.StepFrames(5);
            Vector3 shown = Shoot.share!._ball.Transform.Position;
            Assert.True(MathF.Abs(shown.X - goal.BallX) < 0.05f && MathF.Abs(shown.Z - goal.BallZ) < 0.05f, $"ball shown at {shown}, the goal's spot was ({goal.BallX}, {goal.BallZ})");
            Assert.True(host.StepUntil(() => !replay.IsPlaying, 1000));
            Assert.Equal(at, StateOf());
        }

        // The next kick (wide) ends the offer: the button goes, and R shows nothing.
        Shot(host, 6f, 1.0f);
        Assert.False(LevelRecorder.share!.File.Shots[1].IsGoal);
        Assert.False(replay.button.ActiveSelf);
        host.Script.TapKey(Key.R);
        host.StepFrames(2);
        Assert.False(replay.IsPlaying);
    }
}
