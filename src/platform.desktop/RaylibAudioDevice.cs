using Raylib_cs;

namespace TopBins.Platform.Desktop;

/// <summary>
/// Sound through Raylib: each clip becomes a Raylib sound, each voice plays its own alias of it so
/// several sources can play one clip at once. Looping voices restart when they run out.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private bool _open = true;

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public Sound Sound;
        public bool Loop;
        public bool Playing;
    }

    private RaylibAudioDevice() { }

    /// <summary>
    /// Opens the sound card. Where there is none (a virtual screen), logs one line and hands back the
    /// silent device, so sources keep their timing and nothing else changes.
    /// </summary>
    public static IAudioDevice Open()
    {
        try
        {
            bool ready = false;
            NativeQuiet.Run(() =>
            {
                Raylib.InitAudioDevice();
                ready = Raylib.IsAudioDeviceReady();
                if (!ready) Raylib.CloseAudioDevice();
            });
            if (ready) return new RaylibAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Error("Sound library missing: " + e.Message);
        }
        Log.Info("No audio device; sound is off.");
        return new SilentAudioDevice();
    }

    public bool IsReady => _open;

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        if (!_open) return;
        if (!_voices.TryGetValue(voice, out var v))
        {
            v = new Voice();
            _voices[voice] = v;
        }
        else if (!ReferenceEquals(v.Clip, clip))
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
            v.Clip = null!;
        }
        if (v.Clip == null)
        {
            var source = SoundFor(clip);
            if (source == null) return;
            v.Clip = clip;
            v.Sound = Raylib.LoadSoundAlias(source.Value);
        }
        v.Loop = loop;
        v.Playing = true;
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        // Playing a sound that is already playing starts it again from the beginning.
        Raylib.StopSound(v.Sound);
        Raylib.PlaySound(v.Sound);
    }

    public void Stop(int voice)
    {
        if (!_open || !_voices.TryGetValue(voice, out var v) || v.Clip == null) return;
        v.Playing = false;
        Raylib.StopSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_open || !_voices.TryGetValue(voice, out var v) || v.Clip == null) return;
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        if (!_open) return;
        foreach (var v in _voices.Values)
        {
            if (v.Clip == null || !v.Playing) continue;
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else v.Playing = false;
        }
    }

    private unsafe Sound? SoundFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        if (clip.Samples.Length < clip.Channels) return null;
        // 16-bit PCM is what every backend takes; Raylib copies it into its own buffer.
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(pcm.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = sound;
        return sound;
    }

    public void Shutdown()
    {
        if (!_open) return;
        _open = false;
        foreach (var v in _voices.Values)
        {
            if (v.Clip == null) continue;
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        _voices.Clear();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
