using System.Runtime.CompilerServices;

namespace TopBins.Game;

/// <summary>The interface and match effects, one-shots at 44.1 kHz.</summary>
internal static class EffectSynth
{
    public const int SampleRate = 44100;
    private const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    private static LoopMix Buffer(float seconds) => new((int)(seconds * SampleRate), SampleRate, wraps: false);

    private static float[] Finish(LoopMix mix, float peak)
    {
        Synth.Normalize(mix.Samples, peak);
        Synth.FadeEdges(mix.Samples, SampleRate);
        return mix.Samples;
    }

    /// <summary>The interface click: a short, woody tick with a soft top.</summary>
    public static float[] Click()
    {
        var m = Buffer(0.07f);
        Instruments.Bell(m, 0f, 1250f, 0.7f, [1f, 2.1f, 3.9f], [1f, 0.35f, 0.12f], [0.012f, 0.006f, 0.003f], 0f);
        Instruments.Hat(m, 0f, 0.25f, 0.002f, 3, 4000f);
        return Finish(m, 0.7f);
    }

    /// <summary>The refusal: two low buzzes, the second a little lower ("uh-uh").</summary>
    [MethodImpl(Hot)]
    public static float[] Refusal()
    {
        var m = Buffer(0.42f);
        Buzz(m, 0.0f, 0.14f, 150f);
        Buzz(m, 0.2f, 0.18f, 123f);
        return Finish(m, 0.75f);
    }

    [MethodImpl(Hot)]
    private static void Buzz(LoopMix m, float start, float duration, float hz)
    {
        int n = (int)(duration * SampleRate), ramp = (int)(0.008f * SampleRate);
        float a = 0f, b = 0.3f, low = 0f, lowpass = Synth.OnePole(1800f, SampleRate);
        int at = (int)(start * SampleRate);
        for (int i = 0; i < n && at < m.Length; i++, at++)
        {
            float env = MathF.Min(1f, MathF.Min(i, n - i) / (float)ramp);
            float raw = Synth.Read(Synth.SoftSquare, a) + 0.6f * Synth.Read(Synth.SoftSaw, b);
            low += lowpass * (raw - low);
            m.Samples[at] += low * env;
            a = Synth.Advance(a, hz / SampleRate);
            b = Synth.Advance(b, hz * 1.006f / SampleRate);
        }
    }

    /// <summary>Coins spent: a bright two-note "ka-ching" and a few coins clinking.</summary>
    public static float[] CoinsSpent()
    {
        var m = Buffer(0.9f);
        Instruments.Lead(m, 0f, 0.07f, Synth.Hz(83), 0.5f);
        Instruments.Lead(m, 0.075f, 0.3f, Synth.Hz(88), 0.5f);
        Instruments.Bell(m, 0.075f, Synth.Hz(88), 0.35f, [1f, 2f, 3f], [1f, 0.4f, 0.2f], [0.15f, 0.08f, 0.05f], 0f);
        var noise = new Noise(99);
        float t = 0.02f;
        for (int i = 0; i < 5; i++)
        {
            float hz = noise.Range(3200f, 5200f);
            Instruments.Bell(m, t, hz, noise.Range(0.12f, 0.22f), [1f, 1.47f, 2.09f], [1f, 0.6f, 0.4f], [0.03f, 0.02f, 0.015f]);
            t += noise.Range(0.04f, 0.08f);
        }
        return Finish(m, 0.8f);
    }

    /// <summary>The kick: a leather thump, a falling low body under a short slap of the boot.</summary>
    [MethodImpl(Hot)]
    public static float[] Kick()
    {
        var m = Buffer(0.3f);
        Instruments.Kick(m, 0f, 1f, 210f, 65f, 0.045f, 5, clickLevel: 0.03f);
        var noise = new Noise(21);
        float low = 0f, lower = 0f, lowpass = Synth.OnePole(1100f, SampleRate);
        var band = new BandPass();
        float env = 0.9f, decay = Synth.DecayFactor(0.012f, SampleRate);
        int n = (int)(0.08f * SampleRate);
        for (int i = 0; i < n; i++)
        {
            float x = noise.Next();
            low += lowpass * (x - low);
            lower += lowpass * (low - lower);
            float smack = band.Process(x, 1700f, 2f, SampleRate);
            m.Samples[i] += (lower * 3f + smack * 0.25f) * env;
            env *= decay;
        }
        return Finish(m, 0.9f);
    }

    /// <summary>A miss: the crowd's falling "ohhh".</summary>
    public static float[] Miss()
    {
        var m = Buffer(1.6f);
        Crowd(m, 1.6f, 17, pitchFrom: 1.08f, pitchTo: 0.78f, swell: 0.18f, hold: 0.55f, fade: 0.35f,
            formants: [480f, 850f, 2400f], formantLevels: [1f, 0.55f, 0.12f], seed: 404);
        return Finish(m, 0.75f);
    }

    /// <summary>The ball on the post: a metallic clang over the thud of the ball.</summary>
    public static float[] Post()
    {
        var m = Buffer(1.6f);
        Instruments.Bell(m, 0f, 540f, 0.9f, [1f, 2.756f, 5.404f, 8.933f, 13.34f], [1f, 0.7f, 0.45f, 0.25f, 0.12f],
            [0.33f, 0.2f, 0.12f, 0.07f, 0.04f], 0.004f);
        Instruments.Kick(m, 0f, 0.6f, 180f, 80f, 0.03f, 8);
        Instruments.Hat(m, 0f, 0.5f, 0.004f, 13, 3000f);
        return Finish(m, 0.85f);
    }

    /// <summary>A goal: the crowd's cheer swelling up, with a fan's rising whistle on top.</summary>
    public static float[] Goal()
    {
        var m = Buffer(3.2f);
        Crowd(m, 3.2f, 24, pitchFrom: 0.92f, pitchTo: 1.12f, swell: 0.45f, hold: 1.4f, fade: 0.7f,
            formants: [750f, 1250f, 2700f], formantLevels: [1f, 0.7f, 0.22f], seed: 1966);
        Whistle(m, 0.25f, 0.75f, 0.16f);
        return Finish(m, 0.85f);
    }

    /// <summary>The star coin bonus: a bright chime running up a C major arpeggio, with sparkle.</summary>
    public static float[] StarBonus()
    {
        var m = Buffer(2f);
        int[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
            Instruments.Bell(m, i * 0.07f, Synth.Hz(notes[i]), 0.5f, [1f, 2.756f, 5.404f], [1f, 0.25f, 0.08f], [0.3f, 0.09f, 0.04f], 0.0015f);
        var noise = new Noise(777);
        for (int i = 0; i < 7; i++)
            Instruments.Bell(m, 0.2f + i * 0.06f, noise.Range(4500f, 7500f), 0.05f, [1f], [1f], [0.05f]);
        return Finish(m, 0.8f);
    }

    /// <summary>
    /// A crowd: many voices on "ah" or "oh", each a soft saw with its own pitch, vibrato and onset,
    /// plus breath, all through the vowel's formants; the pitch glides from one factor to another.
    /// The voices carry nothing above 3 kHz, so they are summed at a quarter of the rate (the costly
    /// part) and the formants then run at the full rate, which also smooths the upsampling.
    /// </summary>
    [MethodImpl(Hot)]
    private static void Crowd(LoopMix m, float seconds, int voices, float pitchFrom, float pitchTo, float swell, float hold, float fade,
        float[] formants, float[] formantLevels, uint seed)
    {
        const int Down = 4;
        const int lowRate = SampleRate / Down;
        int n = Math.Min(m.Length, (int)(seconds * SampleRate));
        int lowN = n / Down + 2;
        var rng = new Noise(seed);
        var chorus = new float[lowN];
        float glideSeconds = swell + hold;
        for (int v = 0; v < voices; v++)
        {
            // Men and women: two clusters of speaking pitch.
            float baseHz = v % 3 == 0 ? rng.Range(210f, 330f) : rng.Range(110f, 190f);
            float vibInc = rng.Range(4f, 7f) / lowRate, vibPhase = rng.Range(0f, 1f), phase = rng.Range(0f, 1f);
            int onset = (int)(rng.Range(0f, swell * 0.8f) * lowRate);
            float level = rng.Range(0.5f, 1f) * 2f / voices;
            int ramp = (int)(0.05f * lowRate);
            for (int i = onset; i < lowN; i++)
            {
                float t = i / (float)lowRate;
                float glide = pitchFrom + (pitchTo - pitchFrom) * MathF.Min(1f, t / glideSeconds);
                float vib = 1f + 0.02f * Synth.Read(Synth.Sine, vibPhase);
                chorus[i] += Synth.Read(Synth.SoftSaw, phase) * level * MathF.Min(1f, (i - onset) / (float)ramp);
                phase = Synth.Advance(phase, baseHz * glide * vib / lowRate);
                vibPhase = Synth.Advance(vibPhase, vibInc);
            }
        }
        var bands = new BandPass[formants.Length];
        var breath = new Noise(seed * 31 + 7);
        // Two gentle low-passes take the hiss off the breath without dulling the vowels.
        float lowA = 0f, lowB = 0f, lowpass = Synth.OnePole(4200f, SampleRate);
        var samples = m.Samples;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float glide = pitchFrom + (pitchTo - pitchFrom) * MathF.Min(1f, t / glideSeconds);
            int j = i / Down;
            float voice = chorus[j] + (chorus[j + 1] - chorus[j]) * ((i % Down) / (float)Down);
            float source = voice + breath.Next() * 0.35f;
            float shaped = 0f;
            for (int f = 0; f < bands.Length; f++) shaped += bands[f].Process(source, formants[f] * (0.9f + 0.1f * glide), 3f, SampleRate) * formantLevels[f];
            float env = t < swell ? t / swell : t < swell + hold ? 1f : MathF.Exp(-(t - swell - hold) / fade);
            lowA += lowpass * (shaped - lowA);
            lowB += lowpass * (lowA - lowB);
            samples[i] += lowB * env * env;
        }
    }

    /// <summary>A fan's whistle: a pure high tone sliding up, wavering, with a little air.</summary>
    [MethodImpl(Hot)]
    private static void Whistle(LoopMix m, float start, float duration, float velocity)
    {
        int n = (int)(duration * SampleRate);
        int at = (int)(start * SampleRate);
        float phase = 0f, flutter = 0f;
        var noise = new Noise(55);
        var band = new BandPass();
        for (int i = 0; i < n && at < m.Length; i++, at++)
        {
            float u = i / (float)n;
            // Up from 1.9 kHz to 2.8 kHz in the first third, then a slight fall as breath runs out.
            float hz = u < 0.3f ? 1900f + 900f * MathF.Sin(u / 0.3f * MathF.PI / 2f) : 2800f - 250f * (u - 0.3f);
            hz *= 1f + 0.004f * Synth.Read(Synth.Sine, flutter);
            float env = MathF.Min(1f, u / 0.05f) * MathF.Min(1f, (1f - u) / 0.15f);
            float air = band.Process(noise.Next(), hz, 8f, SampleRate);
            // The band-pass peaks at about its Q (8): scale the breath down to a hint.
            m.Samples[at] += (Synth.Read(Synth.Sine, phase) + air * 0.03f) * env * velocity;
            phase = Synth.Advance(phase, hz / SampleRate);
            flutter = Synth.Advance(flutter, 11f / SampleRate);
        }
    }
}
