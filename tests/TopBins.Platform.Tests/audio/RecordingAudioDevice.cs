/*
 * Installs itself as AudioOutput.Device when constructed and puts the earlier device back on
 * Dispose, so nested instances have to be disposed in reverse order. Play, Stop and SetVolume
 * append to Calls in the order they arrive, and For filters that list by voice and kind.
 */
namespace TopBins.Platform.Tests.Audio;

/// <summary>Stands in for the sound card and remembers every call, so tests can see what would be heard.</summary>
public sealed class RecordingAudioDevice : IAudioDevice, IDisposable
{
    private readonly IAudioDevice _previous;

    public RecordingAudioDevice()
    {
        _previous = AudioOutput.Device;
        AudioOutput.Device = this;
    }

    public readonly record struct Call(string Kind, int Voice, float Volume, bool Loop, AudioClip? Clip);

    public List<Call> Calls { get; } = new();

    public bool ThrowOnPlay { get; set; }

    public bool IsReady => true;

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        // Throws before the call is recorded, so a failed play leaves no entry in Calls.
        if (ThrowOnPlay) throw new InvalidOperationException("no sound card");
        Calls.Add(new Call("Play", voice, volume, loop, clip));
    }

    public void Stop(int voice) => Calls.Add(new Call("Stop", voice, 0f, false, null));

    public void SetVolume(int voice, float volume) => Calls.Add(new Call("SetVolume", voice, volume, false, null));

    public void Update() { }

    public void Shutdown() { }

    public IEnumerable<Call> For(int voice, string kind) => Calls.Where(c => c.Voice == voice && c.Kind == kind);

    public void Dispose() => AudioOutput.Device = _previous;
}
