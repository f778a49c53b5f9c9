using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>One frame's pointer and keys as the level saw them; it holds until the next sample.</summary>
public readonly record struct PointerSample(int Frame, bool Held, bool Pressed, bool Released, Vector2 Position, uint Keys)
{
    public InputSnapshot ToSnapshot() => new()
    {
        PointerHeld = Held,
        PointerPressed = Pressed,
        PointerReleased = Released,
        PointerPosition = Position,
        KeysHeld = Keys,
    };
}

/// <summary>One shot of a recorded level: where its turn put the ball, when it was kicked and what it gave.</summary>
public sealed record ShotRecord(int TurnFrame, float BallX, float BallZ, long RandomDraws, int KickFrame, int VerdictFrame, bool IsGoal, Area Area, string PathHash);

/// <summary>
/// A recorded level: what it needs to be played again from its first frame (the level, the
/// keeper's level, the screen, the random sequence and the clock where the level began, every
/// frame's length and the input), and its shots with their verdicts and ball-path hashes to
/// check a playback against. Written and read as a small JSON document (see the README).
/// </summary>
public sealed class ReplayFile
{
    public const string FormatName = "topbins-replay";
    public const int FormatVersion = 1;

    // The bounds of what a real run can record; a number beyond them is a damaged or made-up file.
    /// <summary>Where the random sequence may stand as a level starts: at tens of draws a level, far more than any run reaches.</summary>
    public const long MaxStartDraws = 1_000_000_000;
    /// <summary>Draws within one level: its wall, a few a turn and an ad or two take hundreds at most.</summary>
    public const long MaxLevelDraws = 100_000;
    /// <summary>The game's clock as a level starts: a year of running, in seconds.</summary>
    public const double MaxClock = 365.0 * 24 * 3600;
    /// <summary>Pixels a pointer may stray from the window's corner (a drag leaves the window).</summary>
    public const float MaxPointer = 1_000_000f;
    /// <summary>Metres from the goal a turn may put the ball (the pitch spans some 35).</summary>
    public const float MaxBallSpot = 100f;

    /// <summary>The build that records; a file from another build may not play the same, so it is refused.</summary>
    public static string CurrentBuild { get; } = typeof(ReplayFile).Assembly.GetName().Version?.ToString() ?? "0";

    public string Build { get; init; } = CurrentBuild;
    public int Level { get; init; } = 1;
    public int KeeperLevel { get; init; }
    public int Publicidad { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public RandomState Random { get; init; }
    public EngineClock Clock { get; init; }

    /// <summary>Frame lengths, run-length coded: (seconds, frames).</summary>
    public List<(float Seconds, int Frames)> FrameTimes { get; init; } = new();
    public List<PointerSample> Pointer { get; init; } = new();
    public List<ShotRecord> Shots { get; init; } = new();

    public int FrameCount => FrameTimes.Sum(r => r.Frames);

    public void AddFrame(float seconds)
    {
        if (FrameTimes.Count > 0 && BitConverter.SingleToInt32Bits(FrameTimes[^1].Seconds) == BitConverter.SingleToInt32Bits(seconds))
            FrameTimes[^1] = (seconds, FrameTimes[^1].Frames + 1);
        else FrameTimes.Add((seconds, 1));
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", FormatVersion);
            w.WriteString("build", Build);
            w.WriteNumber("level", Level);
            w.WriteNumber("keeperLevel", KeeperLevel);
            w.WriteNumber("publicidad", Publicidad);
            w.WriteStartArray("screen"); w.WriteNumberValue(ScreenWidth); w.WriteNumberValue(ScreenHeight); w.WriteEndArray();
            w.WriteStartObject("random"); w.WriteNumber("seed", Random.Seed); w.WriteNumber("draws", Random.Draws); w.WriteEndObject();
            w.WriteStartObject("clock"); w.WriteNumber("now", Clock.Now); w.WriteNumber("physics", Clock.PhysicsAccumulator); w.WriteEndObject();
            w.WriteStartArray("frames");
            foreach (var (seconds, frames) in FrameTimes) { w.WriteStartArray(); w.WriteNumberValue(seconds); w.WriteNumberValue(frames); w.WriteEndArray(); }
            w.WriteEndArray();
            w.WriteStartArray("pointer");
            foreach (var p in Pointer)
            {
                w.WriteStartArray();
                w.WriteNumberValue(p.Frame);
                w.WriteNumberValue((p.Held ? 1 : 0) | (p.Pressed ? 2 : 0) | (p.Released ? 4 : 0));
                w.WriteNumberValue(p.Position.X);
                w.WriteNumberValue(p.Position.Y);
                if (p.Keys != 0) w.WriteNumberValue(p.Keys);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartArray("shots");
            foreach (var s in Shots)
            {
                w.WriteStartObject();
                w.WriteNumber("turnFrame", s.TurnFrame);
                w.WriteStartArray("ball"); w.WriteNumberValue(s.BallX); w.WriteNumberValue(s.BallZ); w.WriteEndArray();
                w.WriteNumber("draws", s.RandomDraws);
                w.WriteNumber("kickFrame", s.KickFrame);
                w.WriteNumber("verdictFrame", s.VerdictFrame);
                w.WriteBoolean("goal", s.IsGoal);
                w.WriteString("area", s.Area.ToString());
                w.WriteString("path", s.PathHash);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reads a replay document; null with the reason when it is not one this build can play (another
    /// format version or build, or a damaged document).
    /// </summary>
    public static ReplayFile? Parse(string json, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
                return Fail(out problem, "it is not a Top Bins replay");
            int version = root.GetProperty("version").GetInt32();
            if (version != FormatVersion) return Fail(out problem, $"it has format version {version} and this build reads version {FormatVersion}");
            string build = root.GetProperty("build").GetString() ?? "";
            if (build != CurrentBuild) return Fail(out problem, $"it was recorded by build {build} and this is build {CurrentBuild}, which may not play it the same");

            var screen = root.GetProperty("screen");
            var random = root.GetProperty("random");
            var clock = root.GetProperty("clock");
            var file = new ReplayFile
            {
                Build = build,
                Level = root.GetProperty("level").GetInt32(),
                KeeperLevel = root.GetProperty("keeperLevel").GetInt32(),
                Publicidad = root.GetProperty("publicidad").GetInt32(),
                ScreenWidth = screen[0].GetInt32(),
                ScreenHeight = screen[1].GetInt32(),
                Random = new RandomState(random.GetProperty("seed").GetInt32(), random.GetProperty("draws").GetInt64()),
                Clock = new EngineClock(clock.GetProperty("now").GetDouble(), clock.GetProperty("physics").GetDouble()),
            };
            if (file.Level is < 1 or > LevelRules.LevelCount) return Fail(out problem, $"its level {file.Level} is not 1 to {LevelRules.LevelCount}");
            if (file.KeeperLevel is < 0 or > 13) return Fail(out problem, $"its goalkeeper level {file.KeeperLevel} is not 0 to 13");
            if (file.Publicidad is < 0 or > 1) return Fail(out problem, $"its ads switch {file.Publicidad} is not 0 or 1");
            if (file.ScreenWidth is < 1 or > 16384 || file.ScreenHeight is < 1 or > 16384) return Fail(out problem, "its screen size is out of range");
            if (file.Random.Draws is < 0 or > MaxStartDraws) return Fail(out problem, $"its random sequence stands at draw {file.Random.Draws}, not 0 to {MaxStartDraws}");
            if (!(file.Clock.Now >= 0 && file.Clock.Now <= MaxClock)) return Fail(out problem, $"its clock {file.Clock.Now} is not 0 to {MaxClock} seconds");
            // What a frame left over for the physics: under one step, which a frame of at most MaximumDeltaTime never exceeds.
            if (!(file.Clock.PhysicsAccumulator >= -1e-6 && file.Clock.PhysicsAccumulator < 1.0)) return Fail(out problem, $"its physics time left over {file.Clock.PhysicsAccumulator} is not under a second");

            long frames = 0;
            foreach (var run in root.GetProperty("frames").EnumerateArray())
            {
                float seconds = run[0].GetSingle();
                int count = run[1].GetInt32();
                if (!(seconds >= 0f && seconds <= 1f) || count < 1) return Fail(out problem, "a frame length is out of range");
                frames += count;
                if (frames > int.MaxValue) return Fail(out problem, "it has too many frames");
                file.FrameTimes.Add((seconds, count));
            }
            if (frames == 0) return Fail(out problem, "it has no frames");

            int last = 0;
            uint allKeys = (1u << LevelRecorder.Keys.Length) - 1;
            foreach (var p in root.GetProperty("pointer").EnumerateArray())
            {
                int frame = p[0].GetInt32();
                int flags = p[1].GetInt32();
                if (frame <= last || frame > frames || flags is < 0 or > 7) return Fail(out problem, "a pointer sample is out of order or out of range");
                float x = p[2].GetSingle(), y = p[3].GetSingle();
                if (!(MathF.Abs(x) <= MaxPointer && MathF.Abs(y) <= MaxPointer)) return Fail(out problem, $"a pointer position is not within {MaxPointer} pixels");
                uint keys = p.GetArrayLength() > 4 ? p[4].GetUInt32() : 0u;
                if ((keys & ~allKeys) != 0) return Fail(out problem, $"a pointer sample holds keys {keys}, beyond the {LevelRecorder.Keys.Length} keys recorded");
                file.Pointer.Add(new PointerSample(frame, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, new Vector2(x, y), keys));
                last = frame;
            }

            int balls = LevelRules.BolasEnNivel(file.Level);
            long lastDraws = file.Random.Draws;
            int lastVerdict = 0;
            foreach (var s in root.GetProperty("shots").EnumerateArray())
            {
                if (file.Shots.Count == balls) return Fail(out problem, $"it has more shots than level {file.Level}'s {balls} balls");
                var ball = s.GetProperty("ball");
                if (!Enum.TryParse(s.GetProperty("area").GetString(), out Area area) || !Enum.IsDefined(area)) return Fail(out problem, "a shot's area is not one of the goal's areas");
                var shot = new ShotRecord(s.GetProperty("turnFrame").GetInt32(), ball[0].GetSingle(), ball[1].GetSingle(), s.GetProperty("draws").GetInt64(),
                    s.GetProperty("kickFrame").GetInt32(), s.GetProperty("verdictFrame").GetInt32(), s.GetProperty("goal").GetBoolean(), area,
                    s.GetProperty("path").GetString() ?? "");
                if (shot.TurnFrame < lastVerdict || shot.VerdictFrame > frames || (shot.KickFrame != -1 && (shot.KickFrame < shot.TurnFrame || shot.KickFrame > shot.VerdictFrame)) || shot.VerdictFrame < shot.TurnFrame)
                    return Fail(out problem, $"shot {file.Shots.Count + 1}'s frames are out of order or beyond the file's {frames} frames");
                if (shot.RandomDraws < lastDraws || shot.RandomDraws - file.Random.Draws > MaxLevelDraws)
                    return Fail(out problem, $"shot {file.Shots.Count + 1}'s random draws are not within the level's {MaxLevelDraws} after its start");
                if (!(MathF.Abs(shot.BallX) <= MaxBallSpot && MathF.Abs(shot.BallZ) <= MaxBallSpot)) return Fail(out problem, $"shot {file.Shots.Count + 1}'s ball is not within {MaxBallSpot} m of the goal");
                if (!(shot.PathHash.Length == 0 ? shot.KickFrame == -1 : shot.PathHash.Length == 16 && shot.PathHash.All(char.IsAsciiHexDigitLower)))
                    return Fail(out problem, $"shot {file.Shots.Count + 1}'s path is not a hash of 16 hex digits");
                file.Shots.Add(shot);
                lastDraws = shot.RandomDraws;
                lastVerdict = shot.VerdictFrame;
            }
            return file;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException or ArgumentException)
        {
            return Fail(out problem, "it is damaged (" + e.Message.Split('\n')[0].TrimEnd('.') + ")");
        }
    }

    /// <summary>Reads a replay file; on any problem logs one line saying why and returns null.</summary>
    public static ReplayFile? Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Replay {path} cannot be read ({e.Message.TrimEnd('.')}); the game starts normally.");
            return null;
        }
        var file = Parse(text, out string? problem);
        if (file == null) Log.Error($"Replay {path} is refused: {problem}; the game starts normally.");
        return file;
    }

    /// <summary>Writes the file whole or not at all: a temporary file renamed over the old one, and removed when the write fails.</summary>
    public void Save(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        TemporaryFiles.ReplaceWith(path, ToJson());
    }

    /// <summary>At start: removes what writes of replays killed mid-write left in the folder (those of earlier builds too, named "level-NN.json.tmp-PID").</summary>
    public static void RemoveStaleTemporaryFiles(string folder)
    {
        TemporaryFiles.RemoveStale(folder);
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (string file in Directory.EnumerateFiles(folder, "level-*.json.tmp-*"))
            {
                string pid = file[(file.LastIndexOf("-", StringComparison.Ordinal) + 1)..];
                if (int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && id != Environment.ProcessId && !TemporaryFiles.ProcessIsRunning(id))
                    TemporaryFiles.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Where a level's last replay is kept in a folder.</summary>
    public static string PathFor(string folder, int level) => Path.Combine(folder, "level-" + level.ToString("00", CultureInfo.InvariantCulture) + ".json");

    private static ReplayFile? Fail(out string? problem, string why)
    {
        problem = why;
        return null;
    }
}
