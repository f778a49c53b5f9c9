/*
 * Estimates how many bytes each type costs per verification by summing the runtime's allocation
 * ticks over 200 runs, after 20 runs without a listener that keep first-run allocations out.
 */
using System.Diagnostics.Tracing;
using TopBins.Game;

namespace TopBins.Bench.Replay;

public static class AllocProbe
{
    private sealed class Listener : EventListener
    {
        public readonly Dictionary<string, long> Bytes = new();
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName != "GCAllocationTick_V4" && e.EventName?.StartsWith("GCAllocationTick") != true) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            // A tick comes after roughly 100 KB of allocation, so that whole amount is charged to
            // the type it names; the lock is there because ticks can arrive on different threads.
            lock (Bytes) Bytes[type] = Bytes.GetValueOrDefault(type) + 100_000;
        }
    }

    [Benchmark("alloc-probe")]
    public static void Run(BenchReport r)
    {
        TopBins.Platform.Prefs.UseTemporaryFile();
        string json = File.ReadAllText("/tmp/vprobe/level10.json");
        var f = ReplayFile.Parse(json, out _)!;
        for (int i = 0; i < 20; i++) ReplayVerifier.Verify(json, 70, 2, TimeSpan.FromMinutes(1));
        using var l = new Listener();
        for (int i = 0; i < 200; i++) ReplayVerifier.Verify(json, 70, 2, TimeSpan.FromMinutes(1));
        // Integer division rounds down: two ticks, 200,000 bytes, print as 0 KB and three print as
        // 1 KB.
        foreach (var (t, b) in l.Bytes.OrderByDescending(p => p.Value).Take(40)) r.Line($"{b / 200 / 1024,8} KB  {t}");
    }
}
