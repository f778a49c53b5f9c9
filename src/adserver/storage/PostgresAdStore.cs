using System.Data.Common;
using Npgsql;

namespace TopBins.AdServer.Storage;

/// <summary>The store in PostgreSQL, for a deployment that outgrows one machine: the server holds no state of its own.</summary>
public sealed class PostgresAdStore : AdStore
{
    private readonly NpgsqlConnectionStringBuilder _settings;
    private NpgsqlDataSource _source;

    public PostgresAdStore(string connectionString)
    {
        // The store sets no session state, so a pooled connection needs no reset, and its few
        // statements are prepared once per connection instead of parsed on every request.
        _settings = new NpgsqlConnectionStringBuilder(connectionString) { NoResetOnClose = true };
        if (_settings.MaxAutoPrepare == 0) _settings.MaxAutoPrepare = 32;
        _source = NpgsqlDataSource.Create(_settings.ConnectionString);
    }

    public override string EngineName => "PostgreSQL";

    // Any fixed number will do: it only has to be the same for every server that shares the database.
    protected override string SchemaLock => "SELECT pg_advisory_xact_lock(7318004)";

    // While one group waits for its commit to reach the disk, the next ones are already being
    // written; PostgreSQL flushes commits that arrive together in one go.
    protected override int RegistrationWriters => 4;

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

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken cancel)
    {
        await using var connection = await _source.OpenConnectionAsync(cancel);
        return await write(connection);
    }

    protected override ValueTask CloseAsync() => _source.DisposeAsync();
}
