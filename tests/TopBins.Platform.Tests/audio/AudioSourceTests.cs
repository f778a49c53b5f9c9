/*
 * Checks that audio sources keep their own play time and send the right calls to the device, which
 * records them by voice. The test framework makes a new instance of the class for each test, so
 * each starts with a fresh host, device and half-second clip. The master volume is static and
 * reaches the sources without passing through them.
 */
namespace TopBins.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.05f);
    private readonly RecordingAudioDevice _device = new();
    /// <summary>
    /// 22050 samples at 44100 a second are 0.5 s.
    /// </summary>
    private readonly AudioClip _halfSecond = new("tone", new float[22050], 44100);

    public void Dispose()
    {
        _device.Dispose();
        _host.Dispose();
    }

    private AudioSource MakeSource(bool loop = false, float volume = 1f)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = _halfSecond;
        source.Loop = loop;
        source.Volume = volume;
        return source;
    }

    [Theory]
    [InlineData(false, 0.4f, true)]
    [InlineData(false, 0.6f, false)]
    [InlineData(true, 2.1f, true)]
    public void PlaysForItsClipLengthUnlessLooping(bool loop, float after, bool playing)
    {
        var source = MakeSource(loop);
        source.Play();
        _host.RunFor(after);

        Assert.Equal(playing, source.IsPlaying);
        var play = Assert.Single(_device.For(source.Voice, "Play"));
        Assert.Equal(loop, play.Loop);
        // One Play call covers the whole 2.1 s: the device is told to loop, and the source's own
        // position wraps to 2.1 % 0.5 = 0.1 s.
        if (loop) Assert.Equal(after % 0.5f, source.Position, 3);
    }

    [Fact]
    public void PlayingAgainRestartsFromTheBeginning()
    {
        var source = MakeSource();
        source.Play();
        _host.RunFor(0.3f);
        source.Play();
        _host.RunFor(0.3f);

        // Without the restart the clip would have ended at 0.5 s.
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Position, 3);
        Assert.Equal(2, _device.For(source.Voice, "Play").Count());
    }

    [Fact]
    public void MasterVolumeScalesEveryVoiceAndSilenceChangesNothingElse()
    {
        var quiet = MakeSource(volume: 0.5f);
        var loud = MakeSource(loop: true);
        AudioListener.Volume = 0.5f;
        quiet.Play();
        loud.Play();
        // The device gets source volume times master volume, 0.5 * 0.5.
        Assert.Equal(0.25f, _device.For(quiet.Voice, "Play").Single().Volume, 5);
        Assert.NotEqual(quiet.Voice, loud.Voice);

        AudioListener.Volume = 0f;
        Assert.Equal(0f, _device.For(loud.Voice, "SetVolume").Last().Volume);
        Assert.True(quiet.IsPlaying && loud.IsPlaying);

        // A finished source is left alone when the volume changes again.
        _host.RunFor(0.6f);
        AudioListener.Volume = 1f;
        // This clip ended at 0.5 s, so the return to full volume sends its voice nothing; its one
        // SetVolume comes from the silencing in mid-play.
        Assert.Single(_device.For(quiet.Voice, "SetVolume"));
        Assert.Equal(1f, _device.For(loud.Voice, "SetVolume").Last().Volume);
    }

    [Fact]
    public void DisablingOrDestroyingASourceSilencesItsVoice()
    {
        var disabled = MakeSource(loop: true);
        var destroyed = MakeSource(loop: true);
        disabled.Play();
        destroyed.Play();

        disabled.Enabled = false;
        GameObject.Destroy(destroyed.GameObject);
        _host.Step();

        Assert.False(disabled.IsPlaying);
        Assert.Single(_device.For(disabled.Voice, "Stop"));
        Assert.Single(_device.For(destroyed.Voice, "Stop"));
        // Play on a source that is still disabled must not start it.
        disabled.Play();
        Assert.False(disabled.IsPlaying);
    }

    [Fact]
    public void AFailingDeviceIsLoggedAndTheSourceStillKeepsTime()
    {
        _device.ThrowOnPlay = true;
        var source = MakeSource();
        Log.Clear();
        // The device throws during this call. The source must catch that, log its text and count
        // as playing all the same, so code that waits for a clip's end works without sound.
        source.Play();

        Assert.True(source.IsPlaying);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("no sound card"));
    }

    [Fact]
    public void AFreshEngineStartsAtFullMasterVolume()
    {
        // The volume is left at 0 while the first host still lives; building another must set it
        // back, or one run's silence would carry over into the next.
        AudioListener.Volume = 0f;
        using var next = new HeadlessHost();
        Assert.Equal(1f, AudioListener.Volume);
    }
}
