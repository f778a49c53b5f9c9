using System.Numerics;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// WATCH on a leaderboard: plays a downloaded replay in the window as TOPBINS_REPLAY plays a file
/// (<see cref="ReplayPlayback"/> gives the frames and the input), on a store in memory that has only
/// the player's language and sound switch, so the player's progress is never touched and nothing
/// is submitted. A second after the replay's frames run out the player's store and input come back
/// and the level menu opens with the board on the replay's level.
/// </summary>
public static class ReplayWatch
{
    /// <summary>Seconds the end of the replay stays on screen before the board comes back.</summary>
    public const float Linger = 1.0f;

    /// <summary>True from WATCH until the player's store is back: no interstitial covers the replay then.</summary>
    public static bool Watching => s_watching.Value;

    private static readonly EngineSlot<bool> s_watching = new();

    internal static void SetWatching(bool watching) => s_watching.Value = watching;

    /// <summary>The line at the foot of the screen while a replay is watched: whose run it is.</summary>
    public const string Caption = "WATCHING {0} · {1} POINTS";

    public static ReplayWatcher Begin(ReplayFile file, int boardLevel, BoardEntry? whose = null)
    {
        string language = Prefs.GetString(ProgressKeys.Idioma, ProgressKeys.IdiomaDefault);
        int volume = Prefs.GetInt(ProgressKeys.Volume, ProgressKeys.VolumeDefault);
        string own = Prefs.Path;
        // What a failed write left in memory reaches the player's file before the store changes hands.
        Prefs.SaveIfUnsaved();
        Prefs.UseMemory();
        Prefs.SetString(ProgressKeys.Idioma, language);
        Prefs.SetInt(ProgressKeys.Volume, volume);
        LevelProgress.SetNivel(file.Level);
        LevelProgress.SetNivelTotal(file.Level);
        ProgressStore.SetInt(ProgressKeys.Publicidad, file.Publicidad);

        var input = Input.Source;
        var playback = new ReplayPlayback(file, after: null);
        var obj = new GameObject("ReplayWatch");
        obj.DontDestroyOnLoad();
        var watcher = obj.AddComponent<ReplayWatcher>();
        watcher.Setup(playback, input, own, boardLevel);
        if (whose != null) watcher.caption = BuildCaption(GameTexts.Format(Caption, whose.Nickname, whose.Points));
        ReplayPlayback.Pending = playback;
        Input.Source = playback;
        SetWatching(true);
        Log.Info($"Watching a replay of level {file.Level}: {file.Shots.Count} shot{(file.Shots.Count == 1 ? "" : "s")} over {playback.FrameCount} frames.");
        SceneManager.LoadScene(SceneNames.GameScene);
        return watcher;
    }

    // Over the level's own canvases, at the foot of the screen where no level control sits; it takes no press.
    internal static GameObject BuildCaption(string text)
    {
        var obj = Ui.Canvas("ViendoRepeticion", sortOrder: 40);
        obj.DontDestroyOnLoad();
        var line = Ui.Box("Texto", obj.Transform, new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(680, 48));
        Ui.Fill(line, Ui.Panel);
        Ui.Label(Ui.Stretch("Texto", line.Transform), text, 24f, Ui.Accent);
        return obj;
    }
}

/// <summary>Watches a WATCH playback to its end and puts the player's store, input and board back.</summary>
public class ReplayWatcher : Component
{
    private ReplayPlayback _playback = null!;
    internal GameObject? caption;
    private IInputSource? _input;
    private string _own = "";
    private int _boardLevel;
    private float _after;
    private bool _restored;

    public ReplayPlayback Playback => _playback;

    internal void Setup(ReplayPlayback playback, IInputSource? input, string own, int boardLevel)
    {
        _playback = playback;
        _input = input;
        _own = own;
        _boardLevel = boardLevel;
    }

    protected override void Update()
    {
        if (_restored || _playback.Outcome == null) return;
        // The replay is over: nothing the player presses now reaches the level being watched.
        if (ReferenceEquals(Input.Source, _playback)) Input.Source = null;
        _after += Time.DeltaTime;
        if (_after < ReplayWatch.Linger) return;
        Restore();
        LeaderboardPanel.OpenOnLevel = _boardLevel;
        SceneManager.LoadScene(SceneNames.MenuNiveles);
        Destroy(GameObject);
    }

    // Closing the window mid-replay ends here too: the player's own file is the store again.
    protected override void OnDestroy() => Restore();

    private void Restore()
    {
        if (_restored) return;
        _restored = true;
        ReplayWatch.SetWatching(false);
        if (caption != null && !caption.IsDestroyed) Destroy(caption);
        if (ReferenceEquals(Input.Source, _playback) || Input.Source == null) Input.Source = _input;
        Prefs.UseFile(_own);
    }
}
