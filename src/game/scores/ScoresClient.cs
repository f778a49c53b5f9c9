using System.Globalization;
using System.Text.Json;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>One row of a level's board.</summary>
public sealed record BoardEntry(int Rank, string Nickname, int Points, int Stars, string Date, string Id);

/// <summary>A level's board as the server gives it: its top ten, how many are on it, and this device's row.</summary>
public sealed record BoardAnswer(int Level, int Entries, IReadOnlyList<BoardEntry> Top, BoardEntry? You)
{
    public static BoardAnswer? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var e = doc.RootElement;
            var top = e.GetProperty("top").EnumerateArray().Select(Row).Take(10).ToList();
            var you = e.TryGetProperty("you", out var y) && y.ValueKind == JsonValueKind.Object ? Row(y) : null;
            return new BoardAnswer(e.GetProperty("level").GetInt32(), e.GetProperty("entries").GetInt32(), top, you);
        }
        catch (Exception x) when (x is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static BoardEntry Row(JsonElement r) => new(r.GetProperty("rank").GetInt32(), r.GetProperty("nickname").GetString() ?? "",
        r.GetProperty("points").GetInt32(), r.GetProperty("stars").GetInt32(),
        r.TryGetProperty("date", out var d) ? d.GetString() ?? "" : "", r.GetProperty("id").GetString() ?? "");
}

/// <summary>
/// The game's side of the scores server (<see cref="GameSettings.ScoresServer"/>; "" turns it all off).
/// Every call returns at once: answers come back through the engine's dispatcher and the queue file
/// is read and written on workers, so the game's thread never waits. A play the server cannot take
/// now (no answer, or 5xx) is kept in the <see cref="ScoreQueue"/> and sent at the next start; a 4xx
/// answer is final: one line in the log, and the play is dropped.
/// </summary>
public static class ScoresClient
{
    public const string SubmitPath = "/scores";
    public const string LogPrefix = "Scores: ";

    private sealed class State
    {
        public bool QueueSent;
        public Task Writes = Task.CompletedTask;
        public readonly object Gate = new();
    }

    private static readonly EngineSlot<State> Slot = new(() => new State());

    public static string Server => GameSettings.Current.ScoresServer;

    public static bool Enabled => Server.Length > 0;

    /// <summary>The queue file's pending work of this run (the tests wait on it; nothing in the game does).</summary>
    public static Task Writes
    {
        get { var s = Slot.Value; lock (s.Gate) return s.Writes; }
    }

    /// <summary>This device's id as the device bridge gives it; null (and a line) when it cannot be read.</summary>
    public static string? DeviceId()
    {
        try
        {
            return DeviceBridge.GetSecureString(DeviceBridge.CurrentActivity.GetContentResolver(), DeviceBridge.AndroidIdSetting);
        }
        catch (Exception e) when (e is DeviceBridgeException or IOException or UnauthorizedAccessException)
        {
            Log.Info(LogPrefix + "the device's id cannot be read (" + e.Message.TrimEnd('.') + "); scores are not sent.");
            return null;
        }
    }

    /// <summary>
    /// Sends a play; <paramref name="answered"/> hears the server's answer on the game's thread if it
    /// accepts it. Nothing happens when the server is off.
    /// </summary>
    public static void Submit(ScoreSubmission play, Action<ScoreAnswer>? answered = null)
    {
        if (!Enabled) return;
        Send(play, queued: false, answered);
    }

    /// <summary>Once a run, at its start: sends what earlier runs could not.</summary>
    public static void SendQueued()
    {
        var state = Slot.Value;
        if (!Enabled || state.QueueSent) return;
        state.QueueSent = true;
        var queue = ScoreQueue.ForDataFolder();
        var dispatcher = Engine.Current?.Dispatcher;
        Background(() =>
        {
            queue.RemoveStaleTemporaryFiles();
            var plays = queue.Read(out string? problem);
            // Each request's body is made here too: fifty minutes of play would otherwise cost the start's frame.
            foreach (var play in plays) _ = play.Body;
            void Deliver()
            {
                if (problem != null) Log.Info($"{LogPrefix}the queue {queue.Path} is dropped: {problem}.");
                foreach (var play in plays) Send(play, queued: true, answered: null);
            }
            if (dispatcher != null) dispatcher.Post(Deliver);
            else Deliver();
        });
    }

    /// <summary>GET /leaderboard?level=N&amp;device=D; the answer comes in a later frame.</summary>
    public static WebRequest Leaderboard(int level, string device) =>
        WebRequest.Get(Server + "/leaderboard?level=" + level.ToString(CultureInfo.InvariantCulture) + "&device=" + QueryText.Encode(device));

    /// <summary>GET /replays/{id}.</summary>
    public static WebRequest Replay(string id) => WebRequest.Get(Server + "/replays/" + Uri.EscapeDataString(id));

    private static void Send(ScoreSubmission play, bool queued, Action<ScoreAnswer>? answered)
    {
        string level = play.Level.ToString(CultureInfo.InvariantCulture);
        var request = WebRequest.Post(Server + SubmitPath, play.Body);
        request.Completed += r =>
        {
            if (r.IsNetworkError || r.ResponseCode >= 500)
            {
                Log.Info($"{LogPrefix}level {level} is kept to send at the next start ({(r.IsNetworkError ? r.Error : FirstLine(r.Text, r.Error))}).");
                if (!queued) Keep(play);
                return;
            }
            if (queued) Forget(play);
            if (r.IsHttpError)
            {
                string why = FirstLine(r.Text, r.Error);
                if (why.StartsWith("refused: ", StringComparison.Ordinal)) why = why["refused: ".Length..];
                Log.Info($"{LogPrefix}level {level} refused: {why}");
                return;
            }
            var answer = ScoreAnswer.Parse(r.Text);
            if (answer == null)
            {
                Log.Info($"{LogPrefix}level {level}'s answer cannot be read: {FirstLine(r.Text, "empty")}");
                return;
            }
            Log.Info($"{LogPrefix}level {level}{(queued ? " (kept from before)" : "")}: {play.Points} points, rank {answer.Rank}, best {answer.Best}.");
            answered?.Invoke(answer);
        };
    }

    private static void Keep(ScoreSubmission play)
    {
        var queue = ScoreQueue.ForDataFolder();
        Background(() => queue.Put(play), "kept");
    }

    private static void Forget(ScoreSubmission play)
    {
        var queue = ScoreQueue.ForDataFolder();
        Background(() => queue.Remove(play.Level, play.Made), "taken off the queue");
    }

    // Work on the queue file, one piece after another, off the game's thread; a failure is said in one line.
    private static void Background(Action work, string what = "")
    {
        var state = Slot.Value;
        var dispatcher = Engine.Current?.Dispatcher;
        lock (state.Gate)
        {
            state.Writes = state.Writes.ContinueWith(_ =>
            {
                try { work(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
                {
                    string line = $"{LogPrefix}a play could not be {(what.Length > 0 ? what : "read from the queue")}: {e.Message.TrimEnd('.')}.";
                    if (dispatcher != null) dispatcher.Post(() => Log.Info(line));
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    private static string FirstLine(string text, string fallback)
    {
        string line = text.Split('\n')[0].Trim();
        if (line.Length > 300) line = line[..300];
        return line.Length > 0 ? line : fallback;
    }
}
