using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace TopBins.AdServer.Storage;

/// <summary>
/// The store in one SQLite file. Reads take pooled connections; writes go one at a time through a
/// single connection of their own, so concurrent requests queue here instead of meeting SQLite's
/// busy lock (whose retry waits are far longer than a write).
/// </summary>
public sealed class SqliteAdStore : AdStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private SqliteConnection? _writer;

    public SqliteAdStore(string file)
    {
        if (string.IsNullOrWhiteSpace(file)) throw new ArgumentException("The SQLite file needs a name.", nameof(file));
        string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File = file;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
    }

    public string File { get; }

    public override string EngineName => "SQLite";

    protected override async Task PrepareAsync(CancellationToken cancel)
    {
        // Write-ahead logging lets readers go on while a write commits; the mode stays with the file.
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel);
        await Execute(connection, null, "PRAGMA journal_mode=WAL", cancel);
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel);
        return connection;
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken cancel, bool durable = true)
    {
        await _writeGate.WaitAsync(cancel);
        try
        {
            if (_writer == null)
            {
                var writer = new SqliteConnection(_connectionString);
                await writer.OpenAsync(cancel);
                // A commit flushes the log to disk before it returns: an answered registration
                // survives a power cut, not only a crash of this process. Group commit pays the
                // flush once per group of registrations.
                await Execute(writer, null, "PRAGMA synchronous=FULL", cancel);
                await Execute(writer, null, "PRAGMA busy_timeout=10000", cancel);
                _writer = writer;
            }
            if (durable) return await write(_writer);
            await Execute(_writer, null, "PRAGMA synchronous=NORMAL", cancel);
            try
            {
                return await write(_writer);
            }
            finally
            {
                await Execute(_writer, null, "PRAGMA synchronous=FULL", CancellationToken.None);
            }
        }
        finally
        {
            _writeGate.Release();
        }
    }

    protected override async ValueTask CloseAsync()
    {
        await _writeGate.WaitAsync();
        try
        {
            if (_writer != null) await _writer.DisposeAsync();
            _writer = null;
        }
        finally
        {
            _writeGate.Release();
        }
        // Pooled connections keep the file open; let it go so a test can delete it.
        SqliteConnection.ClearAllPools();
    }
}
