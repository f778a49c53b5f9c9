using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using TopBins.AdServer.Storage;

namespace TopBins.AdServer.Tests;

/// <summary>Registrations that arrive together are committed together, each answered once its group is stored.</summary>
public class GroupCommitTests
{
    private static Install Device(string device) => new(0, "TopBins", "Android", "ES", "es", device, 1);

    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task Two_hundred_registrations_at_once_take_a_handful_of_transactions_not_one_each(string engine)
    {
        var (options, cleanup) = await TestServer.FreshDatabaseAsync(engine);
        await using var server = await TestServer.StartAsync(options, cleanup);
        await using var look = await OpenAsync(options);
        // SQLite: every commit appends at least one page to the write-ahead log, so the log's
        // frames since an emptied log bound the commits from above and below.
        if (look is SqliteConnection) await Scalar(look, "PRAGMA wal_checkpoint(TRUNCATE)");

        bool[] fresh = await Task.WhenAll(Enumerable.Range(0, 200).Select(n => server.Store.RegisterAsync(Device($"group-{n}"))));

        Assert.All(fresh, Assert.True);
        Assert.Equal(200, await server.Store.CountInstallsAsync(0));
        // PostgreSQL: the rows a transaction inserted carry its id.
        long transactions = look is SqliteConnection
            ? await WalFrames(look)
            : Convert.ToInt64(await Scalar(look, "SELECT COUNT(DISTINCT xmin::text) FROM installs"));
        Assert.InRange(transactions, 1, 50);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task A_group_that_fails_answers_its_own_registrations_with_the_failure_and_the_next_groups_are_stored(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        // Text no engine stores: PostgreSQL refuses a NUL character; SQLite a device that is not text at all.
        var bad = Device(engine == TestServer.Postgres ? "bad\0device" : null!);

        await Assert.ThrowsAnyAsync<Exception>(() => server.Store.RegisterAsync(bad));
        // One after another, so the connection the failed group had is taken again.
        for (int n = 0; n < 20; n++) Assert.True(await server.Store.RegisterAsync(Device($"after-{n}")));

        Assert.Equal(20, await server.Store.CountInstallsAsync(0));
        Assert.False(await server.Store.RegisterAsync(Device("after-7")));
    }

    private static async Task<DbConnection> OpenAsync(AdServerOptions options)
    {
        DbConnection connection = options.UsesPostgres
            ? new NpgsqlConnection(options.PostgresConnectionString)
            : new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = options.DatabaseFile, Pooling = false }.ToString());
        await connection.OpenAsync();
        return connection;
    }

    private static async Task<object?> Scalar(DbConnection connection, string sql)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return await command.ExecuteScalarAsync();
    }

    /// <summary>Frames in the log, from a passive checkpoint's report (busy, log frames, checkpointed frames).</summary>
    private static async Task<long> WalFrames(DbConnection connection)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        await using var reader = await command.ExecuteReaderAsync();
        Assert.True(await reader.ReadAsync());
        return reader.GetInt64(1);
    }
}
