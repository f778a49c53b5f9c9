using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// Sends the level's play to the scores server when its results panel opens (the recorder's replay
/// with the points and stars the panel shows, the nickname and the device id), and once the server
/// has answered shows the level's best and this play's rank on the panel. Its scene's builder adds
/// it to a level the player plays, never to one being played back.
/// </summary>
public class LevelScore : Component
{
    public int nivel = ProgressKeys.NivelDefault;
    public LevelRecorder? recorder;
    public CanvasGameControl? control;
    /// <summary>The panel's line for the answer; empty until one comes.</summary>
    public Text? standing;

    /// <summary>Whether this level's play went to the server (once a level run).</summary>
    public bool Sent { get; private set; }

    protected override void Start()
    {
        if (standing != null) standing.Value = "";
    }

    // After the recorder's own LateUpdate (it was made first), which ends the recording with the
    // frame the results panel opened in: the play goes out in that frame, with what the panel shows.
    protected override void LateUpdate()
    {
        if (Sent || control == null || !control.mostrado || recorder == null || !recorder.Ended) return;
        Sent = true;
        LeaderboardPanel.LastPlayed = nivel;
        if (!ScoresClient.Enabled) return;
        string? device = ScoresClient.DeviceId();
        if (device == null) return;
        int points = GoalDetermine.share?.points ?? 0, stars = control.getNumStars();
        string nickname = Nickname.Current;
        // The recording is over, so its document and the request's body are made on a worker (a
        // minute of live play takes a couple of milliseconds); the request starts back on this thread.
        var file = recorder.File;
        var dispatcher = Engine.Current?.Dispatcher;
        int level = nivel;
        Task.Run(() =>
        {
            try
            {
                var play = new ScoreSubmission(device, nickname, level, points, stars, file.ToJson(), DateTime.UtcNow.Ticks);
                _ = play.Body;
                dispatcher?.Post(() => ScoresClient.Submit(play, Show));
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Text.Json.JsonException)
            {
                dispatcher?.Post(() => Log.Info($"{ScoresClient.LogPrefix}level {level}'s play could not be written down to send: {e.Message}"));
            }
        });
    }

    private void Show(ScoreAnswer answer)
    {
        // The player may have left the level before the answer came.
        if (IsDestroyed || standing == null || standing.IsDestroyed) return;
        standing.Value = GameTexts.Format("BEST {0} · YOU #{1}", answer.Best, answer.Rank);
    }
}

/// <summary>Sends, once a run as it starts, the plays earlier runs kept for the scores server.</summary>
public class ScoresOutbox : Component
{
    protected override void Start() => ScoresClient.SendQueued();
}
