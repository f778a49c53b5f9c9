namespace TopBins.Platform;

/// <summary>The device sources are heard through; silent unless the windowed host installs a real one.</summary>
public static class AudioOutput
{
    public static IAudioDevice Device { get; set; } = new SilentAudioDevice();
}
