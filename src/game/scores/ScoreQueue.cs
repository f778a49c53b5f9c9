using System.Text;
using System.Text.Json;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The plays the scores server could not take yet, kept in the data folder for the next start: at
/// most one a level, the newest. The file is written whole each time (a temporary file renamed over
/// it), so a kill mid-write leaves the old queue or the new one, never a torn one. Every operation
/// reads the file afresh under one lock: the file is the queue, whoever writes it.
/// </summary>
public sealed class ScoreQueue
{
    public const string FileName = "scores-queue.json";
    public const string FormatName = "topbins-score-queue";

    // One writer at a time in this process (the game's thread hands writes to workers).
    private static readonly object Gate = new();

    public ScoreQueue(string path) => Path = path;

    /// <summary>The queue of the data folder the current run uses.</summary>
    public static ScoreQueue ForDataFolder() => new(System.IO.Path.Combine(Application.DataFolder, FileName));

    public string Path { get; }

    /// <summary>The queued plays, oldest level first; an unreadable file reads as empty with the reason.</summary>
    public IReadOnlyList<ScoreSubmission> Read(out string? problem)
    {
        lock (Gate) return ReadLocked(out problem);
    }

    /// <summary>Keeps the play unless the queue holds a newer one of its level, which it then leaves alone.</summary>
    public void Put(ScoreSubmission play)
    {
        lock (Gate)
        {
            var entries = ReadLocked(out _).ToList();
            int at = entries.FindIndex(e => e.Level == play.Level);
            if (at >= 0 && entries[at].Made > play.Made) return;
            if (at >= 0) entries[at] = play;
            else entries.Add(play);
            Write(entries.OrderBy(e => e.Level).ToList());
        }
    }

    /// <summary>Takes out the level's play made at <paramref name="made"/>; a newer one queued since stays.</summary>
    public void Remove(int level, long made)
    {
        lock (Gate)
        {
            var entries = ReadLocked(out _).ToList();
            if (entries.RemoveAll(e => e.Level == level && e.Made == made) == 0) return;
            if (entries.Count == 0) TemporaryFiles.Delete(Path);
            else Write(entries);
        }
    }

    /// <summary>At start: what a writer killed mid-write left beside the file.</summary>
    public void RemoveStaleTemporaryFiles()
    {
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) TemporaryFiles.RemoveStale(folder, System.IO.Path.GetFileName(Path));
    }

    private IReadOnlyList<ScoreSubmission> ReadLocked(out string? problem)
    {
        problem = null;
        string text;
        try
        {
            if (!File.Exists(Path)) return [];
            text = File.ReadAllText(Path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read (" + e.Message.TrimEnd('.') + ")";
            return [];
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.GetString() != FormatName)
            {
                problem = "it is not a queue of scores";
                return [];
            }
            var entries = new List<ScoreSubmission>();
            foreach (var e in root.GetProperty("entries").EnumerateArray())
                if (ScoreSubmission.Read(e) is { } play && entries.TrueForAll(x => x.Level != play.Level)) entries.Add(play);
            return entries;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            problem = "it is damaged (" + e.Message.Split('\n')[0].TrimEnd('.') + ")";
            return [];
        }
    }

    private void Write(IReadOnlyList<ScoreSubmission> entries)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteStartArray("entries");
            foreach (var play in entries)
            {
                w.WriteStartObject();
                play.Write(w);
                w.WriteNumber("made", play.Made);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        TemporaryFiles.ReplaceWith(Path, Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
