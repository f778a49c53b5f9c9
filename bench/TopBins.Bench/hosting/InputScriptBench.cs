/*
 * Builds scripts of 30,000, 120,000 and 480,000 lines, each four times the one before, and times a
 * single parse of each; a steady "us a line" across the three means linear reading.
 */
using System.Diagnostics;
using System.Text;
using TopBins.Platform;

namespace TopBins.Bench.Hosting;

/// <summary>Reading pointer scripts: time should grow in proportion to the number of lines.</summary>
public static class InputScriptBench
{
    [Benchmark("input-script")]
    public static void Run(BenchReport r)
    {
        foreach (int lines in new[] { 30_000, 120_000, 480_000 })
        {
            var text = new StringBuilder();
            for (int i = 0; i < lines; i++)
                text.Append((i % 4) switch { 0 => "press 640 200", 1 => "drag 640 500 12", 2 => "hold 5", _ => "release # up" }).Append('\n');
            string script = text.ToString();
            // An untimed parse of the same text, so first-call compilation stays out of the timed
            // one.
            InputScript.Parse(script);
            var clock = Stopwatch.StartNew();
            var parsed = InputScript.Parse(script);
            double ms = clock.Elapsed.TotalMilliseconds;
            r.Line($"{lines,7} lines ({parsed.RemainingFrames} frames): {ms:F1} ms, {ms * 1000 / lines:F2} us a line");
        }
    }
}
