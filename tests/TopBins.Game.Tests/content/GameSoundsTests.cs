using TopBins.Platform;

namespace TopBins.Game.Tests.Content;

// They register into the process-wide resources, so they run with the other tests of shared state.
public sealed class GameSoundsTests
{
    [Fact]
    public void AllTenClipsAreRegisteredAudibleAndInRange()
    {
        GameSounds.Register();

        Assert.Equal(10, GameSounds.All.Distinct().Count());
        foreach (string path in GameSounds.All)
        {
            var clip = Resources.Load<AudioClip>(path);
            Assert.NotNull(clip);
            Assert.InRange(clip.Length, 0.05f, path is GameSounds.MusicaMenu or GameSounds.MusicaJuego ? 20f : 4f);
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f, $"{path}: {s}"));
            Assert.True(Rms(clip.Samples, 0, clip.Samples.Length) > 0.02f, path + " is nearly silent");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void MusicLoopsLastEightToTwentySecondsAndHaveNoSeam(int index)
    {
        var clip = GameSounds.Synthesize()[index];
        var s = clip.Samples;

        Assert.InRange(clip.Length, 8f, 20f);
        // The wrap from the last sample to the first is no bigger a step than the music takes anyway...
        var steps = Enumerable.Range(1, s.Length - 1).Select(i => MathF.Abs(s[i] - s[i - 1])).Order().ToArray();
        Assert.True(MathF.Abs(s[0] - s[^1]) <= steps[(int)(steps.Length * 0.999)]);
        // ...and the music does not fade out and in around it (a breath before the downbeat is fine).
        int edge = clip.SampleRate / 50;
        float whole = Rms(s, 0, s.Length);
        Assert.True(Rms(s, 0, edge) > whole * 0.1f);
        Assert.True(Rms(s, s.Length - edge, edge) > whole * 0.1f);
    }

    private static float Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / count);
    }
}
