using TopBins.Game;
using TopBins.Platform;

namespace TopBins;

/// <summary>
/// With TOPBINS_TRACE=1 the app logs the game's moments (kicks, verdicts, scene loads), so a
/// scripted run in the window can be checked from its output.
/// </summary>
public static class GameTrace
{
    public const string Variable = "TOPBINS_TRACE";

    public static void StartIfAsked()
    {
        if (Environment.GetEnvironmentVariable(Variable) is not ("1" or "true" or "on")) return;
        Shoot.EventShoot += () => Log.Info("trace: kick");
        GoalDetermine.EventFinishShoot += (isGoal, area) =>
            Log.Info($"trace: verdict {(isGoal ? "goal" : "miss")} {area} points {GoalDetermine.share?.points ?? 0}");
        SceneManager.SceneLoaded += name => Log.Info($"trace: scene {name} nivel {LevelProgress.Nivel}");
    }
}
