using System.Data.Common;
using Npgsql;

namespace TopBins.AdServer.Storage;

/// <summary>The store in PostgreSQL, for a deployment that outgrows one machine: the server holds no state of its own.</summary>
public sealed class PostgresAdStore : AdStore
{
    private readonly NpgsqlConnectionStringBuilder _settings;
    private NpgsqlDataSource _source;
    // For writes nobody is answered about: their commits do not wait for the disk.
    private readonly NpgsqlDataSource _relaxed;

    public PostgresAdStore(string connectionString)
    {
        // The store sets no session state, so a pooled connection needs no reset, and its few
        // statements are prepared once per connection instead of parsed on every request.
        _settings = new NpgsqlConnectionStringBuilder(connectionString) { NoResetOnClose = true };
        if (_settings.MaxAutoPrepare == 0) _settings.MaxAutoPrepare = 32;
        _source = NpgsqlDataSource.Create(_settings.ConnectionString);
        var relaxed = new NpgsqlConnectionStringBuilder(_settings.ConnectionString);
        relaxed.Options = ((relaxed.Options ?? "") + " -c synchronous_commit=off").Trim();
        _relaxed = NpgsqlDataSource.Create(relaxed.ConnectionString);
    }

    public override string EngineName => "PostgreSQL";

    // Any fixed number will do: it only has to be the same for every server that shares the database.
    protected override string SchemaLock => "SELECT pg_advisory_xact_lock(7318004)";

    // While one group waits for its commit to reach the disk, the next ones are already being
    // written; PostgreSQL flushes commits that arrive together in one go.
    protected override int RegistrationWriters => 4;

    // The whole group as one statement over arrays. A device may come twice in one group, which
    // one INSERT cannot touch twice, so each device goes in once carrying its repeats within the
    // group: a new row starts with them, a stored one adds them and one more.
    private const string RegisterGroupSql =
        """
        INSERT INTO installs AS i (app_id, device, app_name, platform, country, language, version, day, first_seen, last_seen, repeats)
        SELECT * FROM unnest($1::bigint[], $2::text[], $3::text[], $4::text[], $5::text[], $6::text[], $7::bigint[], $8::text[], $9::text[], $9::text[], $10::bigint[])
        ON CONFLICT (app_id, device) DO UPDATE SET repeats = i.repeats + excluded.repeats + 1, last_seen = excluded.last_seen
        RETURNING i.app_id, i.device, i.repeats
        """;

    protected override async Task<bool[]> CommitRegistrationsAsync(IReadOnlyList<RegistrationQueue.Pending> group)
    {
        // Devices in one order for every group: two groups sharing devices then lock their rows in
        // the same order and cannot deadlock each other.
        var devices = new SortedDictionary<(long App, string Device), (int First, long Repeats)>(Comparer<(long, string)>.Create(
            (a, b) => a.Item1 != b.Item1 ? a.Item1.CompareTo(b.Item1) : string.CompareOrdinal(a.Item2, b.Item2)));
        for (int i = 0; i < group.Count; i++)
        {
            var key = (group[i].Install.AppId, group[i].Install.Device);
            devices[key] = devices.TryGetValue(key, out var seen) ? (seen.First, seen.Repeats + 1) : (i, 0);
        }
        int n = devices.Count, k = 0;
        long[] apps = new long[n], versions = new long[n], repeats = new long[n];
        string[] ids = new string[n], names = new string[n], platforms = new string[n], countries = new string[n],
            languages = new string[n], days = new string[n], stamps = new string[n];
        foreach (var ((app, device), (first, within)) in devices)
        {
            var install = group[first].Install;
            (apps[k], ids[k], names[k], platforms[k], countries[k], languages[k], versions[k], days[k], stamps[k], repeats[k]) =
                (app, device, install.AppName, install.Platform, install.Country, install.Language, install.Version, group[first].Day, group[first].Stamp, within);
            k++;
        }

        await using var connection = await _source.OpenConnectionAsync();
        // BEGIN, the group and COMMIT in one round trip; the commit's own answer comes only once
        // it is on disk, and every answer is read before any registration is acknowledged.
        await using var batch = new NpgsqlBatch(connection);
        batch.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN"));
        var insert = new NpgsqlBatchCommand(RegisterGroupSql);
        foreach (object values in new object[] { apps, ids, names, platforms, countries, languages, versions, days, stamps, repeats })
            insert.Parameters.Add(new NpgsqlParameter { Value = values });
        batch.BatchCommands.Add(insert);
        batch.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
        var inserted = new HashSet<(long, string)>();
        await using (var reader = await batch.ExecuteReaderAsync())
        {
            // The reader passes over answers without rows: it starts on the group's rows.
            int rows = 0;
            while (await reader.ReadAsync())
            {
                rows++;
                var key = (reader.GetInt64(0), reader.GetString(1));
                // A row this statement created holds only the repeats it brought; a stored one holds more.
                if (reader.GetInt64(2) == devices[key].Repeats) inserted.Add(key);
            }
            if (rows != n) throw new InvalidDataException($"the group stored {rows} of its {n} devices");
            // Reading on to the batch's end takes in the commit's answer, or throws its failure.
            while (await reader.NextResultAsync()) { }
        }
        var fresh = new bool[group.Count];
        foreach (var (key, (first, _)) in devices) fresh[first] = inserted.Contains(key);
        return fresh;
    }

    /// <summary>The entries and board rows by binary COPY, in one transaction with the points counts.</summary>
    public override async Task LoadEntriesAsync(IReadOnlyList<ScoreEntry> entries, CancellationToken cancel = default)
    {
        await using var connection = await _source.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await using (var copy = await connection.BeginBinaryImportAsync(
            "COPY score_entries (id, level, device, nickname, points, stars, date, replay) FROM STDIN (FORMAT BINARY)", cancel))
        {
            foreach (var e in entries)
            {
                await copy.StartRowAsync(cancel);
                await copy.WriteAsync(e.Id, NpgsqlTypes.NpgsqlDbType.Text, cancel);
                await copy.WriteAsync((long)e.Level, NpgsqlTypes.NpgsqlDbType.Bigint, cancel);
                await copy.WriteAsync(e.Device, NpgsqlTypes.NpgsqlDbType.Text, cancel);
                await copy.WriteAsync(e.Nickname, NpgsqlTypes.NpgsqlDbType.Text, cancel);
                await copy.WriteAsync((long)e.Points, NpgsqlTypes.NpgsqlDbType.Bigint, cancel);
                await copy.WriteAsync((long)e.Stars, NpgsqlTypes.NpgsqlDbType.Bigint, cancel);
                await copy.WriteAsync(e.Date, NpgsqlTypes.NpgsqlDbType.Text, cancel);
                await copy.WriteAsync(e.Replay, NpgsqlTypes.NpgsqlDbType.Text, cancel);
            }
            await copy.CompleteAsync(cancel);
        }
        await using (var copy = await connection.BeginBinaryImportAsync(
            "COPY score_board (level, device, entry_id, nickname, points, stars, date) FROM STDIN (FORMAT BINARY)", cancel))
        {
            foreach (var e in entries)
            {
                await copy.StartRowAsync(cancel);
                await copy.WriteAsync((long)e.Level, NpgsqlTypes.NpgsqlDbType.Bigint, cancel);
                await copy.WriteAsync(e.Device, NpgsqlTypes.NpgsqlDbType.Text, cancel);
                await copy.WriteAsync(e.Id, NpgsqlTypes.NpgsqlDbType.Text, cancel);
                await copy.WriteAsync(e.Nickname, NpgsqlTypes.NpgsqlDbType.Text, cancel);
                await copy.WriteAsync((long)e.Points, NpgsqlTypes.NpgsqlDbType.Bigint, cancel);
                await copy.WriteAsync((long)e.Stars, NpgsqlTypes.NpgsqlDbType.Bigint, cancel);
                await copy.WriteAsync(e.Date, NpgsqlTypes.NpgsqlDbType.Text, cancel);
            }
            await copy.CompleteAsync(cancel);
        }
        await AddPointsCountsAsync(connection, transaction, entries, cancel);
        await transaction.CommitAsync(cancel);
        // Fresh statistics, so the planner knows the board is big before the first query, and the
        // visibility map set, so counting rows ahead reads the index alone.
        await using var analyze = new NpgsqlCommand("VACUUM (ANALYZE) score_board, score_points", connection);
        await analyze.ExecuteNonQueryAsync(cancel);
    }

    protected override async Task PrepareAsync(CancellationToken cancel)
    {
        // A registration is answered once committed, so a commit must wait for the disk. A server
        // configured not to (synchronous_commit=off) is overruled for this store's sessions; any
        // stricter setting (remote_write, remote_apply) is left as it is.
        await using (var connection = await _source.OpenConnectionAsync(cancel))
        await using (var show = new NpgsqlCommand("SHOW synchronous_commit", connection))
        {
            if (!string.Equals(await show.ExecuteScalarAsync(cancel) as string, "off", StringComparison.OrdinalIgnoreCase)) return;
        }
        var durable = new NpgsqlConnectionStringBuilder(_settings.ConnectionString);
        durable.Options = ((durable.Options ?? "") + " -c synchronous_commit=on").Trim();
        await _source.DisposeAsync();
        _source = NpgsqlDataSource.Create(durable.ConnectionString);
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel) =>
        await _source.OpenConnectionAsync(cancel);

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken cancel, bool durable = true)
    {
        await using var connection = await (durable ? _source : _relaxed).OpenConnectionAsync(cancel);
        return await write(connection);
    }

    protected override async ValueTask CloseAsync()
    {
        await _source.DisposeAsync();
        await _relaxed.DisposeAsync();
    }
}
