using System.Text;
using System.Text.Json;

namespace TopBins.Game;

/// <summary>
/// One level's play sent to the scores server: what the results panel showed, who played it, and
/// the play's replay document as the recorder writes it. <see cref="Made"/> (UTC ticks) tells a
/// newer play of the same level from an older one in the queue.
/// </summary>
public sealed record ScoreSubmission(string Device, string Nickname, int Level, int Points, int Stars, string ReplayJson, long Made)
{
    private string? _body;

    /// <summary>The body of POST /scores, made once (on whichever thread asks first).</summary>
    public string Body => _body ??= ToBody();

    /// <summary>The body of POST /scores: the replay goes in as the document it is, not as a string.</summary>
    public string ToBody()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            Write(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    internal void Write(Utf8JsonWriter w)
    {
        w.WriteString("device", Device);
        w.WriteString("nickname", Nickname);
        w.WriteNumber("level", Level);
        w.WriteNumber("points", Points);
        w.WriteNumber("stars", Stars);
        w.WritePropertyName("replay");
        w.WriteRawValue(ReplayJson, skipInputValidation: false);
    }

    /// <summary>Reads one back from a body (or a queue entry); null when it is not one.</summary>
    internal static ScoreSubmission? Read(JsonElement e)
    {
        try
        {
            if (e.ValueKind != JsonValueKind.Object) return null;
            var replay = e.GetProperty("replay");
            if (replay.ValueKind != JsonValueKind.Object) return null;
            long made = e.TryGetProperty("made", out var m) && m.ValueKind == JsonValueKind.Number ? m.GetInt64() : 0;
            return new ScoreSubmission(e.GetProperty("device").GetString() ?? "", e.GetProperty("nickname").GetString() ?? "",
                e.GetProperty("level").GetInt32(), e.GetProperty("points").GetInt32(), e.GetProperty("stars").GetInt32(), replay.GetRawText(), made);
        }
        catch (Exception x) when (x is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    public static ScoreSubmission? FromBody(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return Read(doc.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>What the server said of an accepted play: its rank on the level's board and the level's best points.</summary>
public sealed record ScoreAnswer(string Id, int Level, int Points, int Rank, int Best)
{
    public static ScoreAnswer? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var e = doc.RootElement;
            return new ScoreAnswer(e.GetProperty("id").GetString() ?? "", e.GetProperty("level").GetInt32(), e.GetProperty("points").GetInt32(),
                e.GetProperty("rank").GetInt32(), e.GetProperty("best").GetInt32());
        }
        catch (Exception x) when (x is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
