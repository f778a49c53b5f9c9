using System.Data.Common;
using Npgsql;

namespace TopBins.AdServer.Storage;

/// <summary>The store in PostgreSQL, for a deployment that outgrows one machine: the server holds no state of its own.</summary>
public sealed class PostgresAdStore : AdStore
{
    private readonly NpgsqlDataSource _source;

    public PostgresAdStore(string connectionString)
    {
        // A commit does not wait for its log to reach the disk: after a crash of the database
        // server the last fraction of a second of counts may be missing (never half written),
        // the same bargain as the SQLite store's. Without it each registration waits for a flush.
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        builder.Options = ((builder.Options ?? "") + " -c synchronous_commit=off").Trim();
        // The store sets no session state, so a pooled connection needs no reset, and its few
        // statements are prepared once per connection instead of parsed on every request.
        builder.NoResetOnClose = true;
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 32;
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override string EngineName => "PostgreSQL";

    // Any fixed number will do: it only has to be the same for every server that shares the database.
    protected override string SchemaLock => "SELECT pg_advisory_xact_lock(7318004)";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel) =>
        await _source.OpenConnectionAsync(cancel);

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken cancel)
    {
        await using var connection = await _source.OpenConnectionAsync(cancel);
        return await write(connection);
    }

    public override ValueTask DisposeAsync() => _source.DisposeAsync();
}
