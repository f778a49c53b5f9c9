using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TopBins.Game;

/// <summary>
/// The few building blocks our sounds are made of: band-limited wave tables, a cheap noise source,
/// filters, note pitches and a mix buffer that wraps around (so a loop's tails flow into its start).
/// Everything is plain float math and deterministic: the same build always sounds the same.
/// </summary>
internal static class Synth
{
    public const int TableSize = 2048;

    /// <summary>One cycle of a sine; TableSize + 1 entries so interpolation never wraps.</summary>
    public static readonly WaveTable Sine = BuildTable(1, 1, false);

    /// <summary>A saw with 8 harmonics: warm, and clean up to about 1.3 kHz at 22 kHz.</summary>
    public static readonly WaveTable SoftSaw = BuildTable(8, 1, true);

    /// <summary>A square with the odd harmonics up to the 15th: hollow, buzzy.</summary>
    public static readonly WaveTable SoftSquare = BuildTable(15, 2, true);

    private static WaveTable BuildTable(int maxHarmonic, int step, bool fallOff)
    {
        var table = new float[TableSize + 1];
        float peak = 0f;
        for (int i = 0; i <= TableSize; i++)
        {
            double x = 2 * Math.PI * i / TableSize;
            double v = 0;
            for (int k = 1; k <= maxHarmonic; k += step) v += Math.Sin(k * x) / (fallOff ? k : 1);
            table[i] = (float)v;
            peak = MathF.Max(peak, MathF.Abs((float)v));
        }
        for (int i = 0; i <= TableSize; i++) table[i] /= peak;
        return new WaveTable(table);
    }

    /// <summary>
    /// The table at a phase in cycles, 0 to 1. The index is masked, so a phase that rounds to 1
    /// (or is anything else) still reads inside the table, which lets the read skip bounds checks.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Read(WaveTable table, float phase)
    {
        float p = phase * TableSize;
        int whole = (int)p;
        ref float at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(table.Samples), whole & (TableSize - 1));
        float a = at;
        return a + (Unsafe.Add(ref at, 1) - a) * (p - whole);
    }

    /// <summary>Advances a phase in cycles and keeps it in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Advance(float phase, float cycles)
    {
        phase += cycles;
        return phase - MathF.Floor(phase);
    }

    /// <summary>Hz of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>Coefficient of a one-pole low-pass at a cutoff.</summary>
    public static float OnePole(float cutoffHz, int sampleRate) => 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);

    /// <summary>A one-pole coefficient for a cutoff that moves every sample (first-order approximation).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float OnePoleFast(float cutoffHz, int sampleRate)
    {
        float x = 2f * MathF.PI * cutoffHz / sampleRate;
        return x / (1f + x);
    }

    /// <summary>Per-sample factor of an exponential decay that falls to 1/e in the given seconds.</summary>
    public static float DecayFactor(float seconds, int sampleRate) => MathF.Exp(-1f / (seconds * sampleRate));

    /// <summary>1 through a note, falling linearly to 0 over its last tenth, so a cut-off tail never clicks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Tail(int i, int n)
    {
        int left = n - i;
        int fade = n / 10 + 1;
        return left >= fade ? 1f : left / (float)fade;
    }

    /// <summary>Soft saturation (a Padé tanh): keeps peaks round instead of clipping them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saturate(float x)
    {
        x = Math.Clamp(x, -3f, 3f);
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Scales the samples so the loudest reaches the given peak.</summary>
    public static void Normalize(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float gain = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>Short fades at both ends so a one-shot starts and ends without a click.</summary>
    public static void FadeEdges(float[] samples, int sampleRate, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int fadeIn = Math.Min(samples.Length, (int)(inSeconds * sampleRate));
        for (int i = 0; i < fadeIn; i++) samples[i] *= i / (float)fadeIn;
        int fadeOut = Math.Min(samples.Length, (int)(outSeconds * sampleRate));
        for (int i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= i / (float)fadeOut;
    }
}

/// <summary>One cycle of a wave, TableSize + 1 samples (the last repeats the first).</summary>
internal sealed class WaveTable(float[] samples)
{
    public readonly float[] Samples = samples.Length == Synth.TableSize + 1
        ? samples
        : throw new ArgumentException("A wave table holds TableSize + 1 samples.", nameof(samples));
}

/// <summary>A fast deterministic white noise in [-1, 1) (xorshift32).</summary>
internal struct Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (int)x * (1f / 2147483648f);
    }

    /// <summary>A uniform value in [min, max).</summary>
    public float Range(float min, float max) => min + (Next() * 0.5f + 0.5f) * (max - min);
}

/// <summary>
/// A resonant band-pass (a state-variable filter, Chamberlin form). Cheap enough to retune every
/// sample, which the crowd's gliding vowels need.
/// </summary>
internal struct BandPass
{
    private float _low, _band;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float input, float centreHz, float q, int sampleRate)
    {
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(centreHz, sampleRate * 0.16f) / sampleRate);
        float damping = 1f / q;
        float high = input - _low - damping * _band;
        _band += f * high;
        _low += f * _band;
        return _band;
    }
}

/// <summary>
/// A mix buffer. For a loop its end wraps to its start: a note that rings past the end is heard
/// over the loop's first bars, which is what makes the loop seamless. A one-shot just ends.
/// </summary>
internal sealed class LoopMix(int length, int sampleRate, bool wraps = true)
{
    public readonly float[] Samples = new float[length];
    public readonly int SampleRate = sampleRate;
    public readonly bool Wraps = wraps;
    public int Length => Samples.Length;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Wrap(int index)
    {
        int n = Samples.Length;
        index %= n;
        return index < 0 ? index + n : index;
    }

    /// <summary>Adds another mix, scaled.</summary>
    public void Add(LoopMix other, float gain)
    {
        var src = other.Samples;
        for (int i = 0; i < Samples.Length; i++) Samples[i] += src[i] * gain;
    }
}
