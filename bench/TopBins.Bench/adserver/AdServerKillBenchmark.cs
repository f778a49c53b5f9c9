/*
 * Checks that an acknowledged registration survives a sudden death of the store. Run does the
 * SQLite runs first, then the PostgreSQL ones if a database can be had. A run starts a server
 * process, lets Load register new devices from many workers, kills the server or a database
 * backend, stops the load and reads back the devices stored under that load's prefix.
 * Load.Describe then compares the two sets. The load must be stopped before the comparison,
 * because until then the set of acknowledged devices can still grow.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace TopBins.Bench.AdServer;

/// <summary>
/// Kill tests: registrations flat out while the store dies under them, then every device that was
/// answered "recibido" is looked for in the store. SQLite: the server process itself is killed
/// (SIGKILL) mid-load. PostgreSQL: one database backend is killed (SIGKILL, which makes the
/// database restart and recover from its log; pg_terminate_backend where the server is another
/// machine's) while the server goes on. Goal: 0 lost.
/// </summary>
public static class AdServerKillBenchmark
{
    private const string Name = "adserver-kill";
    private const int Connections = 32;
    private const int Runs = 3;
    /// <summary>
    /// Long enough for requests to be in flight when the kill comes.
    /// </summary>
    private static readonly TimeSpan BeforeKill = TimeSpan.FromSeconds(1.5);
    /// <summary>
    /// The load keeps running this long after the backend dies, so registrations made during and
    /// after the database's recovery are checked too.
    /// </summary>
    private static readonly TimeSpan AfterKill = TimeSpan.FromSeconds(3);

    [Benchmark(Name)]
    public static void Run(BenchReport report)
    {
        report.Line($"{Connections} connections registering new devices one after another; the store killed {BeforeKill.TotalSeconds:0.0} s in");
        string folder = Directory.CreateTempSubdirectory("topbins-adserver-kill-").FullName;
        try
        {
            // A database file of its own for a run, so recovery after one kill does not touch the
            // data of the next.
            for (int run = 1; run <= Runs; run++) KillSqlite(report, Path.Combine(folder, $"kill-{run}.db"), run);
            string? postgres = Environment.GetEnvironmentVariable("TOPBINS_BENCH_POSTGRES");
            string? cluster = null;
            // The environment's database wins. Cluster is set only when a throwaway one was
            // started here, and the finally below relies on that to leave a database it did not
            // start running.
            if (string.IsNullOrEmpty(postgres)) (postgres, cluster) = AdServerLoadBenchmark.StartCluster(report);
            if (postgres == null) return;
            try
            {
                for (int run = 1; run <= Runs; run++) KillPostgres(report, postgres, run);
            }
            finally
            {
                if (cluster != null) AdServerLoadBenchmark.RunScript("stop", cluster);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void KillSqlite(BenchReport report, string file, int run)
    {
        using var server = AdServerLoadBenchmark.StartServer(["--database", file], out string baseAddress);
        var load = new Load(baseAddress);
        try
        {
            if (!load.WaitReady())
            {
                report.Line($"SQLite run {run}: the server did not start");
                return;
            }
            load.Start();
            Thread.Sleep(BeforeKill);
            // The process gets no chance to flush or close the database, so what is read back is
            // what had reached the file by itself.
            server.Kill();
            server.WaitForExit();
        }
        finally
        {
            // Also reached when the server did not start; the worker array is then still empty and
            // Stop has nothing to wait for.
            load.Stop();
            if (!server.HasExited) server.Kill();
        }
        var stored = new HashSet<string>();
        // Opening the file after the kill lets SQLite recover it first. Without pooling, disposing
        // the connection closes the file, so it is not still held when Run deletes the folder.
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString()))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT device FROM installs WHERE device LIKE $prefix";
            // The prefix is made of letters, digits and hyphens, so it holds no LIKE wildcard of
            // its own.
            command.Parameters.AddWithValue("$prefix", load.Prefix + "%");
            using var reader = command.ExecuteReader();
            while (reader.Read()) stored.Add(reader.GetString(0));
        }
        report.Line($"SQLite run {run}: server process killed; {load.Describe(stored)}");
    }

    private static void KillPostgres(BenchReport report, string connectionString, int run)
    {
        string application = "topbins-kill-" + Guid.NewGuid().ToString("N")[..8];
        // The server's connections carry a name unique to this run. KillBackend finds its victim
        // by it and so cannot pick its own admin connection or another client of the same
        // database.
        var serverConnection = new NpgsqlConnectionStringBuilder(connectionString) { ApplicationName = application }.ToString();
        using var server = AdServerLoadBenchmark.StartServer(["--postgres", serverConnection], out string baseAddress);
        var load = new Load(baseAddress);
        string how;
        try
        {
            if (!load.WaitReady())
            {
                report.Line($"PostgreSQL run {run}: the server did not start");
                return;
            }
            load.Start();
            Thread.Sleep(BeforeKill);
            how = KillBackend(connectionString, application);
            Thread.Sleep(AfterKill);
        }
        finally
        {
            // The load ends while the server is still up, so the kill that follows cannot add
            // failed requests to the count.
            load.Stop();
            server.Kill(entireProcessTree: true);
            server.WaitForExit(5000);
        }
        // Reads with the plain connection string, after the server is gone, and may have to wait
        // for the database to finish recovering.
        var stored = ReadWithRetry(connectionString, load.Prefix);
        report.Line($"PostgreSQL run {run}: {how}; {load.Describe(stored)}");
    }

    /// <summary>Kills one of the server's database backends, one that is busy when there is one.</summary>
    private static string KillBackend(string connectionString, string application)
    {
        int pid;
        using (var admin = new NpgsqlConnection(connectionString))
        {
            admin.Open();
            // In descending order true comes before false, so a backend that is running a
            // statement is preferred to an idle one; the pid settles ties.
            using var find = new NpgsqlCommand(
                "SELECT pid FROM pg_stat_activity WHERE application_name = @app ORDER BY (state = 'active') DESC, pid LIMIT 1", admin);
            find.Parameters.AddWithValue("app", application);
            // With no matching row the scalar is null and becomes 0, which serves as the mark for
            // nothing found.
            pid = Convert.ToInt32(find.ExecuteScalar() ?? 0, CultureInfo.InvariantCulture);
            if (pid == 0) return "no backend of the server found to kill";
            try
            {
                // The backend is a process of this machine when the database is: the hardest way to die.
                Process.GetProcessById(pid).Kill();
                return $"backend {pid} killed (SIGKILL)";
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Reached when the pid is not a process here or may not be killed. The server is
                // then asked to end the backend, which ends that session without the crash
                // recovery a SIGKILL causes.
                using var terminate = new NpgsqlCommand("SELECT pg_terminate_backend(@pid)", admin);
                terminate.Parameters.AddWithValue("pid", pid);
                terminate.ExecuteScalar();
                return $"backend {pid} terminated (pg_terminate_backend)";
            }
        }
    }

    private static HashSet<string> ReadWithRetry(string connectionString, string prefix)
    {
        // Pooled connections from before the kill may be dead; dropping them makes the next Open
        // connect afresh.
        NpgsqlConnection.ClearAllPools();
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                // A new set for each attempt, so rows from a read that broke off halfway are not
                // mixed into the next.
                var stored = new HashSet<string>();
                using var connection = new NpgsqlConnection(connectionString);
                connection.Open();
                using var command = new NpgsqlCommand("SELECT device FROM installs WHERE device LIKE @prefix", connection);
                command.Parameters.AddWithValue("prefix", prefix + "%");
                using var reader = command.ExecuteReader();
                while (reader.Read()) stored.Add(reader.GetString(0));
                return stored;
            }
            catch (NpgsqlException) when (deadline.Elapsed < TimeSpan.FromSeconds(60))
            {
                // The database is still recovering.
                Thread.Sleep(200);
            }
        }
    }

    /// <summary>Connections sending registrations of new devices; remembers every device answered "recibido".</summary>
    private sealed class Load(string baseAddress)
    {
        /// <summary>
        /// The cap equals the number of workers, and a worker has one request open at a time, so
        /// none queues for a connection.
        /// </summary>
        private readonly HttpClient _client = new(new SocketsHttpHandler { MaxConnectionsPerServer = Connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = new Uri(baseAddress),
            Timeout = TimeSpan.FromSeconds(10),
        };
        private readonly ConcurrentBag<string> _acknowledged = [];
        private readonly CancellationTokenSource _stop = new();
        private Task[] _workers = [];
        private long _counter, _failed;

        /// <summary>
        /// New for each load, because the PostgreSQL runs share one database and must not count
        /// each other's devices.
        /// </summary>
        public string Prefix { get; } = "kill-" + Guid.NewGuid().ToString("N")[..8] + "-";

        public bool WaitReady() => AdServerLoadBenchmark.WaitReady(_client);

        public void Start() => _workers = Enumerable.Range(0, Connections).Select(_ => Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                // The shared counter gives each request a device of its own, even across workers,
                // and a device is not sent again after a failure. One stored row therefore answers
                // to one request.
                string device = Prefix + Interlocked.Increment(ref _counter).ToString(CultureInfo.InvariantCulture);
                try
                {
                    using var answer = await _client.GetAsync($"/analytic-recieve?i=0&n=TopBins&p=Android&c=ES&l=es&d={device}&v=1", _stop.Token);
                    string body = await answer.Content.ReadAsStringAsync(_stop.Token);
                    // Recorded only once the whole answer has been read. A device whose answer was
                    // cut off by the kill may be stored all the same; Describe lists it as stored
                    // without an answer, not as lost.
                    if (answer.IsSuccessStatusCode && body == "recibido") _acknowledged.Add(device);
                    else Interlocked.Increment(ref _failed);
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
                {
                    // Requests cancelled by Stop land here as well, so a run without trouble can
                    // still show up to 32 failures, one for each worker.
                    Interlocked.Increment(ref _failed);
                    // A server that is gone refuses at once; do not spin on it.
                    if (!_stop.IsCancellationRequested) await Task.Delay(5);
                }
            }
        })).ToArray();

        public void Stop()
        {
            // The order matters: cancelling ends the loops, waiting lets them finish recording,
            // and only then can the client they use be disposed.
            _stop.Cancel();
            Task.WaitAll(_workers);
            _client.Dispose();
        }

        public string Describe(HashSet<string> stored)
        {
            // Lost means answered but not stored; the reverse is harmless to the goal. With
            // devices 1 to 100 answered and 1 to 101 stored, this gives 0 lost and 1 stored
            // without an answer.
            var acknowledged = _acknowledged.ToHashSet();
            int lost = acknowledged.Count(d => !stored.Contains(d));
            int unanswered = stored.Count(d => !acknowledged.Contains(d));
            return string.Create(CultureInfo.InvariantCulture,
                $"{acknowledged.Count:N0} answered recibido, {stored.Count:N0} stored, {lost} lost ({Interlocked.Read(ref _failed):N0} requests failed, {unanswered} stored without an answer)");
        }
    }
}
