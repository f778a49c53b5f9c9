/*
 * Runs the ad server inside the test process for tests that talk to it over HTTP or look into its
 * store. FreshDatabaseAsync makes an empty database and returns options pointing at it, along with
 * the action that removes it; StartAsync builds and starts the app on those options and hands back
 * a TestServer holding that action. DisposeAsync stops the server and then removes the database,
 * while StopAsync alone leaves the data for another server started with the same Options.
 */
using Npgsql;
using TopBins.AdServer.Storage;

namespace TopBins.AdServer.Tests;

/// <summary>
/// A real server on a loopback port over a fresh database: a temporary SQLite file, or a schema of
/// its own in the PostgreSQL that TOPBINS_TEST_POSTGRES names (test.sh starts a throwaway cluster).
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string PostgresVariable = "TOPBINS_TEST_POSTGRES";
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static readonly string[] EngineNames = [Sqlite, Postgres];

    /// <summary>
    /// Built from EngineNames, so it must stay below it: static fields are initialised in the order
    /// they are written.
    /// </summary>
    public static readonly TheoryData<string> Engines = new(EngineNames);

    private readonly WebApplication _app;
    private readonly Func<Task> _cleanup;
    /// <summary>
    /// Lets a test call StopAsync itself and still dispose the server afterwards without stopping
    /// it twice.
    /// </summary>
    private bool _stopped;

    private TestServer(WebApplication app, AdStore store, HttpClient client, AdServerOptions options, Func<Task> cleanup)
    {
        _app = app;
        Store = store;
        Client = client;
        Options = options;
        _cleanup = cleanup;
    }

    public HttpClient Client { get; }

    public AdStore Store { get; }

    public AdServerOptions Options { get; }

    public IServiceProvider Services => _app.Services;

    /// <summary>
    /// A Uri prints its root with a trailing slash; it is cut so that callers can append paths that
    /// begin with one.
    /// </summary>
    public string BaseAddress => Client.BaseAddress!.ToString().TrimEnd('/');

    /// <summary>
    /// A variable set to nothing counts as not set, so the PostgreSQL tests are skipped then too.
    /// </summary>
    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>Options for a new, empty database of the engine; skips the test where the engine is not to be had.</summary>
    public static async Task<(AdServerOptions Options, Func<Task> Cleanup)> FreshDatabaseAsync(string engine)
    {
        if (engine == Sqlite)
        {
            string folder = Directory.CreateTempSubdirectory("topbins-adserver-").FullName;
            return (new AdServerOptions { DatabaseFile = Path.Combine(folder, "ads.db") }, () =>
            {
                Directory.Delete(folder, recursive: true);
                return Task.CompletedTask;
            });
        }
        // Skip.If throws, so nothing below runs without a connection string. The test needs a
        // skippable attribute, such as SkippableFact, to be reported as skipped instead of failed.
        Skip.If(PostgresConnection == null,
            $"{PostgresVariable} is not set: no PostgreSQL to test against (test.sh starts a throwaway cluster where Debian's postgresql can be installed)");
        // A name cannot be sent as a command parameter, so it is written into the SQL. The letter
        // in front and the lower-case hex digits make it valid without quotes and identical in the
        // search path.
        string schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(PostgresConnection))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
            await create.ExecuteNonQueryAsync();
        }
        // Unqualified table names now resolve to this schema, which keeps tests sharing one
        // PostgreSQL apart.
        var builder = new NpgsqlConnectionStringBuilder(PostgresConnection) { SearchPath = schema };
        return (new AdServerOptions { PostgresConnectionString = builder.ToString() }, async () =>
        {
            // Pooled connections outlive the server that opened them; the idle ones are closed
            // before the schema is dropped.
            NpgsqlConnection.ClearAllPools();
            await using var admin = new NpgsqlConnection(PostgresConnection);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        });
    }

    public static async Task<TestServer> StartAsync(string engine, Func<AdServerOptions, AdServerOptions>? configure = null)
    {
        var (options, cleanup) = await FreshDatabaseAsync(engine);
        return await StartAsync(configure?.Invoke(options) ?? options, cleanup);
    }

    /// <summary>A server over the given database on <paramref name="host"/>; <paramref name="cleanup"/> runs when it is disposed.</summary>
    public static async Task<TestServer> StartAsync(AdServerOptions options, Func<Task>? cleanup = null, string host = "127.0.0.1")
    {
        // Port 0 lets the system choose a free port, so servers can run side by side. Urls and
        // Quiet are replaced whatever the caller set.
        options = options with { Urls = [$"http://{host}:0"], Quiet = true };
        var app = await AdServerApp.BuildAsync(options);
        await app.StartAsync();
        // The chosen port is known only once the app has started.
        string address = app.Urls.First();
        var client = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(30) };
        // The store is the server's own instance. Without a cleanup the database is left in place
        // for the caller to remove.
        return new TestServer(app, app.Services.GetRequiredService<AdStore>(), client, options, cleanup ?? (() => Task.CompletedTask));
    }

    public async Task<(int Status, string Body)> GetAsync(string pathAndQuery)
    {
        using var response = await Client.GetAsync(pathAndQuery);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Stops the server but keeps the database, for a restart over it.</summary>
    public async Task StopAsync()
    {
        if (_stopped) return;
        _stopped = true;
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // The server goes first, since it may still be using the database that the cleanup
        // deletes.
        await StopAsync();
        await _cleanup();
    }
}
