using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Replay;

/// <summary>One shot of a played level: the hash of the ball's path from the kick to the verdict, and the verdict.</summary>
public readonly record struct ShotRecord(string PathHash, bool IsGoal, Area Area, int Points, int Frames)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"shot {PathHash} {(IsGoal ? "goal" : "miss")} {Area} points {Points} frames {Frames}");
}

/// <summary>A whole level as played: every shot, and the stored progress it left behind.</summary>
public sealed record LevelRecord(IReadOnlyList<ShotRecord> Shots, string Store, int Frames)
{
    /// <summary>One line a shot, then the store: what the child process prints and the tests compare.</summary>
    public IEnumerable<string> Lines()
    {
        foreach (var shot in Shots) yield return shot.ToString();
        yield return "frames " + Frames.ToString(CultureInfo.InvariantCulture);
        yield return "store " + Store;
    }
}

/// <summary>
/// Plays a level from a fresh install in a fresh headless engine like a scripted player: whenever a
/// turn is ready it swipes at a spot of the goal mouth drawn from its own seeded randomness, and bends
/// some shots in flight. Runs until the results panel has paid out.
/// </summary>
public static class LevelReplay
{
    /// <summary>A heading naming the level and seeds, then what <see cref="Play"/> saw, a line each.</summary>
    public static IEnumerable<string> Lines(int nivel, int seed, int playerSeed) =>
        new[] { string.Create(CultureInfo.InvariantCulture, $"level {nivel} seed {seed} player {playerSeed}") }
            .Concat(Play(nivel, seed, playerSeed).Lines());


    public static LevelRecord Play(int nivel, int seed, int playerSeed)
    {
        string prefsFile = Prefs.UseTemporaryFile();
        try
        {
            return PlayIn(nivel, seed, playerSeed, prefsFile);
        }
        finally
        {
            try { File.Delete(prefsFile); } catch (IOException) { }
        }
    }

    private static LevelRecord PlayIn(int nivel, int seed, int playerSeed, string prefsFile)
    {
        using var host = new HeadlessHost(1280, 720, 1f / 60f, seed);
        Prefs.DeleteAll();
        Prefs.SetInt(ProgressKeys.Nivel, nivel);
        Prefs.SetInt(ProgressKeys.Publicidad, 1);
        GameScenes.RegisterAll();
        host.LoadScene(GameScene.Name);

        var shots = new List<ShotRecord>();
        IncrementalHash? path = null;
        int pathFrames = 0;
        Shoot.EventShoot += () =>
        {
            path = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            pathFrames = 0;
        };
        GoalDetermine.EventFinishShoot += (isGoal, area) =>
        {
            if (path == null) return;
            string hash = Convert.ToHexString(path.GetHashAndReset())[..16];
            path.Dispose();
            path = null;
            shots.Add(new ShotRecord(hash, isGoal, area, GoalDetermine.share?.points ?? 0, pathFrames));
        };

        var player = new Random(playerSeed);
        var canvas = CanvasGameControl.instance!;
        Span<byte> bytes = stackalloc byte[12];
        int waited = 0, afterPanel = 0;
        bool swiped = false;
        while (host.FramesStepped < 60 * 600)
        {
            if (canvas.PanelFinJuego.ActiveSelf && ++afterPanel > 150) break; // the stars light and pay
            QueueSwipe(host.Script, player, ref swiped, ref waited);
            host.Step();
            if (path != null)
            {
                Vector3 p = Shoot.share!._ball.Transform.Position;
                BitConverter.TryWriteBytes(bytes[..4], p.X);
                BitConverter.TryWriteBytes(bytes[4..8], p.Y);
                BitConverter.TryWriteBytes(bytes[8..], p.Z);
                path.AppendData(bytes);
                pathFrames++;
            }
        }
        string store = File.Exists(prefsFile) ? File.ReadAllText(prefsFile, Encoding.UTF8).ReplaceLineEndings("") : "";
        return new LevelRecord(shots, store, host.FramesStepped);
    }

    /// <summary>Queues a swipe when the ball waits for one; a swipe that did not kick is tried again after a moment.</summary>
    private static void QueueSwipe(ScriptedInput script, Random player, ref bool swiped, ref int waited)
    {
        var shooter = Shoot.share;
        var manager = CameraManager.share;
        if (shooter == null || manager == null || !shooter.GameIsEnabled) return;
        if (shooter.IsShoot) { swiped = false; return; }
        if (script.Remaining > 0 || !shooter._isShooting) return;
        if (swiped && ++waited < 30) return;
        waited = 0;
        var camera = manager._cameraMainComponent;
        Vector3 ball = shooter._ball.Transform.Position;
        float height = 0.3f + (float)player.NextDouble() * 2.0f;
        float x = -3.4f + (float)player.NextDouble() * 6.8f;
        float bend = player.NextDouble() < 0.5 ? 0f : -120f + (float)player.NextDouble() * 240f;
        float t = MathF.Sqrt(ball.X * ball.X + ball.Z * ball.Z) / shooter._zVelocity;
        float lift = MathF.Max(1.6f, (height - ball.Y + 0.5f * 9.81f * t * t) / t);
        Vector3 aim = camera.WorldToScreenPoint(new Vector3(x, 0f, 0f));
        var target = new Vector2(aim.X, aim.Y);
        script.Press(target - new Vector2(0f, lift / shooter.factorUp)).DragTo(target, 1).Hold(2);
        if (bend != 0f) script.DragTo(target + new Vector2(bend, 20f), 12);
        script.Release();
        swiped = true;
    }
}
