/*
 * Measures the server's speed from outside, over HTTP, and holds the helpers that the other ad
 * server benchmarks use to start a server process or a throwaway PostgreSQL. For each engine,
 * Measure starts a server, waits until it answers and runs three loads in turn: configuration and
 * registration through Load, then registration through Paced. Load finds the highest rate, since a
 * worker sends again as soon as it is answered. Paced fixes the rate and shows the delay. Both
 * discard the latencies of a warm-up and sum up the rest in a Result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace TopBins.Bench.AdServer;

/// <summary>
/// The ad server under loopback load, run as it is deployed (its own process, server GC): requests
/// per second and latency percentiles of the configuration and of new registrations, on SQLite
/// and on PostgreSQL (TOPBINS_BENCH_POSTGRES, or a throwaway cluster when Debian's server is
/// installed). Goals: 20,000 configurations a second; registrations, each answered once durably
/// committed, 10,000 a second flat out and a p99 of at most 20 ms at 5,000 a second.
/// </summary>
public static class AdServerLoadBenchmark
{
    private const string Name = "adserver-load";
    /// <summary>
    /// Sets both the number of workers in Load and the client's connection cap, so no flat-out
    /// request waits for a connection inside the client.
    /// </summary>
    private const int Connections = 32;
    /// <summary>
    /// Threads that share the schedule of Paced between them.
    /// </summary>
    private const int Senders = 2;
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Measured = TimeSpan.FromSeconds(4);

    [Benchmark(Name)]
    public static void Run(BenchReport report)
    {
        report.Line($"flat out: {Connections} connections one request after another; paced: sent on a schedule, timed from when due");
        report.Line($"{Measured.TotalSeconds:0} s measured after {Warmup.TotalSeconds:0} s of warm-up; client and server share this machine");
        string folder = Directory.CreateTempSubdirectory("topbins-adserver-bench-").FullName;
        try
        {
            Measure(report, "SQLite", ["--database", Path.Combine(folder, "ads.db")]);
            string? postgres = Environment.GetEnvironmentVariable("TOPBINS_BENCH_POSTGRES");
            string? cluster = null;
            // A null connection means that no cluster could be started; StartCluster has then
            // already reported why, and the PostgreSQL part is left out.
            if (string.IsNullOrEmpty(postgres)) (postgres, cluster) = StartCluster(report);
            if (postgres != null)
            {
                try
                {
                    Measure(report, "PostgreSQL", ["--postgres", postgres]);
                }
                finally
                {
                    if (cluster != null) RunScript("stop", cluster);
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(BenchReport report, string engine, string[] storage)
    {
        using var server = StartServer(storage, out string baseAddress);
        try
        {
            using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
            {
                BaseAddress = new Uri(baseAddress),
                Timeout = TimeSpan.FromSeconds(10),
            };
            if (!WaitReady(client))
            {
                report.Line($"{engine}: the server did not start");
                return;
            }
            Func<long, string> config = _ => "/get_app_cliente?id=0&version=1&user=admin";
            // Keeps this run's devices apart from those an earlier run left in a lasting database,
            // where they would no longer be new.
            string run = Guid.NewGuid().ToString("N")[..8];
            Func<long, string> install = n => $"/analytic-recieve?i=0&n=TopBins&p=Android&c=ES&l=es&d={run}-{n}&v=1";
            report.Line($"{engine} /get_app_cliente, flat out:    {Load(client, config, "[")}  (goal 20,000/s)");
            report.Line($"{engine} /analytic-recieve, flat out:   {Load(client, install, "recibido")}  (each a new device; goal 10,000/s)");
            report.Line($"{engine} /analytic-recieve at 5,000/s:  {Paced(client, install, "recibido", 5_000)}  (goal p99 at most 20 ms)");
        }
        finally
        {
            // The server would run on by itself otherwise. Waiting for its end, at most 5 seconds,
            // lets it release the database file before Run deletes the folder.
            server.Kill(entireProcessTree: true);
            server.WaitForExit(5000);
        }
    }

    /// <summary>The server as its own process, as it is deployed, on a free loopback port.</summary>
    internal static Process StartServer(string[] storage, out string baseAddress)
    {
        baseAddress = "http://127.0.0.1:" + FreePort();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TopBins.AdServer.dll"));
        foreach (string a in new[] { "--urls", baseAddress }.Concat(storage)) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        // The output is read and thrown away. Left unread, the pipes would fill up and the server
        // would block on its next write.
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        return server;
    }

    /// <summary>
    /// Times are in milliseconds. Failures appear in the text only when there are some.
    /// </summary>
    private sealed record Result(double PerSecond, double P50, double P99, double Max, int Failures)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{PerSecond:N0} requests/s, p50 {P50:0.00} ms, p99 {P99:0.00} ms, max {Max:0.0} ms{(Failures > 0 ? $", {Failures} failed" : "")}");
    }

    /// <summary>Each connection sends one request after another; only answers inside the measured window count.</summary>
    private static Result Load(HttpClient client, Func<long, string> address, string expectedStart)
    {
        long counter = 0;
        int failures = 0;
        // Both limits are fixed in Stopwatch ticks before the workers start, so they share one
        // window: from 1 s to 5 s after this point.
        long measureFrom = Stopwatch.GetTimestamp() + (long)(Warmup.TotalSeconds * Stopwatch.Frequency);
        long measureTo = measureFrom + (long)(Measured.TotalSeconds * Stopwatch.Frequency);
        var perWorker = new List<double>[Connections];
        var workers = Enumerable.Range(0, Connections).Select(w => Task.Run(async () =>
        {
            // Each worker writes to its own list and array slot, so recording needs no lock. The
            // large capacity avoids regrowing the list while measuring.
            var latencies = perWorker[w] = new List<double>(200_000);
            while (true)
            {
                long sent = Stopwatch.GetTimestamp();
                // The send time decides: a request sent just before the end is still awaited and
                // counted, though its answer comes after the window.
                if (sent >= measureTo) break;
                string body;
                try
                {
                    body = await client.GetStringAsync(address(Interlocked.Increment(ref counter)));
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    body = "";
                }
                long done = Stopwatch.GetTimestamp();
                // Requests sent during the warm-up count neither as latencies nor as failures.
                if (sent < measureFrom) continue;
                if (!body.StartsWith(expectedStart, StringComparison.Ordinal)) Interlocked.Increment(ref failures);
                // A failed request is timed too, so it is part of the rate and the percentiles as
                // well as of the failure count.
                latencies.Add((done - sent) * 1000.0 / Stopwatch.Frequency);
            }
        })).ToArray();
        Task.WaitAll(workers);
        var all = perWorker.SelectMany(l => l).ToList();
        // The rate is requests over the fixed window: 80,000 in 4 s give 20,000 a second.
        return new Result(all.Count / Measured.TotalSeconds, BenchReport.Percentile(all, 50), BenchReport.Percentile(all, 99),
            all.Count == 0 ? 0 : all.Max(), failures);
    }

    /// <summary>
    /// Requests sent at a steady rate whatever the answers do, from one thread of its own that sends
    /// each when it is due; a request's time runs from when it was due, so a backlog shows.
    /// </summary>
    private static Result Paced(HttpClient client, Func<long, string> address, string expectedStart, int rate)
    {
        int failures = 0;
        double total = (Warmup + Measured).TotalSeconds;
        long t0 = Stopwatch.GetTimestamp();
        long warmupEnd = t0 + (long)(Warmup.TotalSeconds * Stopwatch.Frequency);
        // At 5,000 a second over 1 s of warm-up and 4 s measured this is 25,000 requests, numbered
        // from 0.
        long count = (long)(rate * total);
        var sends = new List<Task<double>>[Senders];
        var senders = Enumerable.Range(0, Senders).Select(k => new Thread(() =>
        {
            var mine = sends[k] = new List<Task<double>>((int)(count / Senders) + 16);
            // The senders interleave: the first takes 0, 2, 4 and so on, the second 1, 3, 5, so
            // neither has to coordinate with the other.
            for (long n = k; n < count; n += Senders)
            {
                // Computed from the request's number, not from the previous send, so a late send
                // does not shift those after it. At 5,000 a second, request 10 is due 2 ms after
                // t0.
                long scheduled = t0 + (long)(n * (double)Stopwatch.Frequency / rate);
                // Waiting gives the processor away: the server shares this machine.
                for (long now = Stopwatch.GetTimestamp(); now < scheduled; now = Stopwatch.GetTimestamp())
                {
                    // A five-hundredth of a second is 2 ms. With more than that left a short sleep
                    // is affordable; nearer the time a sleep could overshoot, so the thread only
                    // yields.
                    if (scheduled - now > Stopwatch.Frequency / 500) Thread.Sleep(1);
                    else Thread.Yield();
                }
                // Not awaited: the sender goes on to the next request while this one is under way,
                // which keeps the rate independent of the answers.
                mine.Add(Send(n, scheduled));
            }
        }) { IsBackground = true }).ToList();
        senders.ForEach(t => t.Start());
        // The lists are complete only when the senders have ended, so this must come before they
        // are gathered below.
        senders.ForEach(t => t.Join());
        // Drops the warm-up requests, which Send marks with -1.
        var latencies = Task.WhenAll(sends.SelectMany(l => l)).GetAwaiter().GetResult().Where(ms => ms >= 0).ToList();
        // The number of measured requests follows from the schedule, 20,000 at 5,000 a second, so
        // the rate shown does not fall when the server lags. The percentiles tell that.
        return new Result(latencies.Count / Measured.TotalSeconds, BenchReport.Percentile(latencies, 50), BenchReport.Percentile(latencies, 99),
            latencies.Count == 0 ? 0 : latencies.Max(), failures);

        async Task<double> Send(long n, long scheduled)
        {
            string body;
            try
            {
                body = await client.GetStringAsync(address(n));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                body = "";
            }
            // Failures are counted from the first request on, the warm-up included.
            if (!body.StartsWith(expectedStart, StringComparison.Ordinal)) Interlocked.Increment(ref failures);
            // Measured from the due time, not the actual send: a request due at 100 ms, sent at
            // 103 and answered at 105 counts as 5 ms.
            return scheduled < warmupEnd ? -1 : (Stopwatch.GetTimestamp() - scheduled) * 1000.0 / Stopwatch.Frequency;
        }
    }

    /// <summary>
    /// Polls until the server answers, for about 30 seconds. Blocking on Result wraps a refused
    /// connection in an AggregateException, which here means not up yet.
    /// </summary>
    internal static bool WaitReady(HttpClient client)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            try
            {
                // The index, not /stats: it answers whatever administrator token the environment sets.
                if (client.GetAsync("/").Result.StatusCode == HttpStatusCode.OK) return true;
            }
            catch (AggregateException)
            {
                Thread.Sleep(100);
            }
        }
        return false;
    }

    internal static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        // Binding to port 0 makes the system choose a free port. The listener closes on return, so
        // that the server can bind the number itself.
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    internal static (string? Connection, string? Folder) StartCluster(BenchReport report)
    {
        string folder = Path.Combine(Path.GetTempPath(), "topbins-bench-pg-" + Guid.NewGuid().ToString("N")[..8]);
        var (code, output) = RunScript("start", folder);
        // On success the script's output is the connection string; on failure it is the reason
        // shown in the report. The folder is returned because the stop command needs it.
        if (code == 0) return (output.Trim(), folder);
        report.Line("PostgreSQL: skipped (" + output.Trim() + "; set TOPBINS_BENCH_POSTGRES to a server)");
        return (null, null);
    }

    internal static (int Code, string Output) RunScript(string command, string folder)
    {
        string? script = FindScript();
        // A missing script looks like a failed one, so StartCluster reports a skipped part instead
        // of throwing.
        if (script == null) return (1, "tests/throwaway-postgres.sh not found");
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { script, command, folder }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    private static string? FindScript()
    {
        // Climbs from the folder of the binaries towards the root, so the script is found whatever
        // the depth of the build output.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "throwaway-postgres.sh");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
