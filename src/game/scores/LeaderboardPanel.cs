using System.Globalization;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>One line of the board panel: rank, nickname, points, stars and its WATCH button.</summary>
public sealed class BoardLine
{
    public GameObject Root = null!;
    public Image? Background;
    public Text Rank = null!;
    public Text Name = null!;
    public Text Points = null!;
    public Image[] Stars = Array.Empty<Image>();
    public Button Watch = null!;

    /// <summary>The entry shown, whose replay WATCH plays; null while the line is empty.</summary>
    public BoardEntry? Row { get; internal set; }
}

/// <summary>
/// The level menu's leaderboard: a panel over the menu with a level's top ten from the scores server,
/// arrows to the level before and after, this device's row highlighted (and shown under the ten when
/// it is not among them), WATCH on every row to play its replay, and BACK (or Escape) to close it.
/// While the board loads it says so; when it cannot be had it says that in one line.
/// </summary>
public class LeaderboardPanel : Component
{
    /// <summary>Set before the level menu loads (coming back from WATCH): the panel opens on this level.</summary>
    public static int? OpenOnLevel { get => s_openOn.Value; set => s_openOn.Value = value; }
    private static readonly EngineSlot<int?> s_openOn = new();

    /// <summary>The level whose results panel this run showed last: LEADERBOARD opens on it.</summary>
    public static int? LastPlayed { get => s_lastPlayed.Value; set => s_lastPlayed.Value = value; }
    private static readonly EngineSlot<int?> s_lastPlayed = new();

    public GameObject panel = null!;
    public Text title = null!;
    public Text status = null!;
    /// <summary>Ten lines for the top ten, then the line for this device's row when it is not among them.</summary>
    public BoardLine[] lines = Array.Empty<BoardLine>();
    public Sprite? starOn;
    public Sprite? starOff;
    public Color lineFace = new(1f, 1f, 1f, 0.06f);
    public Color youFace = new(0.12f, 0.55f, 0.3f, 0.85f);

    /// <summary>The level the panel shows.</summary>
    public int Level { get; private set; } = 1;

    /// <summary>The last board read, null while loading or after a failure.</summary>
    public BoardAnswer? Page { get; private set; }

    public bool IsOpen => panel != null && panel.ActiveSelf;

    private int _asked;

    protected override void Start()
    {
        if (OpenOnLevel is int level)
        {
            OpenOnLevel = null;
            Open(level);
        }
    }

    /// <summary>The menu's LEADERBOARD button: the board of the level finished last in this run, else of the level to play next.</summary>
    public void Pressed()
    {
        AudioManager.instance?.menuClick_Play();
        Open(LastPlayed ?? LevelProgress.Nivel);
    }

    public void Open(int level)
    {
        panel.SetActive(true);
        Input.BackKeyOwner = this;
        Show(level);
    }

    public void Close()
    {
        _asked++;
        panel.SetActive(false);
        if (ReferenceEquals(Input.BackKeyOwner, this)) Input.BackKeyOwner = null;
    }

    public void BackPressed()
    {
        AudioManager.instance?.menuClick_Play();
        Close();
    }

    public void Previous() => Show(Level <= 1 ? LevelRules.LevelCount : Level - 1);

    public void Next() => Show(Level >= LevelRules.LevelCount ? 1 : Level + 1);

    protected override void Update()
    {
        if (IsOpen && Input.BackKeyDown(this)) Close();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Input.BackKeyOwner, this)) Input.BackKeyOwner = null;
    }

    /// <summary>Asks for a level's board; an answer to an earlier question is let go.</summary>
    public void Show(int level)
    {
        Level = Math.Clamp(level, 1, LevelRules.LevelCount);
        title.Value = GameTexts.Format("LEVEL {0}", Level);
        Page = null;
        Fill(null);
        int asked = ++_asked;
        if (!ScoresClient.Enabled)
        {
            Say("Scores are turned off.");
            return;
        }
        string? device = ScoresClient.DeviceId();
        if (device == null)
        {
            Say("The leaderboard cannot be reached right now.");
            return;
        }
        Say("Loading...");
        var request = ScoresClient.Leaderboard(Level, device);
        request.Completed += r =>
        {
            if (IsDestroyed || asked != _asked) return;
            var page = r.IsNetworkError || r.IsHttpError ? null : BoardAnswer.Parse(r.Text);
            if (page == null)
            {
                Log.Info($"{ScoresClient.LogPrefix}the board of level {Level} cannot be had ({(r.IsNetworkError || r.IsHttpError ? r.Error : "its answer cannot be read")}).");
                Say("The leaderboard cannot be reached right now.");
                return;
            }
            ShowPage(page);
        };
    }

    /// <summary>A line's WATCH: downloads the replay and plays it; a replay that cannot be had or played is said in the panel.</summary>
    public void Watch(int line)
    {
        if (line < 0 || line >= lines.Length || lines[line].Row is not { } row) return;
        AudioManager.instance?.menuClick_Play();
        int asked = ++_asked;
        int level = Level;
        Say("Loading...");
        ScoresClient.Replay(row.Id).Completed += r =>
        {
            if (IsDestroyed || asked != _asked) return;
            string? failed = r.IsNetworkError || r.IsHttpError ? r.Error : null;
            string text = r.Text;
            var dispatcher = Engine.Current?.Dispatcher;
            // A replay of a long play is some hundred kilobytes: read on a worker, played back here.
            Task.Run(() =>
            {
                ReplayFile? file = null;
                string? problem = failed;
                if (problem == null) file = ReplayFile.Parse(text, out problem);
                dispatcher?.Post(() => Play(file, problem, asked, row, level));
            });
        };
    }

    private void Play(ReplayFile? file, string? problem, int asked, BoardEntry row, int level)
    {
        if (IsDestroyed || asked != _asked) return;
        if (file == null)
        {
            Log.Info($"{ScoresClient.LogPrefix}the replay of {row.Nickname}'s {row.Points} on level {level} cannot be played ({problem}).");
            Say("This replay cannot be played.");
            return;
        }
        Close();
        ReplayWatch.Begin(file, level, row);
    }

    /// <summary>Lists a board that came in.</summary>
    internal void ShowPage(BoardAnswer page)
    {
        Page = page;
        Fill(page);
        Say(page.Top.Count == 0 ? "No scores on this level yet." : null);
    }

    /// <summary>The status line over the lines, in the player's language; null hides it.</summary>
    internal void Say(string? english)
    {
        status.Value = english == null ? "" : GameTexts.Get(english);
        status.GameObject.SetActive(english != null);
    }

    private void Fill(BoardAnswer? page)
    {
        var you = page?.You;
        bool youInTop = you != null && page!.Top.Any(r => r.Id == you.Id);
        for (int i = 0; i < lines.Length; i++)
        {
            BoardEntry? row = page == null ? null
                : i < page.Top.Count && i < lines.Length - 1 ? page.Top[i]
                : i == lines.Length - 1 && you != null && !youInTop ? you
                : null;
            var line = lines[i];
            line.Row = row;
            line.Root.SetActive(row != null);
            if (row == null) continue;
            line.Rank.Value = "#" + row.Rank.ToString(CultureInfo.InvariantCulture);
            line.Name.Value = row.Nickname;
            line.Points.Value = row.Points.ToString(CultureInfo.InvariantCulture);
            for (int k = 0; k < line.Stars.Length; k++) line.Stars[k].Sprite = k < row.Stars ? starOn : starOff;
            bool mine = you != null && row.Id == you.Id;
            if (line.Background != null) line.Background.Color = mine ? youFace : lineFace;
        }
    }
}
