using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// An optional second sound player with named sounds. The game's own sounds go through
/// <see cref="AudioManager"/>; this one only answers the posts when a scene carries it.
/// </summary>
public class SoundManager : Component
{
    private static readonly EngineSlot<SoundManager?> s_instance = new();
    public static SoundManager? instance { get => s_instance.Value; set => s_instance.Value = value; }


    private readonly Dictionary<string, AudioSource> _sounds = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void AddSound(string name, AudioSource source) => _sounds[name] = source;

    public void PlaySound(string name)
    {
        if (_sounds.TryGetValue(name, out var source)) source.Play();
    }
}
