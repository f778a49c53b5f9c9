/*
 * Puts a server process under steady registration load, kills it or its database, and checks that
 * no answered device is missing. Both tests follow one path: StartServer, Load.StartAsync, the
 * kill, Load.StopAsync, then Devices reads the store directly and AssertNoneLost compares. Load
 * carries the state they share, the devices answered so far, which its workers fill while the test
 * runs. Reading must wait until the load has stopped and the killed side is down or recovered.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace TopBins.AdServer.Tests;

/// <summary>
/// "recibido" means stored for good: registrations flat out while the store dies under them, and
/// every device that was answered is in the store afterwards. The server runs as its own process;
/// PostgreSQL is a cluster of the test's own, since a killed backend makes the whole cluster restart.
/// </summary>
public class KillTests
{
    /// <summary>
    /// Both the number of workers and the client's limit of connections, so no worker queues for
    /// another's connection.
    /// </summary>
    private const int Connections = 16;

    [SkippableFact]
    public async Task Every_registration_answered_survives_the_server_process_killed_mid_load()
    {
        string folder = Directory.CreateTempSubdirectory("topbins-kill-").FullName;
        try
        {
            string file = Path.Combine(folder, "ads.db");
            var load = new Load();
            using (var server = StartServer(["--database", file], out string address))
            {
                await load.StartAsync(address);
                await Task.Delay(1000);
                server.Kill();
                // Kill returns before the process is gone; waiting makes sure it has let go of the
                // database file. The workers meanwhile meet refused connections and keep retrying
                // until StopAsync.
                await server.WaitForExitAsync();
                await load.StopAsync();
            }
            // Opened without the server, so SQLite itself recovers what the dead process left.
            // Pooling is off so that disposing really closes the file before the folder is
            // deleted.
            await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
            await connection.OpenAsync();
            load.AssertNoneLost(await Devices(connection));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public async Task Every_registration_answered_survives_a_database_backend_killed_mid_load()
    {
        string? script = FindScript();
        Skip.If(script == null, "tests/throwaway-postgres.sh not found");
        string cluster = Path.Combine(Path.GetTempPath(), "topbins-kill-pg-" + Guid.NewGuid().ToString("N")[..8]);
        // The script's exit code decides: 0 means its output is the connection string, 3 means no
        // PostgreSQL and skips, anything else fails with the output as message. RunAsync joins
        // both streams, so on success the script must print nothing but that string.
        var (code, output) = await RunAsync("bash", script!, "start", cluster);
        try
        {
            Skip.If(code == 3, "no PostgreSQL server here: " + output.Trim());
            Assert.True(code == 0, output);
            string admin = output.Trim();
            // Given to the server's sessions and searched for below, so the kill hits a backend of
            // the store and not the test's own connection.
            string application = "topbins-kill-test";
            var load = new Load();
            // Sessions set not to wait for the disk, as a server configured so would give them: the store must overrule it.
            var settings = new NpgsqlConnectionStringBuilder(admin) { ApplicationName = application, Options = "-c synchronous_commit=off" };
            using (var server = StartServer(["--postgres", settings.ToString()], out string address))
            {
                try
                {
                    await load.StartAsync(address);
                    await Task.Delay(1000);
                    int pid;
                    await using (var connection = new NpgsqlConnection(admin))
                    {
                        await connection.OpenAsync();
                        // False sorts before true, so DESC puts a session busy with a statement
                        // first; an idle one is taken only when none is active.
                        await using var find = new NpgsqlCommand(
                            "SELECT pid FROM pg_stat_activity WHERE application_name = @app ORDER BY (state = 'active') DESC, pid LIMIT 1", connection);
                        find.Parameters.AddWithValue("app", application);
                        pid = Convert.ToInt32(await find.ExecuteScalarAsync());
                    }
                    // SIGKILL: the database drops every session and recovers from what its log has on disk.
                    Process.GetProcessById(pid).Kill();
                    // Taken after the kill, so the later comparison asks for answers given since
                    // then. The delay leaves 2.5 seconds for recovery and for the server to
                    // reconnect.
                    int before = load.Acknowledged;
                    await Task.Delay(2500);
                    await load.StopAsync();
                    Assert.True(load.Acknowledged > before, "the server took registrations again once the database had recovered");
                }
                finally
                {
                    // In a finally, so a failed check leaves no server running when the cluster is
                    // stopped.
                    server.Kill(entireProcessTree: true);
                    await server.WaitForExitAsync();
                }
            }
            // The connection that looked up the pid went back to the pool and lost its session
            // when the database restarted; without this, the check could be handed that dead
            // connection.
            NpgsqlConnection.ClearAllPools();
            await using var check = new NpgsqlConnection(admin);
            await check.OpenAsync();
            load.AssertNoneLost(await Devices(check));
        }
        finally
        {
            // Runs after a skip or a failed start too, since both leave the try block as
            // exceptions.
            await RunAsync("bash", script!, "stop", cluster);
        }
    }

    private static async Task<HashSet<string>> Devices(System.Data.Common.DbConnection connection)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT device FROM installs";
        await using var reader = await command.ExecuteReaderAsync();
        var devices = new HashSet<string>();
        while (await reader.ReadAsync()) devices.Add(reader.GetString(0));
        return devices;
    }

    /// <summary>Connections registering new devices one after another, remembering every one answered "recibido".</summary>
    private sealed class Load
    {
        /// <summary>
        /// Concurrent because all workers add to it while the test reads its count.
        /// </summary>
        private readonly ConcurrentBag<string> _acknowledged = [];
        private readonly CancellationTokenSource _stop = new();
        private HttpClient? _client;
        private Task[] _workers = [];
        private int _counter;

        public int Acknowledged => _acknowledged.Count;

        public async Task StartAsync(string address)
        {
            _client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections }) { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(10) };
            // Process.Start returns before the server listens, so this asks every 100 ms until the
            // first success. Refused connections are swallowed for 30 seconds; after that the
            // filter no longer matches and the exception fails the test.
            for (var waited = Stopwatch.StartNew(); ; await Task.Delay(100))
            {
                try
                {
                    if ((await _client.GetAsync("/")).IsSuccessStatusCode) break;
                }
                catch (HttpRequestException) when (waited.Elapsed < TimeSpan.FromSeconds(30))
                {
                }
            }
            _workers = Enumerable.Range(0, Connections).Select(_ => Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    // A new name on each pass, even after a failure: a device whose request failed
                    // is not sent again, so each name stands for a single attempt.
                    string device = "kill-" + Interlocked.Increment(ref _counter);
                    try
                    {
                        using var answer = await _client.GetAsync($"/analytic-recieve?i=0&n=TopBins&p=Android&c=ES&l=es&d={device}&v=1", _stop.Token);
                        // Counts only once the whole answer has arrived; one cut off by the kill
                        // is not a promise to keep.
                        if (answer.IsSuccessStatusCode && await answer.Content.ReadAsStringAsync() == "recibido") _acknowledged.Add(device);
                    }
                    catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
                    {
                        // The short pause keeps refused connections from spinning while the server
                        // or database is down. When stopping, the cancelled request lands here too
                        // and the loop ends without it.
                        if (!_stop.IsCancellationRequested) await Task.Delay(5);
                    }
                }
            })).ToArray();
        }

        public async Task StopAsync()
        {
            // Cancel first, so requests in flight end at once, then wait, then dispose: the
            // workers use the client until their last pass.
            _stop.Cancel();
            await Task.WhenAll(_workers);
            _client?.Dispose();
        }

        public void AssertNoneLost(HashSet<string> stored)
        {
            // Guards against an empty success: with hardly any answers, losing none would show
            // little.
            Assert.True(_acknowledged.Count > 100, $"only {_acknowledged.Count} registrations were answered before the kill");
            // Checked one way only. A device stored but never answered is allowed, since the kill
            // can fall between the commit and the answer.
            Assert.Empty(_acknowledged.Where(d => !stored.Contains(d)).Order());
        }
    }

    private static Process StartServer(string[] storage, out string address)
    {
        int port;
        // Port 0 lets the system pick a free one. The probe is closed at the end of the block, so
        // the server can bind the same port.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        address = "http://127.0.0.1:" + port;
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TopBins.AdServer.dll"));
        foreach (string a in new[] { "--urls", address }.Concat(storage)) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        // The output is thrown away but must be read: a redirected pipe nobody empties fills up
        // and blocks the server's writes in the middle of the load.
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        return server;
    }

    private static string? FindScript()
    {
        // Climbs from the build output towards the root of the disk until a folder holds the
        // script; null when none does.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "throwaway-postgres.sh");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static async Task<(int Code, string Output)> RunAsync(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both reads start before the wait, because a script that filled either pipe would never
        // exit. They finish only when all holders of the pipe have closed it, so a database the
        // script leaves running must not keep its output.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await output + await error);
    }
}
