/*
 * Posts a genuinely recorded level 1 run to a server that uses the game's own check, first
 * untouched and then with one thing changed. GenuineRun.Level1 supplies the run, recorded once and
 * shared; Submission wraps it in a request body and Edit alters a parsed copy, so the shared
 * recording is never modified. Each test, and each changed case, starts its own server on an empty
 * SQLite database, which is why ranks and counts can be stated exactly.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using TopBins.Game;

namespace TopBins.AdServer.Tests;

/// <summary>POST /scores with the game's own check: a level really played is accepted, the same file changed anywhere is refused for what changed.</summary>
public class GenuineRunTests
{
    /// <summary>
    /// The replay goes in as a nested JSON object, not as a string, so it is parsed here first.
    /// Points, stars and level are the claims the server compares with the run.
    /// </summary>
    private static string Submission(string device, string replayJson, int points, int stars, int level = 1) =>
        new JsonObject
        {
            ["device"] = device, ["nickname"] = "Player ab12", ["level"] = level, ["points"] = points, ["stars"] = stars,
            ["replay"] = JsonNode.Parse(replayJson),
        }.ToJsonString();

    /// <summary>
    /// Going through ReplayFile keeps the altered text a well-formed replay, so a refusal concerns
    /// the changed content and not the format.
    /// </summary>
    private static string Edit(string json, Action<ReplayFile> change)
    {
        var file = ReplayFile.Parse(json, out string? problem) ?? throw new InvalidOperationException(problem);
        change(file);
        return file.ToJson();
    }

    [Fact]
    public async Task A_level_really_played_is_accepted_on_the_board_and_its_replay_served_as_sent()
    {
        var run = GenuineRun.Level1;
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);

        var (status, body) = await ScoreEndpointTests.PostAsync(server.Client, Submission("genuine", run.Json, run.Points, run.Stars));

        Assert.True(status == 200, body);
        var answer = JsonDocument.Parse(body).RootElement;
        // On an empty board the first run ranks 1 and is its own best.
        Assert.Equal((1, run.Points, run.Stars, 1, run.Points),
            (answer.GetProperty("level").GetInt32(), answer.GetProperty("points").GetInt32(), answer.GetProperty("stars").GetInt32(),
             answer.GetProperty("rank").GetInt32(), answer.GetProperty("best").GetInt32()));
        var (replayStatus, replay) = await server.GetAsync("/replays/" + answer.GetProperty("id").GetString());
        Assert.Equal(200, replayStatus);
        // DeepEquals ignores spacing and the order of properties, so only the content has to
        // match.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(run.Json), JsonNode.Parse(replay)));
        // The stored document is a replay the game reads as the one it saved.
        Assert.Equal(run.Json, ReplayFile.Parse(replay, out _)!.ToJson());
    }

    /// <summary>
    /// Each label is both the test's display text and the switch key below; one without a case ends
    /// in the ArgumentException.
    /// </summary>
    public static TheoryData<string> Changes => new() { "points raised", "a frame's input changed", "a shot's hash changed", "another build", "level in the body" };

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task The_same_run_changed_is_refused_with_its_own_reason_and_nothing_stored(string change)
    {
        var run = GenuineRun.Level1;
        string json = run.Json;
        // The claims start out true, so each case is refused only for the one thing it changes.
        int points = run.Points, level = 1;
        string expected;
        switch (change)
        {
            case "points raised":
                // The run itself is untouched; only the claim is 50 too high, and the message
                // gives the claimed figure before the real one.
                points += 50;
                expected = $"refused: the points claimed ({points}) are not the run's ({run.Points})";
                break;
            case "a frame's input changed":
                // The pointer as the first kick leaves, moved sideways.
                json = Edit(json, f =>
                {
                    // Takes the last pointer entry at or before the frame of the first kick, the
                    // one in force when the ball is struck, and moves it 25 to the side. Only the
                    // start of the message is expected, as far as the shot's number.
                    int i = f.Pointer.FindLastIndex(p => p.Frame <= f.Shots[0].KickFrame);
                    f.Pointer[i] = f.Pointer[i] with { Position = f.Pointer[i].Position + new Vector2(25f, 0f) };
                });
                expected = "refused: shot 1";
                break;
            case "a shot's hash changed":
                // Picks the other constant if the hash happens to equal the first, so the value
                // really changes. Index 2 is shot 3 in the message, which counts from 1.
                json = Edit(json, f => f.Shots[2] = f.Shots[2] with { PathHash = f.Shots[2].PathHash == "0123456789abcdef" ? "fedcba9876543210" : "0123456789abcdef" });
                expected = "refused: shot 3's ball took another path";
                break;
            case "another build":
                // Edited as text, which relies on the saved JSON having no space after the colon.
                // If nothing matched, the run would go in unchanged and the 422 below would fail.
                json = json.Replace($"\"build\":\"{ReplayFile.CurrentBuild}\"", "\"build\":\"9.8.7.6\"");
                expected = $"refused: it was recorded by build 9.8.7.6 and this is build {ReplayFile.CurrentBuild}, which may not play it the same";
                break;
            case "level in the body":
                level = 2;
                expected = "refused: the level in the body (2) is not the replay's (1)";
                break;
            default: throw new ArgumentException(change);
        }
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);

        var (status, body) = await ScoreEndpointTests.PostAsync(server.Client, Submission("changed", json, points, run.Stars, level));

        Assert.Equal(422, status);
        // Some expected texts are only beginnings, hence StartsWith; the next two checks hold the
        // whole answer to a single line.
        Assert.StartsWith(expected, body);
        Assert.EndsWith("\n", body);
        Assert.DoesNotContain('\n', body.TrimEnd('\n'));
        Assert.Equal(0, await server.Store.CountEntriesStoredAsync());
        // A refused run leaves no entry but is still counted for the day, which is where the
        // statistics page gets its refused figures.
        Assert.Equal(1, (await server.Store.GetSubmissionsPerDayAsync(1)).Single().Refused);
    }
}
