namespace TopBins.Platform;

/// <summary>
/// The master volume every source is heard through. At 0 nothing is heard, yet sources still play,
/// time their clips and report is-playing exactly as they would at full volume.
/// </summary>
public static class AudioListener
{
    private static float _volume = 1f;

    static AudioListener() => StaticState.OnReset(() => _volume = 1f);

    /// <summary>Master volume from 0 (silent) to 1; a change reaches the voices that are playing now.</summary>
    public static float Volume
    {
        get => _volume;
        set
        {
            float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (clamped == _volume) return;
            _volume = clamped;
            AudioSource.OnMasterVolumeChanged();
        }
    }
}
