namespace TopBins.Platform;

/// <summary>
/// Plays one clip at a time on its own voice of the audio device. Timing comes from the engine's
/// clock, not from the device, so a silent machine (or the headless host) sees the same is-playing
/// as a machine with a sound card: a non-looping source stops once its clip's length has passed.
/// </summary>
public sealed class AudioSource : Component
{
    private static int _lastVoice;

    // Sources of this run that were started and not stopped since; the master volume reaches them through this.
    private static readonly EngineSlot<HashSet<AudioSource>> SoundingSlot = new(() => new());

    private static HashSet<AudioSource> Sounding => SoundingSlot.Value;

    private float _volume = 1f;
    private AudioClip? _clip;
    private bool _playing;
    private bool _playingLoop;
    private double _startedAt;

    /// <summary>The device voice of this source, unique for the whole run.</summary>
    public int Voice { get; } = Interlocked.Increment(ref _lastVoice);

    /// <summary>The clip Play starts; changing it stops what is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing) Stop();
            _clip = value;
        }
    }

    /// <summary>0 to 1, multiplied by the master volume before it reaches the device.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (clamped == _volume) return;
            _volume = clamped;
            if (IsPlaying) DeviceCall(d => d.SetVolume(Voice, EffectiveVolume));
        }
    }

    /// <summary>Whether the clip starts over when it ends; read when Play is called.</summary>
    public bool Loop { get; set; }

    /// <summary>Start playing as soon as the source is created.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The volume the device is given: the source's volume times the master volume.</summary>
    public float EffectiveVolume => _volume * AudioListener.Volume;

    public bool IsPlaying
    {
        get
        {
            if (!_playing || _clip == null) return false;
            if (_playingLoop) return true;
            return Elapsed < _clip.Length;
        }
    }

    /// <summary>Seconds into the clip, wrapping for a loop; 0 when not playing.</summary>
    public float Position
    {
        get
        {
            if (!IsPlaying) return 0f;
            double elapsed = Elapsed;
            return _playingLoop ? (float)(elapsed % _clip!.Length) : (float)elapsed;
        }
    }

    private double Elapsed => Time.SinceStartPrecise - _startedAt;

    /// <summary>Starts the clip from its beginning, even when it is already playing.</summary>
    public void Play()
    {
        // A disabled source, or one without a clip, stays quiet, as the usual engines do.
        if (_clip == null || !IsActiveAndEnabled) return;
        _playing = true;
        _playingLoop = Loop && _clip.Length > 0f;
        _startedAt = Time.SinceStartPrecise;
        var sounding = Sounding;
        lock (sounding) sounding.Add(this);
        var clip = _clip;
        DeviceCall(d => d.Play(Voice, clip, EffectiveVolume, _playingLoop));
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        var sounding = Sounding;
        lock (sounding) sounding.Remove(this);
        DeviceCall(d => d.Stop(Voice));
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    internal static void OnMasterVolumeChanged()
    {
        AudioSource[] started;
        var sounding = Sounding;
        lock (sounding) started = sounding.ToArray();
        foreach (var source in started)
        {
            if (source.IsPlaying) source.DeviceCall(d => d.SetVolume(source.Voice, source.EffectiveVolume));
            else lock (sounding) sounding.Remove(source);
        }
    }

    private void DeviceCall(Action<IAudioDevice> call)
    {
        // A failing sound card never takes the game down; the game goes on silently.
        try { call(AudioOutput.Device); }
        catch (Exception e) { Log.Error($"Audio device failed on voice {Voice}: {e.Message}"); }
    }
}
