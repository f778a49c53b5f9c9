namespace TopBins.Platform;

/// <summary>
/// The master volume every source is heard through. At 0 nothing is heard, yet sources still play,
/// time their clips and report is-playing exactly as they would at full volume.
/// </summary>
public static class AudioListener
{
    private static readonly EngineSlot<float> VolumeSlot = new(() => 1f);

    /// <summary>Master volume from 0 (silent) to 1; a change reaches the voices that are playing now.</summary>
    public static float Volume
    {
        get => VolumeSlot.Value;
        set
        {
            float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (clamped == VolumeSlot.Value) return;
            VolumeSlot.Value = clamped;
            AudioSource.OnMasterVolumeChanged();
        }
    }
}
