using TopBins.Game;

namespace TopBins.Bench.Content;

/// <summary>How long start-up spends making the ten sounds (goal: under 150 ms, cold).</summary>
public static class SoundSynthesisBench
{
    [Benchmark("sounds")]
    public static void Run(BenchReport r)
    {
        // The first batch is what a player waits for: code not yet compiled, thread pool cold.
        double cold = BenchReport.Time(() => GameSounds.SynthesizeNew());
        r.Line($"first synthesis of all ten clips (cold, start-up): {cold * 1000:0.0} ms (goal < 150 ms)");

        var warm = new List<double>();
        for (int i = 0; i < 15; i++) warm.Add(BenchReport.Time(() => GameSounds.SynthesizeNew()));
        r.Line($"warm, median of 15: {BenchReport.Median(warm) * 1000:0.0} ms, worst {warm.Max() * 1000:0.0} ms");

        var clips = GameSounds.SynthesizeNew();
        double seconds = clips.Sum(c => c.Length);
        r.Line($"{clips.Length} clips, {seconds:0.0} s of sound, {clips.Sum(c => c.Samples.Length) / 1000} k samples");
        for (int i = 0; i < clips.Length; i++)
        {
            int index = i;
            double single = BenchReport.Time(() => GameSounds.SynthesizeOne(index));
            var clip = clips[i];
            r.Line($"  {clip.Name,-16} {clip.Length,6:0.00} s at {clip.SampleRate} Hz, alone {single * 1000:0.0} ms");
        }
    }
}
