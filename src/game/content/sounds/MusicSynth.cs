namespace TopBins.Game;

/// <summary>
/// The two music loops. Each is eight bars whose length is a whole number of samples per beat, and
/// every note is mixed into a wrapping buffer, so the last bar's tails ring on into the first bar and
/// the loop has no seam. The layers of a track are rendered side by side and then summed.
/// </summary>
internal static class MusicSynth
{
    public const int SampleRate = 22050;

    /// <summary>
    /// The menu: a relaxed 100 bpm in C major (Cmaj7, Am7, Fmaj7, G6, Cmaj7, Em7, Fmaj7, Gsus4-G),
    /// electric-piano arpeggios over a string pad, a round bass, soft kick, snap and shaker,
    /// and a flute tune over the second half. 19.2 s.
    /// </summary>
    public static float[] Menu()
    {
        const float beat = 0.6f;
        const float bar = beat * 4;
        const int bars = 8;
        int length = (int)(SampleRate * beat) * 4 * bars;

        int[][] pad =
        [
            [60, 64, 67, 71], [60, 64, 67, 69], [60, 64, 65, 69], [59, 62, 64, 67],
            [60, 64, 67, 71], [59, 62, 64, 67], [60, 64, 65, 69], [60, 62, 67, 74],
        ];
        int[] roots = [48, 45, 41, 43, 48, 40, 41, 43];
        // Melody of bars 5 to 8: (note, beats), 0 for a rest.
        (int note, float beats)[] tune =
        [
            (79, 1), (76, 1), (74, 1), (76, 1),
            (79, 2), (74, 2),
            (72, 1), (74, 1), (76, 1), (81, 1),
            (79, 3), (77, 1),
        ];

        // The pad and the arpeggio are most of the work, so they are rendered a few bars per job.
        void PadBars(LoopMix m, int from, int to)
        {
            for (int b = from; b < to; b++)
            {
                // The last bar suspends for two beats, then resolves to G.
                bool resolve = b == bars - 1;
                foreach (int note in pad[b]) Instruments.Pad(m, b * bar, resolve ? bar / 2 : bar, Synth.Hz(note), 0.16f);
                if (resolve)
                    foreach (int note in (int[])[59, 62, 67, 74]) Instruments.Pad(m, b * bar + bar / 2, bar / 2, Synth.Hz(note), 0.16f);
            }
        }

        void ArpBars(LoopMix m, int from, int to)
        {
            int[] order = [0, 1, 2, 3, 4, 3, 2, 1];
            for (int b = from; b < to; b++)
            {
                var chord = pad[b];
                for (int step = 0; step < 8; step++)
                {
                    int k = order[step];
                    int note = k < 4 ? chord[k] + 12 : chord[0] + 24;
                    if (b == bars - 1 && step >= 4 && k == 0) note = 71;
                    float accent = step % 2 == 0 ? 0.26f : 0.18f;
                    Instruments.EPiano(m, b * bar + step * beat / 2, beat * 0.9f, Synth.Hz(note), accent);
                }
            }
        }

        // Pad in four jobs, arpeggio in two, then bass, drums and tune.
        float[] gains = [0.9f, 0.9f, 0.9f, 0.9f, 1f, 1f, 0.85f, 0.8f, 0.9f];
        var layers = new LoopMix[gains.Length];
        LoopMix Layer(int i) => layers[i] = new LoopMix(length, SampleRate);
        Parallel.Invoke(
            () => PadBars(Layer(0), 0, 2),
            () => PadBars(Layer(1), 2, 4),
            () => PadBars(Layer(2), 4, 6),
            () => PadBars(Layer(3), 6, 8),
            () => ArpBars(Layer(4), 0, 4),
            () => ArpBars(Layer(5), 4, 8),
            () =>
            {
                var m = Layer(6);
                for (int b = 0; b < bars; b++)
                {
                    float hz = Synth.Hz(roots[b]);
                    Instruments.Bass(m, b * bar, beat * 1.4f, hz, 0.5f);
                    Instruments.Bass(m, b * bar + beat * 1.5f, beat * 0.45f, hz * 2f, 0.3f);
                    Instruments.Bass(m, b * bar + beat * 2f, beat * 1.8f, hz, 0.45f);
                }
            },
            () =>
            {
                var m = Layer(7);
                uint seed = 11;
                for (int b = 0; b < bars; b++)
                {
                    Instruments.Kick(m, b * bar, 0.55f, 110f, 45f, 0.18f, seed++);
                    Instruments.Kick(m, b * bar + 2 * beat, 0.45f, 110f, 45f, 0.18f, seed++);
                    Instruments.Clap(m, b * bar + beat, 0.22f, seed++, 1900f);
                    Instruments.Clap(m, b * bar + 3 * beat, 0.22f, seed++, 1900f);
                    for (int step = 0; step < 8; step++)
                        Instruments.Hat(m, b * bar + step * beat / 2, step % 2 == 1 ? 0.09f : 0.05f, 0.03f, seed++, 3500f);
                }
            },
            () =>
            {
                var m = Layer(8);
                float t = 4 * bar;
                uint seed = 101;
                foreach (var (note, beats) in tune)
                {
                    if (note > 0) Instruments.Flute(m, t, beats * beat * 0.92f, Synth.Hz(note), 0.2f, seed++);
                    t += beats * beat;
                }
            });

        return Master(layers, gains, 0.8f);
    }

    /// <summary>
    /// The match: a driving 126 bpm in A minor (Am, F, C, G twice), four-on-the-floor kick, claps,
    /// hats, an octave-pumping bass, off-beat chord stabs, and a pentatonic hook over the second half.
    /// 15.24 s.
    /// </summary>
    public static float[] Game()
    {
        const int samplesPerBeat = SampleRate * 60 / 126;
        const float beat = samplesPerBeat / (float)SampleRate;
        const float bar = beat * 4;
        const int bars = 8;
        int length = samplesPerBeat * 4 * bars;

        int[] roots = [45, 41, 48, 43, 45, 41, 48, 43];
        int[][] stabs = [[60, 64, 69], [60, 65, 69], [60, 64, 67], [59, 62, 67]];
        // Hook of bars 5 to 8 in eighths; 0 holds the previous note.
        int[][] hook =
        [
            [76, 0, 79, 81, 0, 79, 76, 74],
            [72, 0, 74, 76, 0, 74, 72, 69],
            [67, 0, 69, 72, 0, 74, 76, 0],
            [74, 0, 72, 74, 0, 79, 76, 74],
        ];

        var layers = new LoopMix[5];
        Parallel.Invoke(
            () =>
            {
                var m = layers[0] = new LoopMix(length, SampleRate);
                uint seed = 7;
                for (int b = 0; b < bars; b++)
                {
                    for (int q = 0; q < 4; q++)
                    {
                        Instruments.Kick(m, b * bar + q * beat, 0.9f, 160f, 50f, 0.2f, seed++);
                        if (q % 2 == 1) Instruments.Clap(m, b * bar + q * beat, 0.5f, seed++);
                    }
                }
            },
            () =>
            {
                var m = layers[1] = new LoopMix(length, SampleRate);
                uint seed = 1000;
                for (int b = 0; b < bars; b++)
                {
                    for (int s = 0; s < 16; s++)
                    {
                        float t = b * bar + s * beat / 4;
                        if (s == 14 && b % 2 == 1) Instruments.Hat(m, t, 0.16f, 0.12f, seed++);
                        else if (s % 4 == 2) Instruments.Hat(m, t, 0.2f, 0.035f, seed++);
                        else Instruments.Hat(m, t, s % 2 == 0 ? 0.07f : 0.045f, 0.02f, seed++);
                    }
                    if (b % 4 == 0) Instruments.Hat(m, b * bar, 0.22f, 0.7f, seed++, 3000f);
                }
            },
            () =>
            {
                var m = layers[2] = new LoopMix(length, SampleRate);
                for (int b = 0; b < bars; b++)
                {
                    float hz = Synth.Hz(roots[b]);
                    for (int e = 0; e < 8; e++)
                        Instruments.Bass(m, b * bar + e * beat / 2, beat * 0.38f, e % 2 == 0 ? hz : hz * 2f, e % 2 == 0 ? 0.55f : 0.4f, 0.6f);
                }
            },
            () =>
            {
                var m = layers[3] = new LoopMix(length, SampleRate);
                for (int b = 0; b < bars; b++)
                    for (int q = 0; q < 4; q++)
                        foreach (int note in stabs[b % 4])
                            Instruments.Stab(m, b * bar + q * beat + beat / 2, Synth.Hz(note), 0.22f);
            },
            () =>
            {
                var m = layers[4] = new LoopMix(length, SampleRate);
                for (int b = 0; b < 4; b++)
                {
                    var line = hook[b];
                    for (int e = 0; e < 8; e++)
                    {
                        if (line[e] == 0) continue;
                        int held = 1;
                        while (e + held < 8 && line[e + held] == 0) held++;
                        Instruments.Lead(m, (b + 4) * bar + e * beat / 2, held * beat / 2 * 0.9f, Synth.Hz(line[e]), 0.24f);
                    }
                }
            });

        return Master(layers, [1f, 0.8f, 0.9f, 0.85f, 0.8f], 0.82f);
    }

    private static float[] Master(LoopMix[] layers, float[] gains, float peak)
    {
        // Summed into the first layer: a loop is megabytes, no need for one more.
        var samples = layers[0].Samples;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gains[0];
        for (int i = 1; i < layers.Length; i++) layers[0].Add(layers[i], gains[i]);
        Synth.Normalize(samples, 1.4f);
        for (int i = 0; i < samples.Length; i++) samples[i] = Synth.Saturate(samples[i]);
        Synth.Normalize(samples, peak);
        return samples;
    }
}
