/*
 * Sends HTTP requests to a test server whose run check is a FakeVerifier, and checks both the
 * answers and what reached the store. Body builds a submission, PostAsync sends it and Json reads
 * an answer, while StartAsync gives each test its own server. One test follows a board through
 * five runs; the others cover refusals, the body size, the limit per device, a full queue and a
 * check that takes too long. The last two hold the verifier's Gate closed to keep a check running.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using TopBins.AdServer.Storage;

namespace TopBins.AdServer.Tests;

/// <summary>POST /scores, the boards and the stored replays over a stand-in run check, on each engine.</summary>
public class ScoreEndpointTests
{
    /// <summary>
    /// The verifier is set before more runs, so more can change other options and still keep it;
    /// with null the options pass through unchanged.
    /// </summary>
    internal static Task<TestServer> StartAsync(string engine, FakeVerifier verifier, Func<AdServerOptions, AdServerOptions>? more = null) =>
        TestServer.StartAsync(engine, o => (more ?? (x => x))(o with { Verifier = verifier }));

    /// <summary>
    /// The default replay repeats the level of the body, so a test that wants the two to differ has
    /// to pass its own. Its note carries the points, which lets a stored replay be matched to its
    /// run. A JsonObject can have only one parent, so a replay passed here must be a new one for
    /// each call.
    /// </summary>
    internal static string Body(string device, int points, int level = 3, string nickname = "Player ab12", int stars = 2, JsonObject? replay = null) =>
        new JsonObject
        {
            ["device"] = device, ["nickname"] = nickname, ["level"] = level, ["points"] = points, ["stars"] = stars,
            ["replay"] = replay ?? new JsonObject { ["level"] = level, ["note"] = $"run of {points}" },
        }.ToJsonString();

    /// <summary>
    /// An error status comes back as a value and not as an exception, so refusals can be compared
    /// like any other answer.
    /// </summary>
    internal static async Task<(int Status, string Body)> PostAsync(HttpClient client, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var answer = await client.PostAsync("/scores", content);
        return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Clone copies the element out of its JsonDocument, so it stays readable on its own after this
    /// returns.
    /// </summary>
    private static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();

    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task Accepted_runs_rank_on_their_board_and_a_better_run_replaces_the_worse(string engine)
    {
        await using var server = await StartAsync(engine, new FakeVerifier());
        // The body serves as the assertion's message, so an unexpected refusal shows its reason in
        // the test output. The level is Body's default, 3.
        async Task<JsonElement> Submit(string device, int points, string nickname = "Player ab12")
        {
            var (status, body) = await PostAsync(server.Client, Body(device, points, nickname: nickname));
            Assert.True(status == 200, body);
            return Json(body);
        }

        var first = await Submit("secret-device-a", 1000, "Ana");
        Assert.Equal((1, 1000, 3, 1000, 2), (first.GetProperty("rank").GetInt32(), first.GetProperty("best").GetInt32(),
            first.GetProperty("level").GetInt32(), first.GetProperty("points").GetInt32(), first.GetProperty("stars").GetInt32()));
        var b = await Submit("secret-device-b", 1500, "Bea");
        Assert.Equal((1, 1500), (b.GetProperty("rank").GetInt32(), b.GetProperty("best").GetInt32()));
        // Ana's better run takes her row; a worse one is kept and told where it would stand, her row unchanged.
        var better = await Submit("secret-device-a", 1200, "Ana");
        Assert.Equal(2, better.GetProperty("rank").GetInt32());
        var worse = await Submit("secret-device-a", 800, "Ana");
        // Ana's own 1200 is left out when her 800 is ranked, so only Bea's 1500 stands above it
        // and the rank is 2, not 3. The best is the top of the board, 1500, and not Ana's own.
        Assert.Equal((2, 1500), (worse.GetProperty("rank").GetInt32(), worse.GetProperty("best").GetInt32()));
        // The same points later rank after the earlier run.
        var tie = await Submit("secret-device-c", 1200, "Cid");
        // Ana and Cid tie on points and day, so their ids decide, and an id made later has to sort
        // after an earlier one.
        Assert.Equal(3, tie.GetProperty("rank").GetInt32());

        var (status, text) = await server.GetAsync("/leaderboard?level=3&device=secret-device-a");
        Assert.Equal(200, status);
        // Device ids must stay out of the public answer, even when the request names one.
        Assert.DoesNotContain("secret-device", text);
        var board = Json(text);
        // Four runs had gone in before Cid's, but the board holds one row for each device: Ana,
        // Bea and Cid.
        Assert.Equal((3, 3), (board.GetProperty("level").GetInt32(), board.GetProperty("entries").GetInt32()));
        var top = board.GetProperty("top").EnumerateArray().ToList();
        Assert.Equal([(1, "Bea", 1500), (2, "Ana", 1200), (3, "Cid", 1200)],
            top.Select(r => (r.GetProperty("rank").GetInt32(), r.GetProperty("nickname").GetString(), r.GetProperty("points").GetInt32())));
        // The row took the id of the better run along with its points, so the replay found through
        // the board is the one that earned the place.
        Assert.Equal(better.GetProperty("id").GetString(), top[1].GetProperty("id").GetString());
        Assert.Equal(DateTime.UtcNow.ToString("yyyy-MM-dd"), top[0].GetProperty("date").GetString());
        var you = board.GetProperty("you");
        Assert.Equal((2, 1200, 2), (you.GetProperty("rank").GetInt32(), you.GetProperty("points").GetInt32(), you.GetProperty("stars").GetInt32()));

        // Another level, a device with no row there, no device at all.
        Assert.Equal(JsonValueKind.Null, Json((await server.GetAsync("/leaderboard?level=3&device=nobody")).Body).GetProperty("you").ValueKind);
        // A level in range but without runs is an empty board, while 51, one past the last level,
        // is a bad request.
        var empty = Json((await server.GetAsync("/leaderboard?level=4")).Body);
        Assert.Equal((0, 0), (empty.GetProperty("entries").GetInt32(), empty.GetProperty("top").GetArrayLength()));
        Assert.Equal(400, (await server.GetAsync("/leaderboard?level=51")).Status);

        // Every accepted run is kept with its replay, the worse one too, as it was sent.
        Assert.Equal(5, await server.Store.CountEntriesStoredAsync());
        // The replay is compared as text, so the store has to keep the member order and spacing it
        // was sent with.
        var replay = await server.GetAsync("/replays/" + worse.GetProperty("id").GetString());
        Assert.Equal((200, """{"level":3,"note":"run of 800"}"""), replay);
        // An id one character off (the last one changed to another digit: the same one would be the entry itself).
        string id = worse.GetProperty("id").GetString()!;
        Assert.Equal(404, (await server.GetAsync("/replays/" + id[..^1] + (id[^1] == '0' ? "1" : "0"))).Status);
        Assert.Equal(404, (await server.GetAsync("/replays/not-an-id!")).Status);
        var days = await server.Store.GetSubmissionsPerDayAsync(1);
        Assert.Equal(5, days.Single().Accepted);

        // The statistics page shows the board and the day's five accepted runs, and no device.
        var (pageStatus, page) = await server.GetAsync("/stats");
        Assert.Equal(200, pageStatus);
        Assert.Contains("<bdi>Bea</bdi>", page);
        Assert.Contains("· Accepted: 5</title>", page);
        Assert.DoesNotContain("secret-device", page);
    }

    /// <summary>
    /// Each case runs on each engine. The third value is only the start of the expected answer: the
    /// JSON case stops at the bracket, where the details of the parse error follow. The bodies made
    /// with Body break one rule each, so the reason shows which check spoke.
    /// </summary>
    public static TheoryData<string, string, string> RefusalCases()
    {
        var data = new TheoryData<string, string, string>();
        foreach (string engine in TestServer.EngineNames)
        {
            data.Add(engine, "{\"device\": \"d\", ", "refused: the body is not JSON (");
            data.Add(engine, "[1, 2]", "refused: the body is not a JSON object");
            // 65 characters, one past the limit.
            data.Add(engine, Body(new string('d', 65), 100), "refused: the device id is not 1 to 64 printable characters");
            // Eight characters, so the length is fine and only the angle brackets are refused.
            data.Add(engine, Body("d", 100, nickname: "<script>"), "refused: the nickname is not 1 to 16 letters, digits, spaces, '-' or '_'");
            // 18 characters, all of them allowed, so only the length is refused.
            data.Add(engine, Body("d", 100, nickname: "Seventeen chars xx"), "refused: the nickname is not 1 to 16");
            data.Add(engine, Body("d", 100, nickname: ""), "refused: the nickname is not 1 to 16");
            // The default replay says 0 too, so the range is refused and not a mismatch between
            // the two levels.
            data.Add(engine, Body("d", 100, level: 0), "refused: the level is not a whole number from 1 to 50");
            data.Add(engine, Body("d", -5), "refused: the points are not a whole number of 0 or more");
            data.Add(engine, Body("d", 100, stars: 4), "refused: the stars are not a whole number from 0 to 3");
            data.Add(engine, Body("d", 100, replay: new JsonObject { ["level"] = 4 }), "refused: the level in the body (3) is not the replay's (4)");
            // The body itself is valid here; the text under "refuse" comes back as the verifier's
            // reason.
            data.Add(engine, Body("d", 100, replay: new JsonObject { ["level"] = 3, ["refuse"] = "shot 2's ball took another path" }),
                "refused: shot 2's ball took another path");
            // Written out by hand because Body takes only a JsonObject as the replay.
            data.Add(engine, """{"device":"d","nickname":"Ana","level":3,"points":1,"stars":1,"replay":"not an object"}""",
                "refused: the replay is missing or not a JSON object");
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(RefusalCases))]
    public async Task A_refused_submission_answers_422_with_its_reason_and_stores_only_the_refusal_count(string engine, string body, string reason)
    {
        await using var server = await StartAsync(engine, new FakeVerifier());
        var (status, text) = await PostAsync(server.Client, body);

        Assert.Equal(422, status);
        Assert.StartsWith(reason, text);
        // The reason has to fit on one line: with the closing newline trimmed, splitting must give
        // a single piece.
        Assert.Single(text.TrimEnd('\n').Split('\n'));
        Assert.Equal(0, await server.Store.CountEntriesStoredAsync());
        Assert.Equal(0, Json((await server.GetAsync("/leaderboard?level=3&device=d")).Body).GetProperty("entries").GetInt32());
        var today = (await server.Store.GetSubmissionsPerDayAsync(1)).Single();
        // The refusal counts for the day even when the body was not JSON and so named no device.
        Assert.Equal((0, 1), (today.Accepted, today.Refused));
    }

    [Fact]
    public async Task A_body_over_a_megabyte_is_answered_413_whether_its_length_is_announced_or_not()
    {
        await using var server = await StartAsync(TestServer.Sqlite, new FakeVerifier());
        // 2 << 20 is 2,097,152 characters of padding, about twice the limit.
        string big = Body("d", 100, replay: new JsonObject { ["level"] = 3, ["padding"] = new string('x', 2 << 20) });

        // StringContent knows its size, so this request announces its length.
        Assert.Equal(413, (await PostAsync(server.Client, big)).Status);
        // Sent in chunks with no length up front: cut off once past the limit.
        using var chunked = new HttpRequestMessage(HttpMethod.Post, "/scores") { Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big))) };
        chunked.Headers.TransferEncodingChunked = true;
        using var answer = await server.Client.SendAsync(chunked);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
        Assert.Equal(0, await server.Store.CountEntriesStoredAsync());
        // Just under the limit is read and judged.
        string fits = Body("d", 100, replay: new JsonObject { ["level"] = 3, ["padding"] = new string('x', (1 << 20) - 200) });
        // The padding is 1,048,576 - 200 = 1,048,376 bytes and the rest of the JSON about 100, so
        // the whole stays under 1 MiB.
        Assert.Equal(200, (await PostAsync(server.Client, fits)).Status);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task The_eleventh_submission_in_a_minute_from_one_device_is_answered_429(string engine)
    {
        await using var server = await StartAsync(engine, new FakeVerifier());
        for (int n = 1; n <= 10; n++)
        {
            // Refused runs count as well: the limit guards the checking.
            var body = n % 2 == 0 ? Body("busy", n) : Body("busy", n, replay: new JsonObject { ["level"] = 3, ["refuse"] = "no" });
            // Odd runs are refused by the verifier and even ones accepted, five of each; what
            // matters is that none meets the limit yet.
            Assert.NotEqual(429, (await PostAsync(server.Client, body)).Status);
        }
        // A valid run, so nothing but the count can turn it away.
        var (status, text) = await PostAsync(server.Client, Body("busy", 99));
        Assert.Equal(429, status);
        Assert.Equal("more than 10 submissions in a minute from this device; try again later\n", text);
        // The count belongs to the device: the same client gets through under another device id.
        Assert.Equal(200, (await PostAsync(server.Client, Body("calm", 99))).Status);
    }

    [Fact]
    public async Task A_full_verification_queue_answers_503_and_the_waiting_runs_are_checked_after()
    {
        var verifier = new FakeVerifier();
        // With the gate reset, a check that has begun stays in the verifier until Set, so the test
        // decides when the worker is free.
        verifier.Gate.Reset();
        // One run being checked and one waiting fill the pool, so a third finds no place.
        await using var server = await StartAsync(TestServer.Sqlite, verifier, o => o with { VerifyWorkers = 1, VerifyQueue = 1 });

        // Left unawaited, since its answer comes only after the gate opens.
        var running = PostAsync(server.Client, Body("one", 1));
        while (verifier.Started == 0) await Task.Delay(10);
        // Sent only once the worker has taken the first run; before that, the first could still
        // hold the one waiting place and this run would get the 503.
        var waiting = PostAsync(server.Client, Body("two", 2));
        var pool = server.Services.GetRequiredService<TopBins.AdServer.Scores.VerificationPool>();
        while (pool.Waiting == 0) await Task.Delay(10);
        var third = await PostAsync(server.Client, Body("three", 3));
        Assert.Equal((503, "the verification queue is full; try again in a moment\n"), third);

        verifier.Gate.Set();
        Assert.Equal(200, (await running).Status);
        Assert.Equal(200, (await waiting).Status);
    }

    [Fact]
    public async Task A_run_still_being_checked_when_its_time_is_up_is_refused_for_the_limit()
    {
        var verifier = new FakeVerifier();
        verifier.Gate.Reset();
        // The gate is not opened in this test, so the run can end only by its time limit, which
        // the answer then names as 1 s.
        await using var server = await StartAsync(TestServer.Sqlite, verifier, o => o with { VerifyTimeLimit = TimeSpan.FromSeconds(1) });

        Assert.Equal((422, "refused: the run was not played out within the 1 s limit\n"), await PostAsync(server.Client, Body("slow", 1)));
        Assert.Equal(0, await server.Store.CountEntriesStoredAsync());
    }
}
