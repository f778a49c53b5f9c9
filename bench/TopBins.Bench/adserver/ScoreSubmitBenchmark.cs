/*
 * Times score submissions end to end over HTTP. RunAsync starts the server on a temporary
 * database, and its local function Submit builds, posts and times a single request for both
 * phases. The first phase awaits each Submit before starting the next; in the second, client tasks
 * draw from one shared countdown. The nested finally blocks stop and dispose the server before its
 * folder is deleted, also when a request fails.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using TopBins.AdServer;
using TopBins.AdServer.Tests;

namespace TopBins.Bench.AdServer;

/// <summary>
/// POST /scores with a level really played (level 1 to its results panel, recorded headless as the
/// server's tests record it), each run played again by the game's check: one at a time (the
/// answer's time), then 32 clients at once (accepted runs a second, with every core checking).
/// SQLite, the server in this process on a loopback port.
/// </summary>
public static class ScoreSubmitBenchmark
{
    private const string Name = "scores-submit";
    private const int Alone = 21;
    private const int Clients = 32;
    /// <summary>
    /// The total for all clients together, not for each: 256 runs over 32 clients is eight each on
    /// average.
    /// </summary>
    private const int Together = 256;

    [Benchmark(Name)]
    public static void Run(BenchReport report) => RunAsync(report).GetAwaiter().GetResult();

    private static async Task RunAsync(BenchReport report)
    {
        var run = GenuineRun.Level1;
        string folder = Directory.CreateTempSubdirectory("topbins-scores-bench-").FullName;
        try
        {
            // Port 0 lets the system pick a free port, so the real address can be read from
            // app.Urls only after StartAsync.
            var options = new AdServerOptions { DatabaseFile = Path.Combine(folder, "scores.db"), Urls = ["http://127.0.0.1:0"], Quiet = true };
            var app = await AdServerApp.BuildAsync(options);
            await app.StartAsync();
            try
            {
                using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = new Uri(app.Urls.First()), Timeout = TimeSpan.FromMinutes(2) };
                // Parsed once here. A JsonNode can have only one parent, so Submit attaches a deep
                // clone to each body.
                var replay = JsonNode.Parse(run.Json);
                int device = 0;
                async Task<(double Ms, int Status)> Submit()
                {
                    // The body is built before the clock starts, so cloning and serialising are
                    // not timed. The counter gives each request its own device name and is
                    // interlocked because many tasks call this at once.
                    string body = new JsonObject
                    {
                        ["device"] = "bench-" + Interlocked.Increment(ref device), ["nickname"] = "Bench", ["level"] = 1,
                        ["points"] = run.Points, ["stars"] = run.Stars, ["replay"] = replay!.DeepClone(),
                    }.ToJsonString();
                    long start = Stopwatch.GetTimestamp();
                    using var answer = await client.PostAsync("/scores", new StringContent(body, Encoding.UTF8, "application/json"));
                    await answer.Content.ReadAsStringAsync();
                    return (Stopwatch.GetElapsedTime(start).TotalMilliseconds, (int)answer.StatusCode);
                }

                report.Line(string.Create(CultureInfo.InvariantCulture,
                    $"level 1: {run.Json.Length:N0} bytes of replay, {options.VerifyWorkers} verification threads, queue {options.VerifyQueue}"));
                var alone = new List<double>();
                // Runs -3, -2 and -1 warm the path up and are not recorded, but they too must be
                // answered 200.
                for (int n = -3; n < Alone; n++)
                {
                    var (ms, status) = await Submit();
                    if (status != 200) throw new InvalidOperationException($"a genuine run was answered {status}");
                    if (n >= 0) alone.Add(ms);
                }
                // Sorting puts the minimum first, the median at 21 / 2 = index 10 and the maximum
                // last.
                alone.Sort();
                report.Line(string.Create(CultureInfo.InvariantCulture,
                    $"one at a time: {alone[0]:0.0} / {alone[alone.Count / 2]:0.0} / {alone[^1]:0.0} ms (min / median / max of {Alone})"));

                // Decrement returns the new value, so the clients see 255 down to 0, which makes
                // 256 submissions; each client then draws one negative number and stops.
                int left = Together;
                var wall = Stopwatch.StartNew();
                var results = await Task.WhenAll(Enumerable.Range(0, Clients).Select(_ => Task.Run(async () =>
                {
                    var mine = new List<(double, int)>();
                    while (Interlocked.Decrement(ref left) >= 0) mine.Add(await Submit());
                    return mine;
                })));
                double seconds = wall.Elapsed.TotalSeconds;
                var all = results.SelectMany(r => r).ToList();
                // Only runs answered 200 enter the rate and the percentiles; the others show up
                // just in the two counts.
                var accepted = all.Where(r => r.Item2 == 200).Select(r => r.Item1).Order().ToList();
                report.Line(string.Create(CultureInfo.InvariantCulture,
                    $"{Clients} clients, {Together} runs: {accepted.Count / seconds:0.0} accepted runs/s, answered in {BenchReport.Percentile(accepted, 50):0} ms (p50) / {BenchReport.Percentile(accepted, 99):0} ms (p99) / {accepted[^1]:0} ms (max); {all.Count(r => r.Item2 == 503)} turned away (503), {all.Count(r => r.Item2 is not (200 or 503))} other"));
            }
            finally
            {
                await app.StopAsync();
                await app.DisposeAsync();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
