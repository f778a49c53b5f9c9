/*
 * Renders single notes by adding samples into a LoopMix that the caller owns, with MusicSynth
 * deciding which note sounds when. Each voice turns seconds into sample counts, works out its
 * phase steps and decay factors once, then runs a loop that reads a wave table or noise, shapes it
 * with an envelope and adds it to the buffer. Phases, filters and noise state are locals, so
 * nothing carries over from one call to the next. Voices can therefore run on several threads, but
 * each thread needs its own mix, because the additions to the buffer are not atomic. No level is
 * limited here; MusicSynth's Master scales and saturates the sum afterwards.
 */
using System.Runtime.CompilerServices;

namespace TopBins.Game;

/// <summary>
/// The voices our music and effects play, each rendering one note into a mix. Times are in
/// seconds from the start of the mix; a note that runs past the end wraps to the start.
/// </summary>
internal static class Instruments
{
    /// <summary>
    /// Has the JIT compile these methods fully optimised on first use instead of starting in a
    /// slower tier, which matters because each call is one long loop.
    /// </summary>
    private const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    /// <summary>A soft electric piano (two-operator FM): a bright tine that mellows as it rings.</summary>
    [MethodImpl(Hot)]
    public static void EPiano(LoopMix mix, float start, float duration, float hz, float velocity)
    {
        int rate = mix.SampleRate;
        const float release = 0.15f;
        // The note lasts past its duration by the release. An arpeggio note of 0.54 s at 22050 Hz
        // is let go near sample 11907 and stops near 15214.
        int n = (int)((duration + release) * rate);
        int noteOff = (int)(duration * rate);
        float inc = hz / rate;
        float amp = velocity, decay = Synth.DecayFactor(0.9f, rate);
        float index = 1.6f, indexDecay = Synth.DecayFactor(0.22f, rate);
        // A time constant of a sixth of the release leaves e^-6, about 0.25%, of the level when
        // the loop stops, so the cut is not heard as a click.
        float releaseFactor = Synth.DecayFactor(release / 6f, rate);
        int attack = (int)(0.004f * rate);
        float carrier = 0f, modulator = 0f;
        var buf = mix.Samples;
        // Wrap brings a start beyond either end back into the buffer. It takes a remainder by the
        // buffer's length, so the mix must hold at least one sample.
        int at = mix.Wrap((int)(start * rate));
        for (int i = 0; i < n; i++)
        {
            // The modulator runs at the carrier's own pitch, so the overtones stay harmonic. The
            // phase swing starts at (1.6 + 0.25) * 0.16, about 0.3 of a cycle, and falls towards
            // 0.04 as index decays, which is the mellowing.
            float mod = Synth.Read(Synth.Sine, modulator) * (index + 0.25f) * 0.16f;
            float p = carrier + mod;
            // Modulation can push p below 0, where Read's truncation towards zero would
            // interpolate from the wrong table entry, so it is brought back into [0, 1) first.
            float v = Synth.Read(Synth.Sine, p - MathF.Floor(p));
            float env = i < attack ? amp * i / attack : amp;
            buf[at] += v * env;
            carrier = Synth.Advance(carrier, inc);
            modulator = Synth.Advance(modulator, inc);
            index *= indexDecay;
            amp *= i < noteOff ? decay : releaseFactor;
            // Testing right after the step keeps the index inside the buffer for the next write. A
            // loop carries on from sample 0, while a one-shot drops the rest of the note.
            if (++at == buf.Length) { if (!mix.Wraps) break; at = 0; }
        }
    }

    /// <summary>A warm string pad: two detuned soft saws through a low-pass, slow in and out.</summary>
    [MethodImpl(Hot)]
    public static void Pad(LoopMix mix, float start, float duration, float hz, float velocity)
    {
        int rate = mix.SampleRate;
        const float attackTime = 0.35f, release = 0.6f;
        int n = (int)((duration + release) * rate);
        int attack = (int)(attackTime * rate), noteOff = (int)(duration * rate);
        // The two saws lie 0.6% apart and beat against each other at 0.006 * hz, about 1.6 times a
        // second for middle C.
        float incA = hz * 1.003f / rate, incB = hz * 0.997f / rate;
        float a = 0.13f, b = 0.61f, low = 0f, lowpass = Synth.OnePole(1300f, rate);
        float releaseFactor = Synth.DecayFactor(release / 6f, rate), env = 0f;
        var buf = mix.Samples;
        int at = mix.Wrap((int)(start * rate));
        for (int i = 0; i < n; i++)
        {
            float raw = Synth.Read(Synth.SoftSaw, a) + Synth.Read(Synth.SoftSaw, b);
            low += lowpass * (raw - low);
            // Between attack and noteOff neither branch runs, so env holds its level. The attack
            // is tested first: a note shorter than 0.35 s keeps rising past its noteOff and is
            // released only from the end of the attack.
            if (i < attack) env = velocity * i / attack;
            else if (i >= noteOff) env *= releaseFactor;
            buf[at] += low * env * 0.5f;
            a = Synth.Advance(a, incA);
            b = Synth.Advance(b, incB);
            if (++at == buf.Length) { if (!mix.Wraps) break; at = 0; }
        }
    }

    /// <summary>A round bass: a sine with some soft saw for presence on small speakers.</summary>
    [MethodImpl(Hot)]
    public static void Bass(LoopMix mix, float start, float duration, float hz, float velocity, float brightness = 0.35f)
    {
        int rate = mix.SampleRate;
        const float release = 0.05f;
        int n = (int)((duration + release) * rate);
        int attack = (int)(0.004f * rate), noteOff = (int)(duration * rate);
        float inc = hz / rate, phase = 0f, low = 0f, lowpass = Synth.OnePole(650f, rate);
        float sustainDecay = Synth.DecayFactor(0.6f, rate), releaseFactor = Synth.DecayFactor(release / 6f, rate);
        float env = velocity;
        var buf = mix.Samples;
        int at = mix.Wrap((int)(start * rate));
        for (int i = 0; i < n; i++)
        {
            float raw = Synth.Read(Synth.Sine, phase) + brightness * Synth.Read(Synth.SoftSaw, phase);
            low += lowpass * (raw - low);
            float shaped = i < attack ? env * i / attack : env;
            buf[at] += low * shaped;
            env *= i < noteOff ? sustainDecay : releaseFactor;
            // Holds the sustain at 55% of the velocity, reached after about 0.36 s; a velocity of
            // 0.5 settles at 0.275. The noteOff test is needed, or the release could never fall
            // below that level.
            if (env < velocity * 0.55f && i < noteOff) env = velocity * 0.55f;
            phase = Synth.Advance(phase, inc);
            if (++at == buf.Length) { if (!mix.Wraps) break; at = 0; }
        }
    }

    /// <summary>A short synth stab: soft saws with a filter that closes quickly.</summary>
    [MethodImpl(Hot)]
    public static void Stab(LoopMix mix, float start, float hz, float velocity)
    {
        int rate = mix.SampleRate;
        // The length is fixed at four of the envelope's 0.07 s time constants, by which point
        // about 1.8% of the level is left.
        int n = (int)(0.28f * rate);
        float incA = hz * 1.004f / rate, incB = hz * 0.996f / rate;
        // Starting half a cycle apart cancels the saws' odd harmonics at first. The detuning then
        // brings them into step, after about 0.24 s for middle C.
        float a = 0f, b = 0.5f, low = 0f;
        float cutoff = 2600f, cutoffDecay = Synth.DecayFactor(0.08f, rate);
        float env = velocity, decay = Synth.DecayFactor(0.07f, rate);
        var buf = mix.Samples;
        int at = mix.Wrap((int)(start * rate));
        for (int i = 0; i < n; i++)
        {
            float raw = Synth.Read(Synth.SoftSaw, a) + Synth.Read(Synth.SoftSaw, b);
            // The cutoff moves each sample, so the cheaper approximation replaces an exponential
            // per sample. It falls from 2950 Hz to about 430 Hz by the end, and the added 350 Hz
            // keeps it from closing fully.
            low += Synth.OnePoleFast(cutoff + 350f, rate) * (raw - low);
            float attack = i < 80 ? i / 80f : 1f;
            buf[at] += low * env * attack * 0.5f;
            a = Synth.Advance(a, incA);
            b = Synth.Advance(b, incB);
            cutoff *= cutoffDecay;
            env *= decay;
            if (++at == buf.Length) { if (!mix.Wraps) break; at = 0; }
        }
    }

    /// <summary>A singing lead: a hollow square with a gentle vibrato that comes in as the note holds.</summary>
    [MethodImpl(Hot)]
    public static void Lead(LoopMix mix, float start, float duration, float hz, float velocity, WaveTable? table = null)
    {
        // A static table cannot be a default parameter value, so null stands for the soft square.
        table ??= Synth.SoftSquare;
        int rate = mix.SampleRate;
        const float release = 0.08f;
        int n = (int)((duration + release) * rate);
        int attack = (int)(0.012f * rate), noteOff = (int)(duration * rate);
        float phase = 0f, vib = 0f, vibInc = 5.5f / rate, low = 0f, lowpass = Synth.OnePole(2400f, rate);
        float releaseFactor = Synth.DecayFactor(release / 6f, rate), env = velocity;
        float hold = Synth.DecayFactor(1.5f, rate);
        var buf = mix.Samples;
        int at = mix.Wrap((int)(start * rate));
        for (int i = 0; i < n; i++)
        {
            // The vibrato grows over the first quarter second to 0.6% of the pitch, about 5 Hz
            // either way at 880 Hz. It bends the phase step and not the phase, so the wave stays
            // continuous.
            float depth = MathF.Min(1f, i / (0.25f * rate)) * 0.006f;
            float inc = hz * (1f + depth * Synth.Read(Synth.Sine, vib)) / rate;
            float raw = Synth.Read(table, phase);
            low += lowpass * (raw - low);
            float shaped = i < attack ? env * i / attack : env;
            buf[at] += low * shaped;
            env *= i < noteOff ? hold : releaseFactor;
            phase = Synth.Advance(phase, inc);
            vib = Synth.Advance(vib, vibInc);
            if (++at == buf.Length) { if (!mix.Wraps) break; at = 0; }
        }
    }

    /// <summary>A breathy flute-like tone: a sine with a touch of octave and air.</summary>
    [MethodImpl(Hot)]
    public static void Flute(LoopMix mix, float start, float duration, float hz, float velocity, uint seed)
    {
        int rate = mix.SampleRate;
        const float release = 0.18f;
        int n = (int)((duration + release) * rate);
        int attack = (int)(0.06f * rate), noteOff = (int)(duration * rate);
        float phase = 0f, vib = 0f, vibInc = 4.8f / rate, air = 0f, airLow = Synth.OnePole(1800f, rate);
        float releaseFactor = Synth.DecayFactor(release / 6f, rate), env = velocity;
        // The same seed gives the same breath, so callers pass a new one for each note.
        var noise = new Noise(seed);
        var buf = mix.Samples;
        int at = mix.Wrap((int)(start * rate));
        for (int i = 0; i < n; i++)
        {
            float depth = MathF.Min(1f, i / (0.4f * rate)) * 0.005f;
            float inc = hz * (1f + depth * Synth.Read(Synth.Sine, vib)) / rate;
            air += airLow * (noise.Next() - air);
            float second = phase * 2f;
            float tone = Synth.Read(Synth.Sine, phase) + 0.18f * Synth.Read(Synth.Sine, second - MathF.Floor(second));
            float shaped = i < attack ? env * i / attack : env;
            buf[at] += (tone + air * 0.25f) * shaped;
            // Unlike the other held voices that decay, the level stays full until noteOff.
            if (i >= noteOff) env *= releaseFactor;
            phase = Synth.Advance(phase, inc);
            vib = Synth.Advance(vib, vibInc);
            if (++at == buf.Length) { if (!mix.Wraps) break; at = 0; }
        }
    }

    /// <summary>A bass drum: a sine whose pitch falls fast, with a small click on top.</summary>
    [MethodImpl(Hot)]
    public static void Kick(LoopMix mix, float start, float velocity, float fromHz = 150f, float toHz = 48f, float length = 0.22f, uint seed = 1,
        float clickLevel = 0.25f)
    {
        int rate = mix.SampleRate;
        // Here length is the decay's time constant, not the duration: the default 0.22 s rings for
        // 1.1 s, down to e^-5, about 0.7%, with Tail fading the remainder to nothing.
        int n = (int)(length * 5f * rate);
        float phase = 0f, sweep = 1f, sweepDecay = Synth.DecayFactor(0.03f, rate);
        float env = velocity, decay = Synth.DecayFactor(length, rate);
        float click = velocity * clickLevel, clickDecay = Synth.DecayFactor(0.003f, rate);
        var noise = new Noise(seed);
        var buf = mix.Samples;
        int at = mix.Wrap((int)(start * rate));
        for (int i = 0; i < n; i++)
        {
            // The drop has a time constant of 0.03 s: with the defaults the pitch is 150 Hz at
            // first, about 86 Hz after 30 ms, and then nears 48 Hz.
            float hz = toHz + (fromHz - toHz) * sweep;
            buf[at] += (Synth.Read(Synth.Sine, phase) * env + noise.Next() * click) * Synth.Tail(i, n);
            phase = Synth.Advance(phase, hz / rate);
            sweep *= sweepDecay;
            env *= decay;
            click *= clickDecay;
            if (++at == buf.Length) { if (!mix.Wraps) break; at = 0; }
        }
    }

    /// <summary>A clap: three quick bursts of band-passed noise and a short tail.</summary>
    [MethodImpl(Hot)]
    public static void Clap(LoopMix mix, float start, float velocity, uint seed, float centreHz = 1300f)
    {
        int rate = mix.SampleRate;
        int n = (int)(0.5f * rate);
        int burst = (int)(0.009f * rate);
        var noise = new Noise(seed);
        var band = new BandPass();
        float tail = 1f, tailDecay = Synth.DecayFactor(0.09f, rate);
        var buf = mix.Samples;
        int at = mix.Wrap((int)(start * rate));
        for (int i = 0; i < n; i++)
        {
            float env;
            // Each burst falls from 1 to about 0.3 and jumps back, and the jumps are heard as
            // separate strikes. At 22050 Hz a burst is 198 samples, so the tail begins at sample
            // 594, again from full level because it has not decayed until then.
            if (i < burst * 3) env = 1f - (i % burst) / (float)burst * 0.7f;
            else { env = tail; tail *= tailDecay; }
            buf[at] += band.Process(noise.Next(), centreHz, 1.4f, rate) * env * velocity * Synth.Tail(i, n);
            if (++at == buf.Length) { if (!mix.Wraps) break; at = 0; }
        }
    }

    /// <summary>Hi-hats, shakers and cymbals: high-passed noise with a decay.</summary>
    [MethodImpl(Hot)]
    public static void Hat(LoopMix mix, float start, float velocity, float decaySeconds, uint seed, float cutoffHz = 5000f)
    {
        int rate = mix.SampleRate;
        int n = (int)(decaySeconds * 5f * rate);
        var noise = new Noise(seed);
        // This low-pass is subtracted from the noise below, which leaves the highs. A higher
        // cutoff therefore gives a thinner sound.
        float low = 0f, lowpass = Synth.OnePole(MathF.Min(cutoffHz, rate * 0.4f), rate);
        float env = velocity, decay = Synth.DecayFactor(decaySeconds, rate);
        var buf = mix.Samples;
        int at = mix.Wrap((int)(start * rate));
        for (int i = 0; i < n; i++)
        {
            float x = noise.Next();
            low += lowpass * (x - low);
            float attack = i < 30 ? i / 30f : 1f;
            buf[at] += (x - low) * env * attack * Synth.Tail(i, n);
            env *= decay;
            if (++at == buf.Length) { if (!mix.Wraps) break; at = 0; }
        }
    }

    /// <summary>
    /// A struck metal or glass body: a handful of inharmonic partials, each with its own decay.
    /// Ratios of a free bar (1, 2.76, 5.40, 8.93) give a bell or a post; a slight second partial
    /// beside each one makes it shimmer.
    /// </summary>
    [MethodImpl(Hot)]
    public static void Bell(LoopMix mix, float start, float hz, float velocity, ReadOnlySpan<float> ratios,
        ReadOnlySpan<float> levels, ReadOnlySpan<float> decays, float detune = 0.0025f)
    {
        int rate = mix.SampleRate;
        float longest = 0f;
        foreach (float d in decays) longest = MathF.Max(longest, d);
        // All partials run for the length of the slowest one, 4.5 time constants, so quicker ones
        // simply fade out early. With no decays n is 0 and nothing is written.
        int n = (int)(longest * 4.5f * rate);
        var buf = mix.Samples;
        int first = mix.Wrap((int)(start * rate));
        for (int p = 0; p < ratios.Length; p++)
        {
            float partialHz = hz * ratios[p];
            // Partials near half the sample rate would fold back as false tones, so they are
            // dropped: at 22050 Hz the limit is about 9922 Hz, which leaves room for the slightly
            // sharper twin.
            if (partialHz >= rate * 0.45f) continue;
            float incA = partialHz / rate, incB = partialHz * (1f + detune) / rate;
            // Levels and decays are read by the partial's index, so both must be at least as long
            // as ratios.
            float a = 0f, b = 0.25f, env = velocity * levels[p], decay = Synth.DecayFactor(decays[p], rate);
            int at = first;
            for (int i = 0; i < n; i++)
            {
                float attack = i < 24 ? i / 24f : 1f;
                buf[at] += (Synth.Read(Synth.Sine, a) + 0.5f * Synth.Read(Synth.Sine, b)) * env * attack * Synth.Tail(i, n);
                a = Synth.Advance(a, incA);
                b = Synth.Advance(b, incB);
                env *= decay;
                // In a one-shot this break ends the current partial only; the next one starts
                // again from first.
                if (++at == buf.Length) { if (!mix.Wraps) break; at = 0; }
            }
        }
    }
}
