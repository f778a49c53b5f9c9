using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Bench.Game;

/// <summary>
/// Frame times of scripted play in the window with the ad layer at work: no server (no ads), a
/// configuration server on loopback that answers after 5 s (the networks are then set up and the
/// first interstitial loads mid-run), and a server address that refuses connections. Each run
/// measures 9 s of frames; the goals are no frame over twice the run's median and each median
/// within 5 % of the runs without ads (one before the others, one after). Needs a display;
/// re-runs itself under Xvfb when there is none.
/// </summary>
public static class AdsWindowBenchmark
{
    private const string Name = "ads-window";
    private const double MeasuredSeconds = 9;

    private const string Configuration =
        "[{\"id\":1,\"nombre\":\"Top Bins\",\"tiempo_entre_inter\":60,\"tiempo_entre_inters\":[60],\"categories\":[\"deportes\"],\"ubicaciones\":[" +
        "{\"id_ubicacion\":\"TopBins-Banner-1\",\"nombre_ubicacion\":\"banner\",\"resolucion_ubicacion\":\"320x50px\",\"orden_redes\":[\"Admob\",\"Nuestra\"]}," +
        "{\"id_ubicacion\":\"TopBins-Interstitial-1\",\"nombre_ubicacion\":\"interstitial\",\"resolucion_ubicacion\":\"720x1080px\",\"orden_redes\":[\"Admob\",\"Nuestra\"]}]}]";

    [Benchmark(Name)]
    public static void Run(BenchReport report)
    {
        if (!VirtualScreen.EnsureDisplay(Name, report)) return;
        using var slow = new SlowServer(TimeSpan.FromSeconds(5), Configuration);
        var modes = new (string what, Func<string> server)[]
        {
            ("no ads", () => ""),
            ("server answers after 5 s", () => slow.Url),
            ("server refuses connections", () => "http://127.0.0.1:" + UnusedPort()),
        };
        // A first run, with the answer coming, warms the code up (the reading is compiled then) and
        // is not counted; then the modes take turns, so a busy moment of the machine falls on each alike.
        if (Play(slow.Url, out _) == null) { report.Line("skipped: no window could be opened"); return; }
        var medians = modes.Select(_ => new List<double>()).ToArray();
        var worst = new double[modes.Length];
        var over = new int[modes.Length];
        var counts = new int[modes.Length];
        var appliedFrames = new List<(double ms, double median)>();
        for (int round = 0; round < Rounds; round++)
        {
            for (int m = 0; m < modes.Length; m++)
            {
                var frames = Play(modes[m].server(), out int appliedAt)!;
                double median = BenchReport.Median(frames);
                medians[m].Add(median);
                worst[m] = Math.Max(worst[m], frames.Max() / median);
                over[m] += frames.Count(f => f > 2 * median);
                counts[m] += frames.Count;
                if (appliedAt >= 0 && appliedAt < frames.Count) appliedFrames.Add((frames[appliedAt], median));
            }
        }

        double baseline = BenchReport.Median(medians[0]);
        for (int m = 0; m < modes.Length; m++)
        {
            double median = BenchReport.Median(medians[m]);
            report.Line(string.Create(CultureInfo.InvariantCulture,
                $"{modes[m].what}: {counts[m]} frames in {Rounds} runs, median {median:0.00} ms ({(median / baseline - 1) * 100:+0.0;-0.0} % against no ads, goal within 5 %); " +
                $"worst frame {worst[m]:0.00} x its run's median (goal at most 2), {over[m]} frames over 2 x ({100.0 * over[m] / counts[m]:0.0} %)"));
        }
        foreach (var (ms, median) in appliedFrames)
            report.Line(string.Create(CultureInfo.InvariantCulture,
                $"the frame that applies the configuration and sets up the networks: {ms:0.00} ms, {ms / median:0.00} x the median"));
        report.Line("the configuration request was answered " + slow.Answered + " time(s)");
    }

    private const int Rounds = 3;

    /// <summary>Plays for the measured time; <paramref name="appliedAt"/> is the frame in which the networks were set up, or -1.</summary>
    private static List<double>? Play(string server, out int appliedAt)
    {
        appliedAt = -1;
        Prefs.UseTemporaryFile();
        using var host = new WindowedHost(new WindowedHostOptions { Width = 1280, Height = 720, VSync = false, FixedFrameTime = 1f / 60f, Seed = 4 });
        if (!host.IsOpen) return null;
        GameSettings.Current = GameSettings.Current with { AdServer = server };
        Prefs.SetInt(ProgressKeys.Nivel, 1);
        Prefs.SetInt(ProgressKeys.Publicidad, 1);
        GameScenes.RegisterAll();
        host.LoadScene(GameScene.Name);
        var script = new ScriptedInput();
        Input.Source = script;
        var driver = new ShotDriver(script, 23);
        BallTarget.share!.numTiros = 1000;
        GoalDetermine.share!.maxPuntosNivel = 1e9f;

        // The first frames build the scene and compile shaders; they are no one's hitch.
        for (int i = 0; i < 30; i++) host.RunFrame();
        var frames = new List<double>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < MeasuredSeconds)
        {
            driver.BeforeFrame();
            bool before = PubliController.manejadoresRedes != null;
            long start = Stopwatch.GetTimestamp();
            if (!host.RunFrame()) break;
            frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (!before && PubliController.manejadoresRedes != null) appliedAt = frames.Count - 1;
        }
        return frames;
    }

    private static int UnusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Answers every request with the body, after the delay.</summary>
    private sealed class SlowServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private int _answered;

        public SlowServer(TimeSpan delay, string body)
        {
            _listener.Start();
            _ = Task.Run(async () =>
            {
                try
                {
                    while (true)
                    {
                        var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                        _ = Task.Run(async () =>
                        {
                            using (client)
                            {
                                var stream = client.GetStream();
                                var reader = new StreamReader(stream, Encoding.ASCII);
                                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(_stop.Token))) { }
                                await Task.Delay(delay, _stop.Token);
                                byte[] bytes = Encoding.UTF8.GetBytes(body);
                                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n"), _stop.Token);
                                await stream.WriteAsync(bytes, _stop.Token);
                                Interlocked.Increment(ref _answered);
                            }
                        });
                    }
                }
                catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
            });
        }

        public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;
        public int Answered => Volatile.Read(ref _answered);

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
