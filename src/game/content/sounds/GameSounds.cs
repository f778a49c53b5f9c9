using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The game's ten sounds, made by code at start-up and registered as resources under
/// "Audio/" + the name of the sound player's source that plays each one.
/// </summary>
public static class GameSounds
{
    public const string MusicaMenu = ResourcePaths.MusicaMenu;
    public const string MusicaJuego = ResourcePaths.MusicaJuego;
    public const string MenuClick = ResourcePaths.MenuClick;
    public const string ShopError = ResourcePaths.ShopError;
    public const string ShopMonedas = ResourcePaths.ShopMonedas;
    public const string GameChutar = ResourcePaths.GameChutar;
    public const string GameFallo = ResourcePaths.GameFallo;
    public const string GamePalo = ResourcePaths.GamePalo;
    public const string GameAciertoGol = ResourcePaths.GameAciertoGol;
    public const string Copas = ResourcePaths.Copas;

    /// <summary>Every path, in the order of the sound player's sources.</summary>
    public static IReadOnlyList<string> All => ResourcePaths.Sounds;

    private static readonly object Gate = new();
    private static AudioClip[]? _made;

    /// <summary>
    /// Makes the clips once per run (all ten side by side) and registers any that are missing.
    /// Cheap after the first call, so every scene that needs sound can ask for it.
    /// </summary>
    public static void Register()
    {
        var clips = Synthesize();
        for (int i = 0; i < All.Count; i++)
            if (!Resources.Contains(All[i]) || Resources.Load<AudioClip>(All[i]) == null) Resources.Register(All[i], clips[i]);
    }

    /// <summary>The ten clips in the order of <see cref="All"/>, made on first use.</summary>
    public static IReadOnlyList<AudioClip> Synthesize()
    {
        lock (Gate) return _made ??= SynthesizeNew();
    }

    /// <summary>Makes all ten clips afresh, side by side (the benchmark times this).</summary>
    public static AudioClip[] SynthesizeNew()
    {
        // One task per clip, the two long loops first, so the batch ends when the longest does.
        var tasks = new Task<AudioClip>[All.Count];
        for (int i = 0; i < tasks.Length; i++)
        {
            int index = i;
            tasks[i] = Task.Run(() => SynthesizeOne(index));
        }
        return Task.WhenAll(tasks).GetAwaiter().GetResult();
    }

    /// <summary>Makes one clip, by its index in <see cref="All"/>.</summary>
    public static AudioClip SynthesizeOne(int index)
    {
        int rate = index < 2 ? MusicSynth.SampleRate : EffectSynth.SampleRate;
        float[] samples = index switch
        {
            0 => MusicSynth.Menu(),
            1 => MusicSynth.Game(),
            2 => EffectSynth.Click(),
            3 => EffectSynth.Refusal(),
            4 => EffectSynth.CoinsSpent(),
            5 => EffectSynth.Kick(),
            6 => EffectSynth.Miss(),
            7 => EffectSynth.Post(),
            8 => EffectSynth.Goal(),
            9 => EffectSynth.StarBonus(),
            _ => throw new ArgumentOutOfRangeException(nameof(index)),
        };
        return new AudioClip(All[index]["Audio/".Length..], samples, rate);
    }
}
