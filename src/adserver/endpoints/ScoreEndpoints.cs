/*
 * Takes in runs with their replays and serves the level boards and the stored replays. A
 * submission passes its gates in a fixed order: body size, field checks, the count per device, a
 * place in the verification pool, and the replay itself. Only a run that passes them all is
 * stored, with the points and stars the check returned. Bad fields and failed checks go through
 * RefuseAsync, which also counts them, while the 413, 429 and 503 answers do not. The leaderboard
 * and replay handlers only read from the store.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using TopBins.AdServer.Scores;
using TopBins.AdServer.Storage;
using TopBins.Game;

namespace TopBins.AdServer.Endpoints;

/// <summary>
/// The scores: a run submitted with its replay is played again before it is stored, the level
/// boards, and the stored replays. No answer and no log line carries a device id.
/// </summary>
public sealed class ScoreEndpoints(AdStore store, VerificationPool pool, ILogger<ScoreEndpoints> log)
{
    /// <summary>
    /// This is 1,048,576 bytes. The 413 message divides it by 1024 twice, so a limit that is not a
    /// whole number of megabytes would be reported rounded down.
    /// </summary>
    public const int MaxBody = 1 << 20;
    public const int SubmissionsPerMinute = 10;
    public const int MaxDevice = 64;
    public const int MaxNickname = 16;
    public const int BoardTop = 10;

    private static readonly JsonWriterOptions Json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public void Map(IEndpointRouteBuilder app)
    {
        // As in AdEndpoints, the casts keep the handlers from binding as RequestDelegate, which
        // would discard their results.
        app.MapPost("/scores", (Func<HttpContext, Task<IResult>>)PostScore);
        app.MapGet("/leaderboard", (Func<HttpContext, Task<IResult>>)GetLeaderboard);
        app.MapGet("/replays/{id}", (Func<HttpContext, string, Task<IResult>>)GetReplay);
    }

    /// <summary>What a submission's body holds once its fields are checked.</summary>
    public sealed record Submission(string Device, string Nickname, int Level, int Points, int Stars, string Replay);

    private async Task<IResult> PostScore(HttpContext context)
    {
        byte[]? body = await ReadBodyAsync(context.Request, context.RequestAborted);
        if (body == null) return Plain(StatusCodes.Status413PayloadTooLarge, $"the body is over {MaxBody / 1024 / 1024} MB");

        var submission = Read(body, out string? problem);
        // Read sets a problem on each path that returns null, which is what the "!" relies on.
        if (submission == null) return await RefuseAsync(problem!);

        // This comes after the field checks because the device id is taken from the body, so
        // malformed submissions are not counted. It comes before the pool, so a submission that is
        // answered 503 or refused later has already used one of the device's ten.
        if (!await store.TryCountSubmissionAsync(submission.Device, SubmissionsPerMinute, TimeSpan.FromMinutes(1), context.RequestAborted))
            return Plain(StatusCodes.Status429TooManyRequests, $"more than {SubmissionsPerMinute} submissions in a minute from this device; try again later");

        // The claimed points and stars go along with the replay to be checked. Null means there
        // was no room, and nothing has been started.
        var pending = pool.TryCheck(submission.Replay, submission.Points, submission.Stars, context.RequestAborted);
        if (pending == null) return Plain(StatusCodes.Status503ServiceUnavailable, "the verification queue is full; try again in a moment");
        RunCheck check;
        try
        {
            check = await pending;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A run the game's code cannot play is refused like any other, and the server goes on.
            log.LogError("a run could not be checked: {Error}", e.Message.Split('\n')[0]);
            return await RefuseAsync($"the run could not be played ({e.GetType().Name})");
        }
        // A client that left stopped its check: nobody is answered and nothing was judged.
        if (context.RequestAborted.IsCancellationRequested) return Results.Empty;
        if (!check.Accepted) return await RefuseAsync(check.Reason);
        // Read compares the levels only when the replay has a readable one. This second comparison
        // uses the level the check found, and keeps a run from landing on the board of a level it
        // was not played on.
        if (check.Level != submission.Level) return await RefuseAsync(LevelMismatch(submission.Level, check.Level));

        // Points and stars come from the check and not from the body. The level can be taken from
        // the body because the two were just found equal.
        var entry = new ScoreEntry(store.NewEntryId(), submission.Level, submission.Device, submission.Nickname,
            check.Points, check.Stars, store.Today(), submission.Replay);
        // From here the client leaving changes nothing: the run was good and is kept.
        var standing = await store.AddEntryAsync(entry, CancellationToken.None);
        return Document(json =>
        {
            json.WriteStartObject();
            json.WriteString("id", entry.Id);
            json.WriteNumber("level", entry.Level);
            json.WriteNumber("points", entry.Points);
            json.WriteNumber("stars", entry.Stars);
            json.WriteNumber("rank", standing.Rank);
            json.WriteNumber("best", standing.Best);
            json.WriteEndObject();
        });
    }

    /// <summary>
    /// Ends a submission with 422 and counts it. The reason is cut to one line, since it may come
    /// from an exception and goes into both the log and the answer. The count takes no request
    /// token, so it is made even if the client has left.
    /// </summary>
    private async Task<IResult> RefuseAsync(string reason)
    {
        reason = OneLine(reason);
        log.LogInformation("run refused: {Reason}", reason);
        try
        {
            await store.CountRefusedAsync(CancellationToken.None);
        }
        catch (System.Data.Common.DbException e)
        {
            // The refusal stands without its count.
            log.LogWarning("could not count a refused run: {Error}", e.Message);
        }
        return Plain(StatusCodes.Status422UnprocessableEntity, "refused: " + reason);
    }

    /// <summary>The body whole, or null once it proves longer than <see cref="MaxBody"/> (read no further).</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpRequest request, CancellationToken cancel)
    {
        // A request without a declared length compares as false here and goes on to the counting
        // in the loop.
        if (request.ContentLength > MaxBody) return null;
        // The cast cannot overflow, because a declared length above MaxBody has already returned.
        using var body = new MemoryStream(request.ContentLength is long n ? (int)n : 16 * 1024);
        var chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            int read;
            // The rented array may be longer than asked for and hold old data, so only the first
            // "read" bytes are used. The limit is tested before writing: a body of exactly MaxBody
            // bytes passes, and one byte more gives null.
            while ((read = await request.Body.ReadAsync(chunk, cancel)) > 0)
            {
                if (body.Length + read > MaxBody) return null;
                body.Write(chunk, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return body.ToArray();
    }

    /// <summary>Checks the body's fields; null with the one-line reason (without "refused: ") when one is wrong.</summary>
    public static Submission? Read(ReadOnlySpan<byte> body, out string? problem)
    {
        problem = null;
        JsonDocument doc;
        try
        {
            // The document refers to the memory it was parsed from, so it gets its own array in
            // place of the caller's span. Nesting deeper than 32 levels throws JsonException and
            // is reported like broken JSON.
            doc = JsonDocument.Parse(body.ToArray(), new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (JsonException e)
        {
            problem = "the body is not JSON (" + e.Message.Split('\n')[0].TrimEnd('.') + ")";
            return null;
        }
        // Elements cannot be used once the document is disposed, so whatever leaves this block is
        // a number or a newly made string.
        using (doc)
        {
            var root = doc.RootElement;
            // This has to come first, because TryGetProperty throws on anything but an object.
            if (root.ValueKind != JsonValueKind.Object) return Fail(out problem, "the body is not a JSON object");

            if (!root.TryGetProperty("device", out var deviceValue) || deviceValue.ValueKind != JsonValueKind.String)
                return Fail(out problem, "the device id is missing");
            string device = deviceValue.GetString()!;
            if (device.Length is < 1 or > MaxDevice || device.Any(char.IsControl))
                return Fail(out problem, $"the device id is not 1 to {MaxDevice} printable characters");

            if (!root.TryGetProperty("nickname", out var nickValue) || nickValue.ValueKind != JsonValueKind.String)
                return Fail(out problem, "the nickname is missing");
            string nickname = nickValue.GetString()!;
            if (!NicknameIsValid(nickname))
                return Fail(out problem, $"the nickname is not 1 to {MaxNickname} letters, digits, spaces, '-' or '_'");

            if (!Whole(root, "level", out int level) || level is < 1 or > LevelRules.LevelCount)
                return Fail(out problem, $"the level is not a whole number from 1 to {LevelRules.LevelCount}");
            if (!Whole(root, "points", out int points) || points < 0)
                return Fail(out problem, "the points are not a whole number of 0 or more");
            if (!Whole(root, "stars", out int stars) || stars is < 0 or > 3)
                return Fail(out problem, "the stars are not a whole number from 0 to 3");

            if (!root.TryGetProperty("replay", out var replay) || replay.ValueKind != JsonValueKind.Object)
                return Fail(out problem, "the replay is missing or not a JSON object");
            // A replay that names another level is refused here; one without a readable level is left to the check, which says what is wrong with it.
            if (replay.TryGetProperty("level", out var replayLevel) && replayLevel.ValueKind == JsonValueKind.Number
                && replayLevel.TryGetInt32(out int recorded) && recorded != level)
                return Fail(out problem, LevelMismatch(level, recorded));

            // The replay is kept as the raw text of the submission, so the text that is checked is
            // also the text that is stored and later served.
            return new Submission(device, nickname, level, points, stars, replay.GetRawText());
        }
    }

    /// <summary>
    /// Letters of any alphabet pass, so "Ñandú 7" is valid. The length counts UTF-16 units, and the
    /// last condition refuses names made only of spaces, which the other two would let through.
    /// </summary>
    public static bool NicknameIsValid(string nickname) =>
        nickname.Length is >= 1 and <= MaxNickname
        && nickname.All(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_')
        && !string.IsNullOrWhiteSpace(nickname);

    private static string LevelMismatch(int body, int replay) => $"the level in the body ({body}) is not the replay's ({replay})";

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a value that is not a number. Text
    /// such as "3" in quotes, a fraction, 3.0 and numbers beyond the int range all give false.
    /// </summary>
    private static bool Whole(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    /// <summary>
    /// Sets the reason and returns null in one expression, so each check in Read can end with a
    /// single return.
    /// </summary>
    private static Submission? Fail(out string? problem, string why)
    {
        problem = why;
        return null;
    }

    private async Task<IResult> GetLeaderboard(HttpContext context)
    {
        var query = new QueryReader(context.Request.Query);
        long level = query.Number("level", 1);
        // Number has already enforced the lower bound; with this upper one the cast to int below
        // cannot lose anything.
        if (level > LevelRules.LevelCount) throw new BadQueryException($"query parameter \"level\" must be 1 to {LevelRules.LevelCount}, not {level}");
        // An absent key gives null, while "device=" gives an empty string; both are accepted and
        // passed on to the store.
        string? device = context.Request.Query.ContainsKey("device") ? query.Text("device", allowEmpty: true, maxLength: MaxDevice) : null;
        var board = await store.GetBoardAsync((int)level, device, BoardTop, context.RequestAborted);
        return Document(json =>
        {
            json.WriteStartObject();
            json.WriteNumber("level", board.Level);
            json.WriteNumber("entries", board.Entries);
            json.WriteStartArray("top");
            foreach (var row in board.Top) WriteRow(json, row);
            json.WriteEndArray();
            // The key is written even when there is no row for the device, with null as its value.
            json.WritePropertyName("you");
            if (board.You == null) json.WriteNullValue();
            else WriteRow(json, board.You);
            json.WriteEndObject();
        });
    }

    private static void WriteRow(Utf8JsonWriter json, BoardRow row)
    {
        json.WriteStartObject();
        json.WriteNumber("rank", row.Rank);
        json.WriteString("nickname", row.Nickname);
        json.WriteNumber("points", row.Points);
        json.WriteNumber("stars", row.Stars);
        json.WriteString("date", row.Date);
        json.WriteString("id", row.Id);
        json.WriteEndObject();
    }

    private async Task<IResult> GetReplay(HttpContext context, string id)
    {
        // An id of another form is answered like an unknown one, without asking the store. Ids
        // from NewEntryId must therefore stay within 1 to 64 ASCII letters and digits, or their
        // replays could not be fetched.
        string? replay = id.Length is >= 1 and <= 64 && id.All(char.IsAsciiLetterOrDigit)
            ? await store.GetReplayAsync(id, context.RequestAborted)
            : null;
        if (replay == null) return Plain(StatusCodes.Status404NotFound, "no replay with that id");
        return Results.Text(replay, "application/json", Encoding.UTF8);
    }

    private static IResult Document(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        // The using statement disposes the writer, which flushes it, before the next line reads
        // the buffer.
        using (var json = new Utf8JsonWriter(buffer, Json)) write(json);
        return Results.Bytes(buffer.WrittenSpan.ToArray(), "application/json");
    }

    private static IResult Plain(int status, string line) => Results.Text(line + "\n", "text/plain", Encoding.UTF8, status);

    private static string OneLine(string text)
    {
        // Keeps the text before the first line break: "a\r\nb" gives "a", and text that begins
        // with a break gives an empty string.
        int end = text.IndexOfAny(['\r', '\n']);
        return (end < 0 ? text : text[..end]).Trim();
    }
}
