using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Balance;

/// <summary>What one run of a level came to.</summary>
public sealed record RunResult(int Level, int Run, int Shots, int Goals, int Points, int Stars, int Coins, int Saved, int Wall, int Obstacles, int Frames)
{
    public string ToLine() => string.Join(' ', Level, Run, Shots, Goals, Points, Stars, Coins, Saved, Wall, Obstacles, Frames);

    public static RunResult FromLine(string line)
    {
        var v = line.Split(' ').Select(int.Parse).ToArray();
        return new RunResult(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9], v[10]);
    }
}

/// <summary>
/// Plays one level from its first frame to its results panel in the headless host, the bot taking
/// every ball, in an engine of its own on the calling thread.
/// </summary>
public static class LevelRun
{
    /// <summary>A run's seed from the report's seed, the level and the run, so a run comes out the same whichever worker plays it.</summary>
    public static int SeedFor(int seed, int level, int run)
    {
        ulong z = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)level * 0xBF58476D1CE4E5B9UL + (ulong)run * 0x94D049BB133111EBUL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)((z ^ (z >> 31)) & 0x7FFFFFFF);
    }

    public static RunResult Play(int level, int run, int seed, int keeperLevel, BotSettings bot, Func<bool>? keepKeeper = null)
    {
        int runSeed = SeedFor(seed, level, run);
        using var host = new HeadlessHost(1280, 720, seed: runSeed);
        GameSettings.Current = new GameSettings { KeeperLevel = keeperLevel };
        Prefs.DeleteAll();
        LevelProgress.SetNivel(level);
        ProgressStore.SetInt(ProgressKeys.Publicidad, 1);
        GameScenes.RegisterAll();
        host.LoadScene(SceneNames.GameScene);
        // Nothing is shown: the instant replay's poses are not kept.
        if (LevelRecorder.share is { } recorder) recorder.recordPoses = false;
        return PlayLoaded(host, level, run, new ShotBot(runSeed ^ 0x2545F491, bot));
    }

    /// <summary>Plays the level already loaded in the host; <paramref name="aim"/> fixes the area of every shot (tests).</summary>
    public static RunResult PlayLoaded(HeadlessHost host, int level, int run, ShotBot bot, Area? aim = null, List<(Area aimed, bool goal, Area area)>? shots = null)
    {
        int turns = 0, verdicts = 0, goals = 0, saved = 0, wall = 0, obstacles = 0;
        string? blocker = null;
        Area lastAim = Area.None;
        Shoot.EventDidPrepareNewTurn += () => { turns++; blocker = null; };
        Shoot.EventOnCollisionEnter += c =>
        {
            if (blocker != null || Shoot.share is not { IsShoot: true }) return;
            if (c.Tag == Tags.Player) blocker = Tags.Player;
            else if (c.Tag == Tags.Wall) blocker = Tags.Wall;
            else if (c.Tag == Tags.Obstacle && c.Name is not (ObjectNames.PoleLeft or ObjectNames.PoleRight or ObjectNames.PoleTop)) blocker = Tags.Obstacle;
        };
        GoalDetermine.EventFinishShoot += (isGoal, area) =>
        {
            verdicts++;
            shots?.Add((lastAim, isGoal, area));
            if (isGoal) { goals++; return; }
            if (blocker == Tags.Player) saved++;
            else if (blocker == Tags.Wall) wall++;
            else if (blocker == Tags.Obstacle) obstacles++;
        };
        int played = 0;
        int limit = 60 * 60 * 5;
        int frames = 0;
        while (frames < limit)
        {
            var canvas = CanvasGameControl.instance;
            if (canvas != null && canvas.mostrado) break;
            var shooter = Shoot.share;
            if (shooter != null && shooter.GameIsEnabled && turns > played && !shooter.IsShoot && host.Script.Remaining == 0 && CameraManager.share is { } cameras)
            {
                played = turns;
                var shot = bot.Plan(aim);
                lastAim = shot.Aim;
                // The camera settles on the turn's framing before the bot looks.
                host.StepFrames(shot.WaitFrames);
                frames += shot.WaitFrames;
                ShotBot.Queue(host.Script, shot with { WaitFrames = 0 }, shooter, cameras._cameraMainComponent);
            }
            host.Step();
            frames++;
        }
        var decision = GoalDetermine.share;
        int points = decision?.points ?? 0;
        int stars = CanvasGameControl.instance?.getNumStars() ?? 0;
        return new RunResult(level, run, verdicts, goals, points, stars, stars * LevelRules.CoinsPerStar, saved, wall, obstacles, frames);
    }
}
