using System.Text.Json.Nodes;
using TopBins.Platform;
using Reply = TopBins.Game.Tests.Scores.FakeScoresServer.Reply;

namespace TopBins.Game.Tests.Scores;

/// <summary>
/// The results panel sends the play to the scores server; what each answer leads to (the best and
/// rank on the panel, a refusal's one line, a play kept for the next start); the queue of plays kept.
/// </summary>
public sealed class ScoreSubmissionTests
{
    private static ScoreQueue Queue => ScoreQueue.ForDataFolder();

    [Fact]
    public void OpeningThePanelSendsThePlayWithTheSavedReplayAndShowsTheBestAndRank()
    {
        using var game = new ScoresFixture(_ => new Reply(200, ScoresFixture.Accepted));
        game.FinishLevel(level: 3, points: 1450, bar: 8f);
        // Nothing waits: the panel is open and its line still empty while the answer travels.
        Assert.Equal("", game.Score.standing!.Value);
        game.StepUntil(() => game.Score.standing!.Value.Length > 0, "the answer on the panel");

        var sent = Assert.Single(game.Server.Requests);
        Assert.Equal(("POST", "/scores"), (sent.Method, sent.Target));
        var body = JsonNode.Parse(sent.Body)!.AsObject();
        Assert.Equal((ScoresFixture.DeviceId, Nickname.Current, 3, 1450, 2),
            ((string)body["device"]!, (string)body["nickname"]!, (int)body["level"]!, (int)body["points"]!, (int)body["stars"]!));
        Assert.Matches("^Player [a-z0-9]{4}$", (string)body["nickname"]!);
        // The replay is the document the recorder saved for the level, ending with the panel's frame.
        Assert.True(LevelRecorder.share!.Ended);
        var saved = JsonNode.Parse(File.ReadAllText(ReplayFile.PathFor(game.ReplayFolder, 3)));
        Assert.True(JsonNode.DeepEquals(saved, body["replay"]), "the replay sent is not the one saved");

        Assert.Equal("BEST 2100 · YOU #4", game.Score.standing!.Value);
        Assert.Empty(Queue.Read(out _));
    }

    public static TheoryData<string, int, string, string?, bool> Answers() => new()
    {
        // what, status, body, the line logged, kept for the next start
        { "refused", 422, "refused: the points claimed (1600) are not the run's (1450)\n", "Scores: level 3 refused: the points claimed (1600) are not the run's (1450)", false },
        { "too many", 429, "more than 10 submissions in a minute from this device; try again later\n", "Scores: level 3 refused: more than 10 submissions in a minute from this device; try again later", false },
        { "queue full", 503, "the verification queue is full; try again in a moment\n", "Scores: level 3 is kept to send at the next start (the verification queue is full; try again in a moment).", true },
        { "down", 0, "", null, true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void WithoutAnAcceptanceThePanelShowsNothingMoreAndOnlyAServerFailureKeepsThePlay(string what, int status, string body, string? line, bool kept)
    {
        using var game = new ScoresFixture(_ => new Reply(status, body, "text/plain"), serverDown: status == 0);
        game.FinishLevel(level: 3, points: 1450, bar: 8f);
        game.StepUntil(() => Log.Texts.Any(t => t.StartsWith("Scores: level 3", StringComparison.Ordinal)), what);
        game.WaitForQueue();

        var said = Assert.Single(Log.Texts, t => t.StartsWith("Scores: ", StringComparison.Ordinal));
        if (line != null) Assert.Equal(line, said);
        else Assert.StartsWith("Scores: level 3 is kept to send at the next start (Connection refused", said);
        Assert.Equal("", game.Score.standing!.Value);
        var queued = Queue.Read(out string? problem);
        Assert.Null(problem);
        Assert.Equal(kept ? [3] : [], queued.Select(p => p.Level));
        if (kept) Assert.Equal(1450, queued[0].Points);
    }

    [Fact]
    public void APlayKeptWhileTheServerWasDownIsSentAtTheNextStartAndLeavesTheQueue()
    {
        using var game = new ScoresFixture(_ => new Reply(200, ScoresFixture.Accepted), serverDown: true);
        game.FinishLevel(level: 3, points: 1450, bar: 8f);
        game.StepUntil(() => Log.Texts.Any(t => t.StartsWith("Scores: level 3 is kept", StringComparison.Ordinal)), "the play kept");
        game.WaitForQueue();
        string kept = Assert.Single(Queue.Read(out _)).ToBody();

        // The next start, with the server up: the play goes out as the first scene starts, once.
        game.UseServer();
        game.Start();
        game.Host.Build(() => new GameObject("Outbox").AddComponent<ScoresOutbox>());
        game.Host.Build(() => new GameObject("Outbox2").AddComponent<ScoresOutbox>());
        game.StepUntil(() => Log.Texts.Any(t => t.StartsWith("Scores: level 3 (kept from before)", StringComparison.Ordinal)), "the kept play sent");
        game.WaitForQueue();

        var sent = Assert.Single(game.Server.Requests);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(kept), JsonNode.Parse(sent.Body)));
        Assert.Empty(Queue.Read(out _));
        Assert.False(File.Exists(Queue.Path));
    }

    [Fact]
    public void TheQueueKeepsTheNewestPlayOfEachLevelOnly()
    {
        var queue = Queue;
        ScoreSubmission Play(int level, int points, long made) => new("dev", "Ana", level, points, 1, "{\"level\":" + level + "}", made);
        queue.Put(Play(3, 100, made: 10));
        queue.Put(Play(5, 500, made: 11));
        queue.Put(Play(3, 300, made: 12));
        // An older play of a level (a kept one sent again and failing again) does not push out a newer one.
        queue.Put(Play(3, 200, made: 9));
        Assert.Equal([(3, 300), (5, 500)], queue.Read(out _).Select(p => (p.Level, p.Points)));

        // Sent from the queue while a newer one was kept meanwhile: the newer one stays.
        queue.Remove(3, made: 10);
        Assert.Equal(2, queue.Read(out _).Count);
        queue.Remove(3, made: 12);
        Assert.Equal([5], queue.Read(out _).Select(p => p.Level));
    }

    [Fact]
    public void ADamagedQueueReadsAsEmptyAndSaysWhy()
    {
        var queue = Queue;
        Directory.CreateDirectory(Path.GetDirectoryName(queue.Path)!);
        File.WriteAllText(queue.Path, "{\"format\":\"topbins-score-queue\",\"entries\":[{\"dev");
        Assert.Empty(queue.Read(out string? problem));
        Assert.StartsWith("it is damaged", problem);
        // The next play kept writes a whole queue over it.
        queue.Put(new ScoreSubmission("dev", "Ana", 2, 10, 0, "{}", 1));
        Assert.Single(queue.Read(out problem));
        Assert.Null(problem);
    }

    [Fact]
    public void AReplayPlayedBackSendsNothing()
    {
        var recording = Replay.LevelReplayTests.RecordLevel();
        using var game = new ScoresFixture(_ => new Reply(200, ScoresFixture.Accepted));
        var playback = new ReplayPlayback(recording);
        ReplayPlayback.Pending = playback;
        Input.Source = playback;
        game.FinishLevel(level: recording.Level, points: 300, bar: 5f);
        game.Host.StepFrames(30);
        Assert.Null(GameObject.FindObjectOfType<LevelScore>());
        Assert.True(CanvasGameControl.instance!.mostrado);
        Assert.Empty(game.Server.Requests);
    }
}
