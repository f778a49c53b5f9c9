/*
 * Opens the level menu against a local scores server and follows the leaderboard panel through
 * loading, paging, failing and playing a replay. OpenMenu prepares the stored level and the scene,
 * Board(level, count, you) writes the JSON the server sends, and Shown turns the visible lines
 * into text to compare. Answers come from background tasks, so tests step frames until a condition
 * holds and do not count on a fixed number of them. Panel references last only as long as their
 * scene: after a replay the panel has to be looked up again.
 */
using System.Globalization;
using System.Text;
using TopBins.Platform;
using Reply = TopBins.Game.Tests.Scores.FakeScoresServer.Reply;

namespace TopBins.Game.Tests.Scores;

/// <summary>The level menu's leaderboard against a stand-in server: rows, this device's row, the arrows, failures and WATCH.</summary>
public sealed class LeaderboardPanelTests
{
    /// <summary>A board of <paramref name="count"/> rows ("Player 1" first); this device's row at <paramref name="you"/> (null: none).</summary>
    internal static string Board(int level, int count, int? you)
    {
        // Points and stars follow from the rank, so expected texts can be worked out by hand: rank
        // 6 has 3000 - 60 = 2940 points, and the stars are 3 - rank % 4, so 2 for rank 1, 0 for
        // rank 3 and 3 for rank 4.
        string Row(int rank) => string.Create(CultureInfo.InvariantCulture,
            $"{{\"rank\":{rank},\"nickname\":\"Player {rank}\",\"points\":{3000 - rank * 10},\"stars\":{3 - rank % 4},\"date\":\"2026-12-26\",\"id\":\"e{rank}\"}}");
        // The total is raised to this device's rank if that is greater, so the device never ranks
        // below the number of entries.
        var json = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"{{\"level\":{level},\"entries\":{Math.Max(count, you ?? 0)},\"top\":["));
        // At most ten rows go into "top"; a device ranked fifteenth appears only under "you".
        json.Append(string.Join(",", Enumerable.Range(1, Math.Min(count, 10)).Select(Row)));
        json.Append("],\"you\":").Append(you is int r ? Row(r) : "null").Append('}');
        return json.ToString();
    }

    /// <summary>
    /// Takes the number between "level=" and the next "&amp;":
    /// "/leaderboard?level=4&amp;device=..." gives 4. It throws on a target without a level, so
    /// replay requests must be told apart first.
    /// </summary>
    private static int LevelAsked(string target) => int.Parse(target.Split("level=")[1].Split('&')[0], CultureInfo.InvariantCulture);

    /// <summary>
    /// The level is stored before the menu loads, so the panel opens on level 4 unless a test
    /// stores another.
    /// </summary>
    private static ScoresFixture OpenMenu(Func<FakeScoresServer.Request, Reply> answer, bool serverDown = false)
    {
        var game = new ScoresFixture(answer, serverDown);
        Prefs.SetInt(ProgressKeys.Nivel, 4);
        game.Host.LoadScene(SceneNames.MenuNiveles);
        game.Host.StepFrames(2);
        return game;
    }

    private static LeaderboardPanel Board() => GameObject.FindObjectOfType<LeaderboardPanel>()!;

    /// <summary>
    /// Lines switched off are left out. This device's row is known by its background colour alone,
    /// and that is what puts "(you)" at the end.
    /// </summary>
    private static string[] Shown(LeaderboardPanel board) =>
        board.lines.Where(l => l.Root.ActiveSelf).Select(l => $"{l.Rank.Value} {l.Name.Value} {l.Points.Value}{(l.Background!.Color == board.youFace ? " (you)" : "")}").ToArray();

    [Theory]
    // This device sixth: highlighted among the ten, no line under them.
    [InlineData(12, 6, 10, "#6 Player 6 2940 (you)", false)]
    // Fifteenth: the ten, and its own line under them.
    [InlineData(30, 15, 11, "#15 Player 15 2850 (you)", true)]
    // Not on the board: the ten only.
    [InlineData(30, null, 10, null, false)]
    // Fewer than ten.
    [InlineData(3, null, 3, null, false)]
    public void TheBoardListsTheTopTenAndThisDevicesRow(int count, int? you, int lines, string? youLine, bool youBelow)
    {
        using var game = OpenMenu(r => new Reply(200, Board(LevelAsked(r.Target), count, you)));
        var board = Board();
        Assert.False(board.IsOpen);
        game.Press("BotonClasificacion");
        Assert.True(board.IsOpen);
        // No frame condition has been waited for yet, so the panel must show this text from the
        // moment it opens.
        Assert.Equal("Loading...", board.status.Value);
        game.StepUntil(() => board.Page != null, "the board");

        var request = Assert.Single(game.Server.Requests);
        Assert.Equal($"/leaderboard?level=4&device={ScoresFixture.DeviceId}", request.Target);
        Assert.Equal("LEVEL 4", board.title.Value);
        Assert.False(board.status.GameObject.ActiveSelf);
        var shown = Shown(board);
        Assert.Equal(lines, shown.Length);
        Assert.Equal("#1 Player 1 2990", shown[0]);
        Assert.Equal(youLine, shown.SingleOrDefault(s => s.EndsWith("(you)", StringComparison.Ordinal)));
        // The last line is the extra one kept for a device outside the top ten; for rank 6 it
        // stays off, as that row is already highlighted.
        Assert.Equal(youBelow, board.lines[^1].Root.ActiveSelf);
        // One star image lit per star of the row: rank 1 has 2.
        Assert.Equal(2, board.lines[0].Stars.Count(s => s.Sprite == board.starOn));
    }

    [Fact]
    public void TheArrowsGoRoundTheLevelsAndBackClosesThePanel()
    {
        using var game = OpenMenu(r => new Reply(200, Board(LevelAsked(r.Target), 2, null)));
        var board = Board();
        // Stored after the menu was built, so this also shows that the panel reads the level when
        // it opens.
        Prefs.SetInt(ProgressKeys.Nivel, 1);
        game.Press("BotonClasificacion");
        game.StepUntil(() => board.Page?.Level == 1, "level 1's board");
        // Back from level 1 wraps round to 50, the last level.
        game.Press("Anterior");
        game.StepUntil(() => board.Page?.Level == 50, "level 50's board");
        Assert.Equal("LEVEL 50", board.title.Value);
        // Two presses with no wait for an answer: 50 goes to 1, then to 2, while the request for
        // level 1 may still be on its way.
        game.Press("Siguiente");
        game.Press("Siguiente");
        // Waits for the fourth request too, since connections are served side by side and level
        // 1's may be recorded after level 2's. The numbers are sorted below for the same reason.
        game.StepUntil(() => board.Page?.Level == 2 && game.Server.Requests.Count == 4, "level 2's board");
        // The answer for level 1 on the way came too late to be shown: it was let go.
        Assert.Equal([1, 1, 2, 50], game.Server.Requests.Select(r => LevelAsked(r.Target)).Order());

        game.Host.Script.TapKey(Key.Escape);
        game.Host.StepFrames(2);
        Assert.False(board.IsOpen);
        // The back key was the panel's: the level menu is still there.
        Assert.Equal(SceneNames.MenuNiveles, SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// Three ways to fail, one message: no server to connect to, an error status, and a success
    /// status whose body is not JSON.
    /// </summary>
    [Theory]
    [InlineData("down")]
    [InlineData("500")]
    [InlineData("junk")]
    public void ABoardThatCannotBeHadIsSaidInOneLineInThePanel(string how)
    {
        using var game = OpenMenu(_ => how == "500" ? new Reply(500, "boom\n", "text/plain") : new Reply(200, "<html>"), serverDown: how == "down");
        var board = Board();
        game.Press("BotonClasificacion");
        // Waits for the text to change, as Page would stay null in these cases.
        game.StepUntil(() => board.status.Value != "Loading...", "the failure");
        Assert.Equal("The leaderboard cannot be reached right now.", board.status.Value);
        Assert.True(board.status.GameObject.ActiveSelf);
        Assert.Empty(Shown(board));
        Assert.Single(Log.Texts, t => t.StartsWith("Scores: the board of level 4 cannot be had", StringComparison.Ordinal));
    }

    [Fact]
    public void WatchPlaysTheDownloadedReplayAndComesBackToTheBoardWithTheProgressUntouched()
    {
        var recording = Replay.LevelReplayTests.RecordLevel();
        string replay = recording.ToJson();
        // Row ids are "e" and the rank, so only the second row has a replay. The narrower prefix
        // is tested first because "/replays/" matches it as well.
        using var game = OpenMenu(r => r.Target.StartsWith("/replays/e2", StringComparison.Ordinal) ? new Reply(200, replay)
            : r.Target.StartsWith("/replays/", StringComparison.Ordinal) ? new Reply(404, "no replay with that id\n", "text/plain")
            : new Reply(200, Board(LevelAsked(r.Target), 3, 2)));
        Prefs.SetInt(ProgressKeys.MonedasTotales, 1234);
        Prefs.SetInt(ProgressKeys.Nivel, 1);
        // Taken after the last preference is set, so any later difference in the file comes from
        // watching.
        string store = File.ReadAllText(Prefs.Path);
        var board = Board();
        game.Press("BotonClasificacion");
        game.StepUntil(() => board.Page != null, "the board");

        // A replay the server does not have: said in the panel, and the board stays.
        board.Watch(0);
        game.StepUntil(() => board.status.Value == "This replay cannot be played.", "the missing replay");
        Assert.Equal(SceneNames.MenuNiveles, SceneManager.ActiveSceneName);

        // Watch takes the row's position from 0, so 1 is rank 2: "Player 2" with 3000 - 20 = 2980
        // points, as the caption below repeats.
        board.Watch(1);
        game.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.GameScene, "the replay's level");
        // The component that keeps the level's score must be absent, as a watched run is not this
        // player's own.
        Assert.Null(GameObject.FindObjectOfType<LevelScore>());
        // Whose run is playing stays at the foot of the screen, and goes with the replay.
        string? Caption() => GameObject.Find("ViendoRepeticion")?.GetComponentsInChildren<Text>().Single().Value;
        Assert.Equal("WATCHING Player 2 · 2980 POINTS", Caption());
        // Ten frames beyond the recording leave room for the closing message to be logged.
        game.Host.StepFrames(recording.FrameCount + 10);
        Assert.Contains(Log.Texts, t => t == "Replay of level 1: 3 shots played, every verdict and ball path as recorded.");
        // Page is part of the condition because the board has to reopen and fetch its rows again
        // without a press.
        game.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.MenuNiveles && GameObject.FindObjectOfType<LeaderboardPanel>()?.Page != null, "the board again");

        var again = Board();
        Assert.Null(Caption());
        Assert.True(again.IsOpen);
        Assert.Equal(1, again.Level);
        // Watching must not send a score, even though a whole level has been played.
        Assert.DoesNotContain(game.Server.Requests, r => r.Method == "POST");
        // The player's store is the one in use again, as it was.
        Assert.Equal(store, File.ReadAllText(Prefs.Path));
        Assert.Equal(1234, Prefs.GetInt(ProgressKeys.MonedasTotales));
    }

    [Fact]
    public void AReplayPlayedWithTheAdsOnIsWatchedWithNoInterstitialOverIt()
    {
        var recording = Replay.LevelReplayTests.RecordLevelWithAds();
        // Guards the premise: with another value in the recording, the missing interstitial would
        // prove nothing.
        Assert.Equal(0, recording.Publicidad);
        using var game = OpenMenu(r => r.Target.StartsWith("/replays/", StringComparison.Ordinal) ? new Reply(200, recording.ToJson())
            : new Reply(200, Board(LevelAsked(r.Target), 1, 1)));
        var board = Board();
        game.Press("BotonClasificacion");
        game.StepUntil(() => board.Page != null, "the board");
        board.Watch(0);
        game.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.GameScene, "the replay's level");
        game.Host.StepFrames(recording.FrameCount + 10);
        // The menu stands at level 4, yet level 3 is played, so the level comes from the recording
        // and not from the board.
        Assert.Contains(Log.Texts, t => t.StartsWith("Replay of level 3: ", StringComparison.Ordinal) && t.EndsWith(" played, every verdict and ball path as recorded.", StringComparison.Ordinal));
        // The level asked for its interstitial as it does in play, and none was put over the replay.
        Assert.Contains(Log.Texts, t => t == "aaa11: no inter while a replay is watched");
        // The watching state may last as long as the replay's scene does, but must be over once
        // the level menu is active.
        Assert.False(ReplayWatch.Watching && SceneManager.ActiveSceneName == SceneNames.MenuNiveles);
        game.StepUntil(() => SceneManager.ActiveSceneName == SceneNames.MenuNiveles, "the board again");
        Assert.False(ReplayWatch.Watching);
    }
}
