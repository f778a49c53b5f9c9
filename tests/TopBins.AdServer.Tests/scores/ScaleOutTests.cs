using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Npgsql;

namespace TopBins.AdServer.Tests;

/// <summary>
/// Two server processes (the server's own executable, as deployed) on one PostgreSQL database:
/// they serve the same boards, an installation registered through both at once is stored once,
/// and a device's submissions are counted against one limit whichever server takes them; neither
/// writes a device id in its log.
/// </summary>
public class ScaleOutTests
{
    [SkippableFact]
    public async Task Two_servers_on_one_database_share_boards_registrations_and_the_submission_limit()
    {
        var (options, cleanup) = await TestServer.FreshDatabaseAsync(TestServer.Postgres);
        try
        {
            // The first creates the tables; the second finds them.
            await using var a = await ServerProcess.StartAsync(options.PostgresConnectionString);
            await using var b = await ServerProcess.StartAsync(options.PostgresConnectionString);

            // The same device reported through both at once: one installation, every other report a repeat.
            var reports = await Task.WhenAll(Enumerable.Range(0, 40).Select(n =>
                (n % 2 == 0 ? a : b).Client.GetStringAsync("/analytic-recieve?i=0&n=TopBins&p=Android&c=ES&l=es&d=twice-registered&v=1")));
            Assert.All(reports, r => Assert.Equal("recibido", r));
            await using (var connection = new NpgsqlConnection(options.PostgresConnectionString))
            {
                await connection.OpenAsync();
                await using var count = new NpgsqlCommand("SELECT COUNT(*), SUM(repeats) FROM installs WHERE device = 'twice-registered'", connection);
                await using var reader = await count.ExecuteReaderAsync();
                await reader.ReadAsync();
                Assert.Equal((1L, 39m), (reader.GetInt64(0), reader.GetDecimal(1)));
            }

            // A genuine run through one is on the other's board; the same points later, through the other, rank after it.
            var run = GenuineRun.Level1;
            string Body(string device) => new JsonObject
            {
                ["device"] = device, ["nickname"] = "Player " + device[..4], ["level"] = 1, ["points"] = run.Points, ["stars"] = run.Stars,
                ["replay"] = JsonNode.Parse(run.Json),
            }.ToJsonString();
            var first = await ScoreEndpointTests.PostAsync(a.Client, Body("west-device"));
            Assert.True(first.Status == 200, first.Body);
            var second = await ScoreEndpointTests.PostAsync(b.Client, Body("east-device"));
            Assert.True(second.Status == 200, second.Body);
            Assert.Equal(2, JsonDocument.Parse(second.Body).RootElement.GetProperty("rank").GetInt32());
            string boardA = await a.Client.GetStringAsync("/leaderboard?level=1&device=west-device");
            string boardB = await b.Client.GetStringAsync("/leaderboard?level=1&device=west-device");
            Assert.Equal(boardA, boardB);
            var board = JsonDocument.Parse(boardA).RootElement;
            Assert.Equal(2, board.GetProperty("entries").GetInt32());
            Assert.Equal(JsonDocument.Parse(first.Body).RootElement.GetProperty("id").GetString(), board.GetProperty("you").GetProperty("id").GetString());
            Assert.DoesNotContain("-device", boardA);

            // Sixteen submissions of one device at once, half through each: ten are let through to the check, six are over the limit.
            string junk = new JsonObject
            {
                ["device"] = "eager-device", ["nickname"] = "Eager", ["level"] = 1, ["points"] = 10, ["stars"] = 0,
                ["replay"] = new JsonObject { ["format"] = "something else", ["level"] = 1 },
            }.ToJsonString();
            var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(n => ScoreEndpointTests.PostAsync((n % 2 == 0 ? a : b).Client, junk)));
            Assert.True(answers.Count(x => x.Status == 429) == 6, string.Join(" | ", answers.Select(x => x.Status + " " + x.Body.Trim())));
            Assert.All(answers.Where(x => x.Status != 429), x => Assert.Equal((422, "refused: it is not a Top Bins replay\n"), x));
            Assert.Equal(429, (await ScoreEndpointTests.PostAsync(b.Client, junk)).Status);

            // What the servers wrote says why runs were refused, and names no device.
            string written = a.Output + b.Output;
            Assert.Contains("run refused: it is not a Top Bins replay", written);
            Assert.DoesNotContain("-device", written);
            Assert.DoesNotContain("twice-registered", written);
        }
        finally
        {
            await cleanup();
        }
    }

    /// <summary>The server's executable on a free loopback port over a PostgreSQL database, its output kept.</summary>
    private sealed class ServerProcess : IAsyncDisposable
    {
        private readonly Process _process;
        private readonly ConcurrentQueue<string> _lines = new();

        private ServerProcess(Process process, HttpClient client)
        {
            _process = process;
            Client = client;
        }

        public HttpClient Client { get; }

        /// <summary>Everything the server wrote so far, standard output and error.</summary>
        public string Output => string.Join("\n", _lines);

        public static async Task<ServerProcess> StartAsync(string postgres)
        {
            int port;
            using (var probe = new TcpListener(IPAddress.Loopback, 0))
            {
                probe.Start();
                port = ((IPEndPoint)probe.LocalEndpoint).Port;
            }
            string address = "http://127.0.0.1:" + port;
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TopBins.AdServer.dll"));
            foreach (string arg in new[] { "--urls", address, "--postgres", postgres, "--verify-workers", "2" }) start.ArgumentList.Add(arg);
            var process = Process.Start(start)!;
            var client = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(60) };
            var server = new ServerProcess(process, client);
            process.OutputDataReceived += (_, e) => { if (e.Data != null) server._lines.Enqueue(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) server._lines.Enqueue(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            for (var waited = Stopwatch.StartNew(); ; await Task.Delay(100))
            {
                try
                {
                    if ((await client.GetAsync("/")).IsSuccessStatusCode) return server;
                }
                catch (HttpRequestException) when (waited.Elapsed < TimeSpan.FromSeconds(60) && !process.HasExited)
                {
                }
            }
        }

        public async ValueTask DisposeAsync()
        {
            Client.Dispose();
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
            _process.Dispose();
        }
    }
}
