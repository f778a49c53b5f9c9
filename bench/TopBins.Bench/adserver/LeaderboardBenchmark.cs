/*
 * Times the leaderboard's answers on large boards. Run goes through the sizes for SQLite and then,
 * if there is a database, for PostgreSQL, giving each board a file or schema of its own. Measure
 * starts the server inside this process, puts the entries that Board generates straight into its
 * store, and then asks over HTTP, one request at a time. Board must produce the same data for both
 * engines, or their times could not be compared.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using TopBins.AdServer;
using TopBins.AdServer.Storage;

namespace TopBins.Bench.AdServer;

/// <summary>
/// GET /leaderboard's answer time on boards of 10,000 and 1,000,000 devices, on SQLite and on
/// PostgreSQL (TOPBINS_BENCH_POSTGRES, or a throwaway cluster when Debian's server is installed):
/// the server in this process on a loopback port, the board bulk-loaded in one transaction (COPY on
/// PostgreSQL), then answers timed one after another: the top alone, and the top with the asking
/// device's row for a device in the middle and one at the bottom.
/// </summary>
public static class LeaderboardBenchmark
{
    private const string Name = "leaderboard";
    /// <summary>
    /// Shared by the entries and the query; with different levels the answer would not hold the
    /// loaded board.
    /// </summary>
    private const int Level = 7;
    /// <summary>
    /// An odd number, so the median is a real sample: index 20 of 41, with 20 on either side.
    /// </summary>
    private const int Answers = 41;
    private static readonly int[] Sizes = [10_000, 1_000_000];

    [Benchmark(Name)]
    public static void Run(BenchReport report)
    {
        report.Line($"{Answers} answers each after 5 unmeasured; min / median / max in ms; client and server share this machine");
        string folder = Directory.CreateTempSubdirectory("topbins-board-bench-").FullName;
        try
        {
            foreach (int size in Sizes)
                Measure(report, "SQLite", size, new AdServerOptions { DatabaseFile = Path.Combine(folder, $"board-{size}.db") }).GetAwaiter().GetResult();
            string? postgres = Environment.GetEnvironmentVariable("TOPBINS_BENCH_POSTGRES");
            string? cluster = null;
            if (string.IsNullOrEmpty(postgres)) (postgres, cluster) = AdServerLoadBenchmark.StartCluster(report);
            if (postgres == null) return;
            try
            {
                foreach (int size in Sizes)
                {
                    // Tables are created and found through the search path, so this keeps the
                    // boards apart from each other and from whatever else the database holds. For
                    // the small board the name is board_10000.
                    string schema = "board_" + size;
                    Sql(postgres, $"DROP SCHEMA IF EXISTS {schema} CASCADE; CREATE SCHEMA {schema}");
                    var settings = new Npgsql.NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema };
                    try
                    {
                        Measure(report, "PostgreSQL", size, new AdServerOptions { PostgresConnectionString = settings.ToString() }).GetAwaiter().GetResult();
                    }
                    finally
                    {
                        // Closes the idle connections that the stopped server left in the pool, so
                        // none tied to this schema outlives it.
                        Npgsql.NpgsqlConnection.ClearAllPools();
                        Sql(postgres, $"DROP SCHEMA {schema} CASCADE");
                    }
                }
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

    private static async Task Measure(BenchReport report, string engine, int size, AdServerOptions options)
    {
        // Port 0 lets the system choose the port; the address in use can be read from app.Urls
        // only after the start.
        var app = await AdServerApp.BuildAsync(options with { Urls = ["http://127.0.0.1:0"], Quiet = true, VerifyWorkers = 1 });
        await app.StartAsync();
        try
        {
            var store = app.Services.GetRequiredService<AdStore>();
            // The time reported covers generating the entries as well as storing them.
            var load = Stopwatch.StartNew();
            var entries = Board(size);
            await store.LoadEntriesAsync(entries);
            report.Line(string.Create(CultureInfo.InvariantCulture, $"{engine} {size:N0} devices: loaded in {load.Elapsed.TotalSeconds:0.0} s"));
            // The device in the middle of the order and the last one.
            var order = entries.OrderByDescending(e => e.Points).ThenBy(e => e.Date).ThenBy(e => e.Id, StringComparer.Ordinal).ToList();
            // Sorted by points downwards, then earlier date, then id. Of 10,000 entries the middle
            // is index 5,000, the 5,001st place.
            string middle = order[order.Count / 2].Device, last = order[^1].Device;
            using var client = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
            foreach (var (what, query) in new[] { ("top only", ""), ("you in the middle", "&device=" + middle), ("you last", "&device=" + last) })
            {
                var times = new List<double>(Answers);
                // The rounds from -5 to -1 warm up the server and its caches; their times are
                // dropped below.
                for (int n = -5; n < Answers; n++)
                {
                    long start = Stopwatch.GetTimestamp();
                    using var answer = await client.GetAsync($"/leaderboard?level={Level}{query}");
                    // The clock stops after the whole body has been read, not at the headers.
                    string body = await answer.Content.ReadAsStringAsync();
                    double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    // The answer must state the full number of entries, so a fast reply from an
                    // empty or half-loaded board stops the benchmark instead of passing as a good
                    // time.
                    if (!answer.IsSuccessStatusCode || !body.Contains("\"entries\":" + size, StringComparison.Ordinal))
                        throw new InvalidOperationException($"{engine}: unexpected answer {(int)answer.StatusCode} {body[..Math.Min(200, body.Length)]}");
                    if (n >= 0) times.Add(ms);
                }
                times.Sort();
                report.Line(string.Create(CultureInfo.InvariantCulture,
                    $"{engine} {size:N0} devices, {what}: {times[0]:0.00} / {times[times.Count / 2]:0.00} / {times[^1]:0.00} ms"));
            }
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>One run per device: points in steps of 10 bunched around 2,000 (so many ties), dates over a year.</summary>
    private static List<ScoreEntry> Board(int size)
    {
        // The fixed seed makes the boards of one size identical between engines and between runs.
        var random = new Random(11);
        var start = new DateOnly(2026, 1, 1);
        var entries = new List<ScoreEntry>(size);
        for (int i = 0; i < size; i++)
        {
            // Three random numbers minus 1.5 lie between -1.5 and 1.5, so the points fall between
            // 1,100 and 2,890, most densely near 2,000. Integer division by 10 and back rounds
            // down to a ten: 2,347 becomes 2,340. Few distinct values over many devices make the
            // ties that date and id must break.
            int points = Math.Clamp((int)(2000 + 600 * (random.NextDouble() + random.NextDouble() + random.NextDouble() - 1.5)) / 10 * 10, 0, 5000);
            var date = start.AddDays(random.Next(365));
            // Twelve hex digits for day and index, then eight random ones. The factor leaves room
            // for 100 million indexes a day, so ids are unique and sort by date, then by index.
            string id = (date.DayNumber * 100_000_000L + i).ToString("x12", CultureInfo.InvariantCulture) + random.Next().ToString("x8", CultureInfo.InvariantCulture);
            entries.Add(new ScoreEntry(id, Level, "bench-device-" + i, "Player " + (i % 10_000).ToString("x4", CultureInfo.InvariantCulture),
                points, points / 1500, date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), "{}"));
        }
        return entries;
    }

    /// <summary>
    /// Runs statements on a connection of its own, outside the server's. The text is executed as it
    /// stands, since a schema name cannot be passed as a parameter.
    /// </summary>
    private static void Sql(string connection, string sql)
    {
        using var c = new Npgsql.NpgsqlConnection(connection);
        c.Open();
        using var command = new Npgsql.NpgsqlCommand(sql, c);
        command.ExecuteNonQuery();
    }
}
