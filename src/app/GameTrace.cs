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
        Log.Info("trace: store " + StoreLine());
        Shoot.EventShoot += () => Log.Info("trace: kick");
        GoalDetermine.EventFinishShoot += (isGoal, area) =>
            Log.Info($"trace: verdict {(isGoal ? "goal" : "miss")} {area} points {GoalDetermine.share?.points ?? 0}");
        SceneManager.SceneLoaded += name =>
        {
            Log.Info($"trace: scene {name} nivel {Prefs.GetInt("nivel", 1)}");
            Log.Info("trace: store " + StoreLine());
        };
    }

    /// <summary>The progress as stored (absent keys as "-") and the master volume of the run.</summary>
    public static string StoreLine()
    {
        string Int(string key) => Prefs.HasKey(key) ? Prefs.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
        string Text(string key) => Prefs.HasKey(key) ? Prefs.GetString(key) : "-";
        string Array(string key) => Prefs.HasKey(key) ? string.Join(",", ProgressStore.GetIntArray(key)) : "-";
        return $"nivel={Int("nivel")} nivelTotal={Int("nivelTotal")} monedasTotales={Int("monedasTotales")} pais={Text("pais")} " +
            $"volume={Int("volume")} master={AudioListener.Volume.ToString(System.Globalization.CultureInfo.InvariantCulture)} " +
            $"EstrellasArray={Array("EstrellasArray")} EquipacionArray={Array("EquipacionArray")} JugadorArray={Array("JugadorArray")}";
    }
}
