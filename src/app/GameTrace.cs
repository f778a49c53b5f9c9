using TopBins.Game;
using TopBins.Platform;

namespace TopBins;

/// <summary>
/// With TOPBINS_TRACE=1 (<see cref="AppSettings.Trace"/>) the app logs the game's moments (kicks,
/// the keeper's touches, verdicts, scene loads, the stored progress, the obstacles standing), so a
/// scripted run in the window can be checked from its output.
/// </summary>
public static class GameTrace
{
    public static void Start()
    {
        Log.Info("trace: store " + StoreLine());
        Shoot.EventShoot += () => Log.Info("trace: kick");
        GoalKeeper.EventBallHitGK += () => Log.Info("trace: keeper touched the ball");
        GoalDetermine.EventFinishShoot += (isGoal, area) =>
            Log.Info($"trace: verdict {(isGoal ? "goal" : "miss")} {area} points {GoalDetermine.share?.points ?? 0}");
        SceneManager.SceneLoaded += name =>
        {
            Log.Info($"trace: scene {name} nivel {LevelProgress.Nivel}");
            Log.Info("trace: store " + StoreLine());
        };
        ObstacleTrace.Create();
    }

    /// <summary>
    /// Logs the moment the first frame is presented, counted from the process's start (its exec),
    /// and the frames after it but for those that build a scene and paint its first frame (which
    /// paints every panel once on purpose); the returned action logs their median and longest.
    /// </summary>
    public static Action TimeFrames(WindowedHost host)
    {
        var frames = new List<double>();
        int skip = 0;
        SceneManager.SceneLoaded += _ => skip = 2;
        host.FramePresented += () =>
        {
            if (host.FramesRun == 1)
            {
                using var self = System.Diagnostics.Process.GetCurrentProcess();
                double sinceExec = (DateTime.Now - self.StartTime).TotalMilliseconds;
                Log.Info(FormattableString.Invariant($"timing: first frame {sinceExec:0} ms after exec"));
            }
            else if (skip > 0) skip--;
            else frames.Add(host.LastFrameMilliseconds);
        };
        return () => LogFrames(frames);
    }

    private static void LogFrames(List<double> frames)
    {
        if (frames.Count == 0) return;
        var sorted = frames.Order().ToArray();
        double median = sorted[sorted.Length / 2], longest = sorted[^1];
        Log.Info(FormattableString.Invariant($"timing: frames {frames.Count}, median {median:0.00} ms, longest {longest:0.00} ms"));
    }

    /// <summary>The progress as stored (absent keys as "-") and the master volume of the run.</summary>
    public static string StoreLine()
    {
        string Number(int? stored) => stored?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-";
        string Int(string key) => Number(Prefs.HasKey(key) ? Prefs.GetInt(key) : null);
        string Text(string key) => Prefs.HasKey(key) ? Prefs.GetString(key) : "-";
        string Array(string key) => Prefs.HasKey(key) ? string.Join(",", ProgressStore.GetIntArray(key)) : "-";
        return $"nivel={Number(LevelProgress.StoredNivel)} nivelTotal={Number(LevelProgress.StoredNivelTotal)} monedasTotales={Int(ProgressKeys.MonedasTotales)} pais={Text(ProgressKeys.Pais)} " +
            $"volume={Int(ProgressKeys.Volume)} master={AudioListener.Volume.ToString(System.Globalization.CultureInfo.InvariantCulture)} " +
            $"EstrellasArray={Array(ProgressKeys.EstrellasArray)} EquipacionArray={Array(ProgressKeys.EquipacionArray)} JugadorArray={Array(ProgressKeys.JugadorArray)}";
    }
}
