using TopBins.Game;
using TopBins.Platform;

namespace TopBins;

/// <summary>
/// With TOPBINS_TRACE=1 (<see cref="AppSettings.Trace"/>) the app logs the game's moments (kicks,
/// verdicts, scene loads), so a scripted run in the window can be checked from its output.
/// </summary>
public static class GameTrace
{
    public static void Start()
    {
        Shoot.EventShoot += () => Log.Info("trace: kick");
        GoalDetermine.EventFinishShoot += (isGoal, area) =>
            Log.Info($"trace: verdict {(isGoal ? "goal" : "miss")} {area} points {GoalDetermine.share?.points ?? 0}");
        SceneManager.SceneLoaded += name => Log.Info($"trace: scene {name} nivel {LevelProgress.Nivel}");
    }
}
