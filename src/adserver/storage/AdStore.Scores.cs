using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;

namespace TopBins.AdServer.Storage;

/// <summary>
/// The scores: every accepted run with its replay (score_entries), each device's best per level
/// (score_board, what the boards show), how many board rows hold each points total of a level
/// (score_points: a board's size and a row's rank are sums over a few hundred totals instead of
/// counts over a million rows), submissions per day and each device's recent submissions.
/// </summary>
public abstract partial class AdStore
{
    private static readonly string[] ScoreSchema =
    [
        """
        CREATE TABLE IF NOT EXISTS score_entries (
            id TEXT PRIMARY KEY,
            level BIGINT NOT NULL,
            device TEXT NOT NULL,
            nickname TEXT NOT NULL,
            points BIGINT NOT NULL,
            stars BIGINT NOT NULL,
            date TEXT NOT NULL,
            replay TEXT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS score_board (
            level BIGINT NOT NULL,
            device TEXT NOT NULL,
            entry_id TEXT NOT NULL,
            nickname TEXT NOT NULL,
            points BIGINT NOT NULL,
            stars BIGINT NOT NULL,
            date TEXT NOT NULL,
            PRIMARY KEY (level, device))
        """,
        // The board's order: its first rows are the index's first entries, and the rows ahead of one
        // with the same points are a short range of it.
        "CREATE INDEX IF NOT EXISTS score_board_rank ON score_board (level, points DESC, date, entry_id)",
        """
        CREATE TABLE IF NOT EXISTS score_points (
            level BIGINT NOT NULL,
            points BIGINT NOT NULL,
            entries BIGINT NOT NULL,
            PRIMARY KEY (level, points))
        """,
        """
        CREATE TABLE IF NOT EXISTS score_days (
            day TEXT PRIMARY KEY,
            accepted BIGINT NOT NULL,
            refused BIGINT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS score_limits (
            device TEXT PRIMARY KEY,
            recent TEXT NOT NULL)
        """,
        "CREATE INDEX IF NOT EXISTS installs_day ON installs (day)",
    ];

    private const string BoardColumns = "nickname, points, stars, date, entry_id";
    private const string BoardOrder = "points DESC, date, entry_id";

    /// <summary>
    /// A new entry id: the time in milliseconds then random digits, so ids sort as the runs
    /// arrived and the board's last key (date, then id) puts the earlier run of a day first.
    /// </summary>
    public string NewEntryId()
    {
        long ms = new DateTimeOffset(Clock(), TimeSpan.Zero).ToUnixTimeMilliseconds();
        Span<byte> random = stackalloc byte[5];
        RandomNumberGenerator.Fill(random);
        return ms.ToString("x12", CultureInfo.InvariantCulture) + Convert.ToHexStringLower(random);
    }

    /// <summary>Today as the score tables write it.</summary>
    public string Today() => Clock().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Counts a submission against its device's limit: true when it is within
    /// <paramref name="limit"/> in the last <paramref name="window"/>, false (and not counted) when
    /// it is over. Kept in the database, so every server on it shares the count; the device's row
    /// is locked for the check, so two servers cannot both let the eleventh through.
    /// </summary>
    public Task<bool> TryCountSubmissionAsync(string device, int limit, TimeSpan window, CancellationToken cancel = default)
    {
        long now = new DateTimeOffset(Clock(), TimeSpan.Zero).ToUnixTimeMilliseconds();
        long from = now - (long)window.TotalMilliseconds;
        // Nobody is told this was stored: a crash may forget the last moment's submissions.
        return WriteAsync(async connection =>
        {
            await using var transaction = await connection.BeginTransactionAsync(cancel);
            string recent;
            await using (var take = Command(connection,
                "INSERT INTO score_limits (device, recent) VALUES (@device, '') ON CONFLICT (device) DO UPDATE SET recent = score_limits.recent RETURNING recent",
                transaction, ("device", device)))
                recent = (string)(await take.ExecuteScalarAsync(cancel))!;
            var kept = new List<long>(limit + 1);
            foreach (string part in recent.Split(',', StringSplitOptions.RemoveEmptyEntries))
                // One taken a moment later by a request that got the row first counts too.
                if (long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out long at) && at > from) kept.Add(at);
            bool allowed = kept.Count < limit;
            if (allowed)
            {
                kept.Add(now);
                await Execute(connection, transaction, "UPDATE score_limits SET recent = @recent WHERE device = @device", cancel,
                    ("recent", string.Join(',', kept.Select(k => k.ToString(CultureInfo.InvariantCulture)))), ("device", device));
            }
            await transaction.CommitAsync(cancel);
            return allowed;
        }, cancel, durable: false);
    }

    /// <summary>Counts one refused submission on today's row.</summary>
    public Task CountRefusedAsync(CancellationToken cancel = default)
    {
        string day = Today();
        return WriteAsync(async connection =>
        {
            await Execute(connection, null,
                "INSERT INTO score_days (day, accepted, refused) VALUES (@day, 0, 1) ON CONFLICT (day) DO UPDATE SET refused = score_days.refused + 1",
                cancel, ("day", day));
            return true;
        }, cancel, durable: false);
    }

    /// <summary>
    /// Stores an accepted run, puts it on its level's board when it beats its device's row there
    /// (or the device has none), counts it on today's row, and says where it stands.
    /// </summary>
    public async Task<EntryStanding> AddEntryAsync(ScoreEntry entry, CancellationToken cancel = default)
    {
        bool onBoard = await WriteAsync(async connection =>
        {
            await using var transaction = await connection.BeginTransactionAsync(cancel);
            await Execute(connection, transaction,
                "INSERT INTO score_entries (id, level, device, nickname, points, stars, date, replay) VALUES (@id, @level, @device, @nickname, @points, @stars, @date, @replay)",
                cancel, ("id", entry.Id), ("level", (long)entry.Level), ("device", entry.Device), ("nickname", entry.Nickname),
                ("points", (long)entry.Points), ("stars", (long)entry.Stars), ("date", entry.Date), ("replay", entry.Replay));
            // Takes the device's row (and on PostgreSQL its lock, held to the commit): a new row is
            // this entry, a stored one comes back unchanged.
            string heldId; long heldPoints;
            await using (var take = Command(connection,
                "INSERT INTO score_board (level, device, entry_id, nickname, points, stars, date) VALUES (@level, @device, @id, @nickname, @points, @stars, @date) " +
                "ON CONFLICT (level, device) DO UPDATE SET points = score_board.points RETURNING entry_id, points",
                transaction, ("level", (long)entry.Level), ("device", entry.Device), ("id", entry.Id), ("nickname", entry.Nickname),
                ("points", (long)entry.Points), ("stars", (long)entry.Stars), ("date", entry.Date)))
            await using (var reader = await take.ExecuteReaderAsync(cancel))
            {
                await reader.ReadAsync(cancel);
                heldId = reader.GetString(0);
                heldPoints = reader.GetInt64(1);
            }
            bool placed = heldId == entry.Id;
            if (!placed && entry.Points > heldPoints)
            {
                await Execute(connection, transaction,
                    "UPDATE score_board SET entry_id = @id, nickname = @nickname, points = @points, stars = @stars, date = @date WHERE level = @level AND device = @device",
                    cancel, ("id", entry.Id), ("nickname", entry.Nickname), ("points", (long)entry.Points), ("stars", (long)entry.Stars),
                    ("date", entry.Date), ("level", (long)entry.Level), ("device", entry.Device));
                // The lower total first: every transaction takes these rows in ascending order, so none waits on another in a circle.
                await Execute(connection, transaction, "UPDATE score_points SET entries = entries - 1 WHERE level = @level AND points = @points",
                    cancel, ("level", (long)entry.Level), ("points", heldPoints));
                placed = true;
            }
            if (placed)
                await Execute(connection, transaction,
                    "INSERT INTO score_points (level, points, entries) VALUES (@level, @points, 1) ON CONFLICT (level, points) DO UPDATE SET entries = score_points.entries + 1",
                    cancel, ("level", (long)entry.Level), ("points", (long)entry.Points));
            await Execute(connection, transaction,
                "INSERT INTO score_days (day, accepted, refused) VALUES (@day, 1, 0) ON CONFLICT (day) DO UPDATE SET accepted = score_days.accepted + 1",
                cancel, ("day", Today()));
            await transaction.CommitAsync(cancel);
            return placed;
        }, cancel);

        await using var read = await OpenAsync(cancel);
        long ahead = await CountAheadAsync(read, entry.Level, entry.Points, entry.Date, entry.Id, cancel);
        long best;
        await using (var top = Command(read, "SELECT MAX(points) FROM score_board WHERE level = @level", null, ("level", (long)entry.Level)))
            best = Convert.ToInt64(await top.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
        // Off the board, the device's own row is one of those ahead: the rank is among the other devices.
        return new EntryStanding(1 + ahead - (onBoard ? 0 : 1), checked((int)best));
    }

    /// <summary>Board rows ranking ahead of the given points, date and id.</summary>
    private static async Task<long> CountAheadAsync(DbConnection connection, int level, long points, string date, string id, CancellationToken cancel)
    {
        await using var command = Command(connection,
            "SELECT (SELECT COALESCE(SUM(entries), 0) FROM score_points WHERE level = @level AND points > @points) + " +
            "(SELECT COUNT(*) FROM score_board WHERE level = @level AND points = @points AND (date, entry_id) < (@date, @id))",
            null, ("level", (long)level), ("points", points), ("date", date), ("id", id));
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
    }

    /// <summary>A level's board: its size, its first <paramref name="top"/> rows and, when <paramref name="device"/> is on it, that device's row.</summary>
    public async Task<Board> GetBoardAsync(int level, string? device, int top = 10, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        long entries = await CountEntriesAsync(connection, level, cancel);
        var rows = await TopRowsAsync(connection, level, top, cancel);
        BoardRow? you = null;
        if (!string.IsNullOrEmpty(device))
        {
            await using (var command = Command(connection, $"SELECT {BoardColumns} FROM score_board WHERE level = @level AND device = @device", null,
                ("level", (long)level), ("device", device)))
            await using (var reader = await command.ExecuteReaderAsync(cancel))
            {
                if (await reader.ReadAsync(cancel)) you = ReadRow(reader, 0);
            }
            if (you != null)
                you = you with { Rank = 1 + await CountAheadAsync(connection, level, you.Points, you.Date, you.Id, cancel) };
        }
        return new Board(level, entries, rows, you);
    }

    private static async Task<long> CountEntriesAsync(DbConnection connection, int level, CancellationToken cancel)
    {
        await using var command = Command(connection, "SELECT COALESCE(SUM(entries), 0) FROM score_points WHERE level = @level", null, ("level", (long)level));
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
    }

    private static async Task<List<BoardRow>> TopRowsAsync(DbConnection connection, int level, int top, CancellationToken cancel)
    {
        var rows = new List<BoardRow>(top);
        await using var command = Command(connection, $"SELECT {BoardColumns} FROM score_board WHERE level = @level ORDER BY {BoardOrder} LIMIT @top", null,
            ("level", (long)level), ("top", (long)top));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel)) rows.Add(ReadRow(reader, rows.Count + 1));
        return rows;
    }

    private static BoardRow ReadRow(DbDataReader reader, long rank) =>
        new(rank, reader.GetString(0), checked((int)reader.GetInt64(1)), checked((int)reader.GetInt64(2)), reader.GetString(3), reader.GetString(4));

    /// <summary>The replay document stored with an entry, or null when there is no such entry.</summary>
    public async Task<string?> GetReplayAsync(string id, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, "SELECT replay FROM score_entries WHERE id = @id", null, ("id", id));
        return await command.ExecuteScalarAsync(cancel) as string;
    }

    /// <summary>How many runs are stored (accepted ones, whether on a board or not).</summary>
    public async Task<long> CountEntriesStoredAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, "SELECT COUNT(*) FROM score_entries", null);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
    }

    /// <summary>New installations per day (every app) over the last <paramref name="days"/> days up to today, oldest first, days without any at 0.</summary>
    public async Task<IReadOnlyList<DayCount>> GetRegistrationsPerDayAsync(int days, CancellationToken cancel = default)
    {
        var (first, span) = Days(days);
        var counts = new Dictionary<string, long>();
        await using (var connection = await OpenAsync(cancel))
        await using (var command = Command(connection, "SELECT day, COUNT(*) FROM installs WHERE day >= @from GROUP BY day", null, ("from", Format(first))))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel)) counts[reader.GetString(0)] = Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture);
        }
        return span.Select(d => new DayCount(d, counts.GetValueOrDefault(Format(d)))).ToList();
    }

    /// <summary>Accepted and refused run submissions per day over the last <paramref name="days"/> days up to today, oldest first, quiet days at 0.</summary>
    public async Task<IReadOnlyList<SubmissionDay>> GetSubmissionsPerDayAsync(int days, CancellationToken cancel = default)
    {
        var (first, span) = Days(days);
        var counts = new Dictionary<string, (long, long)>();
        await using (var connection = await OpenAsync(cancel))
        await using (var command = Command(connection, "SELECT day, accepted, refused FROM score_days WHERE day >= @from", null, ("from", Format(first))))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel)) counts[reader.GetString(0)] = (reader.GetInt64(1), reader.GetInt64(2));
        }
        return span.Select(d => counts.TryGetValue(Format(d), out var c) ? new SubmissionDay(d, c.Item1, c.Item2) : new SubmissionDay(d, 0, 0)).ToList();
    }

    /// <summary>Every level with a board: its size and first <paramref name="top"/> rows, by level.</summary>
    public async Task<IReadOnlyList<BoardSummary>> GetBoardsAsync(int top = 3, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var levels = new List<(int Level, long Entries)>();
        await using (var command = Command(connection,
            "SELECT level, SUM(entries) FROM score_points GROUP BY level HAVING SUM(entries) > 0 ORDER BY level", null))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel)) levels.Add((checked((int)reader.GetInt64(0)), Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture)));
        }
        var boards = new List<BoardSummary>(levels.Count);
        foreach (var (level, entries) in levels) boards.Add(new BoardSummary(level, entries, await TopRowsAsync(connection, level, top, cancel)));
        return boards;
    }

    /// <summary>
    /// Loads many runs at once, each the first of its device on its level (for benchmarks and
    /// checks of big boards): one transaction, the points counts added up in memory first.
    /// </summary>
    public virtual Task LoadEntriesAsync(IReadOnlyList<ScoreEntry> entries, CancellationToken cancel = default) => WriteAsync(async connection =>
    {
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await using (var entry = Command(connection,
            "INSERT INTO score_entries (id, level, device, nickname, points, stars, date, replay) VALUES (@id, @level, @device, @nickname, @points, @stars, @date, @replay)",
            transaction, ("id", ""), ("level", 0L), ("device", ""), ("nickname", ""), ("points", 0L), ("stars", 0L), ("date", ""), ("replay", "")))
        await using (var row = Command(connection,
            "INSERT INTO score_board (level, device, entry_id, nickname, points, stars, date) VALUES (@level, @device, @id, @nickname, @points, @stars, @date)",
            transaction, ("level", 0L), ("device", ""), ("id", ""), ("nickname", ""), ("points", 0L), ("stars", 0L), ("date", "")))
        {
            foreach (var e in entries)
            {
                SetAll(entry, e.Id, (long)e.Level, e.Device, e.Nickname, (long)e.Points, (long)e.Stars, e.Date, e.Replay);
                await entry.ExecuteNonQueryAsync(cancel);
                SetAll(row, (long)e.Level, e.Device, e.Id, e.Nickname, (long)e.Points, (long)e.Stars, e.Date);
                await row.ExecuteNonQueryAsync(cancel);
            }
        }
        await AddPointsCountsAsync(connection, transaction, entries, cancel);
        await transaction.CommitAsync(cancel);
        await Execute(connection, null, "ANALYZE", cancel);
        return true;
    }, cancel);

    protected static async Task AddPointsCountsAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<ScoreEntry> entries, CancellationToken cancel)
    {
        foreach (var ((level, points), n) in entries.CountBy(e => (e.Level, e.Points)).OrderBy(c => c.Key))
            await Execute(connection, transaction,
                "INSERT INTO score_points (level, points, entries) VALUES (@level, @points, @n) ON CONFLICT (level, points) DO UPDATE SET entries = score_points.entries + excluded.entries",
                cancel, ("level", (long)level), ("points", (long)points), ("n", (long)n));
    }

    private static void SetAll(DbCommand command, params object[] values)
    {
        for (int i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
    }

    private (DateOnly First, IEnumerable<DateOnly> Span) Days(int days)
    {
        days = Math.Clamp(days, 1, 3660);
        var today = DateOnly.FromDateTime(Clock());
        var first = today.AddDays(1 - days);
        return (first, Enumerable.Range(0, days).Select(first.AddDays));
    }

    private static string Format(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
