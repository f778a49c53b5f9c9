namespace TopBins.Platform;

/// <summary>The device sources are heard through; silent unless the windowed host installs a real one.</summary>
public static class AudioOutput
{
    // Inherited: the windowed host installs the device around the engine it makes.
    private static readonly EngineSlot<IAudioDevice> Slot = new(() => new SilentAudioDevice(), inherited: true);

    public static IAudioDevice Device
    {
        get => Slot.Value;
        set => Slot.Value = value;
    }
}
