using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Balance;

/// <summary>
/// What one run of a level came to. A shot that missed is put down to the first thing it touched:
/// the keeper (saved), a defender (wall), a board or the canvas; <see cref="Closed"/> counts the
/// shots for which the aware bot found no part of the goal mouth open, and <see cref="OpenPoints"/>
/// is the most a goal through the open part scored as it saw it (the naive bot does not look: 0).
/// </summary>
public sealed record RunResult(int Level, int Keeper, BotKind Bot, int Run, int Shots, int Goals, int Points, int Stars, int Coins,
    int Saved, int Wall, int Boards, int Canvas, int Closed, int OpenPoints, int Frames);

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

    public static RunResult Play(int level, int run, int seed, int keeperLevel, BotSettings bot, BotKind kind = BotKind.Naive)
    {
        int runSeed = SeedFor(seed, level, run);
        using var host = Open(level, runSeed, keeperLevel);
        // Both bots draw the same errors in the same run: only the choice of where to shoot differs.
        return PlayLoaded(host, level, run, new ShotBot(runSeed ^ 0x2545F491, bot, kind), keeperLevel);
    }

    /// <summary>A headless game on the calling thread with the level's scene loaded, on a fresh store, without ads.</summary>
    public static HeadlessHost Open(int level, int runSeed, int keeperLevel)
    {
        var host = new HeadlessHost(1280, 720, seed: runSeed);
        try
        {
            GameSettings.Current = new GameSettings { KeeperLevel = keeperLevel };
            Prefs.DeleteAll();
            LevelProgress.SetNivel(level);
            ProgressStore.SetInt(ProgressKeys.Publicidad, 1);
            GameScenes.RegisterAll();
            host.LoadScene(SceneNames.GameScene);
            // Nothing is shown: the instant replay's poses are not kept.
            if (LevelRecorder.share is { } recorder) recorder.recordPoses = false;
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>Plays the level already loaded in the host; <paramref name="aim"/> fixes the area of every shot (tests).</summary>
    public static RunResult PlayLoaded(HeadlessHost host, int level, int run, ShotBot bot, int keeperLevel = 0, Area? aim = null, List<(BotShot shot, bool goal, Area area)>? shots = null)
    {
        int turns = 0, verdicts = 0, goals = 0, saved = 0, wall = 0, boards = 0, onCanvas = 0, closed = 0, openPoints = 0;
        Cover? cover = null;
        string? blocker = null;
        BotShot lastShot = default;
        Shoot.EventDidPrepareNewTurn += () => { turns++; blocker = null; cover = null; };
        Shoot.EventOnCollisionEnter += c =>
        {
            if (blocker != null || Shoot.share is not { IsShoot: true }) return;
            if (c.Tag == Tags.Player) blocker = Tags.Player;
            else if (c.Tag == Tags.Wall) blocker = Tags.Wall;
            else if (c.Tag == Tags.Obstacle && c.Name is not (ObjectNames.PoleLeft or ObjectNames.PoleRight or ObjectNames.PoleTop))
            {
                blocker = Tags.Obstacle;
                cover = c.Name.StartsWith(GoalSight.CanvasPanelPrefix, StringComparison.Ordinal) ? Cover.Canvas : Cover.Boards;
            }
        };
        GoalDetermine.EventFinishShoot += (isGoal, area) =>
        {
            verdicts++;
            shots?.Add((lastShot, isGoal, area));
            if (isGoal) { goals++; return; }
            if (blocker == Tags.Player) saved++;
            else if (blocker == Tags.Wall) wall++;
            else if (cover == Cover.Canvas) onCanvas++;
            else if (cover == Cover.Boards) boards++;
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
                // The camera settles on the turn's framing (and the keeper on its spot) before the bot looks.
                host.StepFrames(shot.WaitFrames);
                frames += shot.WaitFrames;
                if (bot.Kind == BotKind.Aware && aim == null)
                    shot = bot.Aim(shot, GoalSight.Read(), shooter._ball.Transform.Position, shooter._zVelocity);
                if (shot.Closed) closed++;
                openPoints = Math.Max(openPoints, shot.OpenPoints);
                lastShot = shot;
                ShotBot.Queue(host.Script, shot with { WaitFrames = 0 }, shooter, cameras._cameraMainComponent);
            }
            host.Step();
            frames++;
        }
        var decision = GoalDetermine.share;
        int points = decision?.points ?? 0;
        int stars = CanvasGameControl.instance?.getNumStars() ?? 0;
        return new RunResult(level, keeperLevel, bot.Kind, run, verdicts, goals, points, stars, stars * LevelRules.CoinsPerStar, saved, wall, boards, onCanvas, closed, openPoints, frames);
    }
}
