namespace TopBins.Platform;

/// <summary>
/// Where sources are heard. The sources keep their own timing, so is-playing behaves the same
/// with a real device and with the silent one that the headless host and a machine without sound use.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when no sound card was found; everything still works, silently.</summary>
    bool IsReady { get; }

    /// <summary>Starts (or restarts from the beginning) the clip on a voice identified by the source.</summary>
    void Play(int voice, AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    /// <summary>Volume of a playing voice, already multiplied by the master volume.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Called once a frame so a streaming backend can feed its buffers.</summary>
    void Update();

    void Shutdown();
}

/// <summary>The do-nothing device.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReady => false;
    public void Play(int voice, AudioClip clip, float volume, bool loop) { }
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Update() { }
    public void Shutdown() { }
}
