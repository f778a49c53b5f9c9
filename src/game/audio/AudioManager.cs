using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The app's one sound player: two music tracks and eight effects, each on its own source. The first
/// one created lives for the whole run; a copy placed in a later scene removes itself at once.
/// Muting is not its business: the master volume (<see cref="AudioListener.Volume"/>) silences it.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>The surviving sound player; empty until the first one is created.</summary>
    private static readonly EngineSlot<AudioManager?> s_instance = new();
    public static AudioManager? instance { get => s_instance.Value; set => s_instance.Value = value; }

    public AudioSource? musicaMenu;
    public AudioSource? musicaJuego;
    public AudioSource? menuClick;
    public AudioSource? shopError;
    public AudioSource? shopMonedas;
    public AudioSource? gameChutar;
    public AudioSource? gameFallo;
    public AudioSource? gamePalo;
    public AudioSource? gameAcierto_Gol;
    public AudioSource? Copas;

    private bool _duplicate;


    /// <summary>
    /// Builds the sound player's object for a scene: the manager and its ten sources with the game's
    /// clips (made on first use) and their volumes. Every scene that may open the app calls this.
    /// </summary>
    public static AudioManager Create(string objectName = ObjectNames.AudioManager)
    {
        GameSounds.Register();
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running: start a host first.");
        using (engine.BeginConstruction())
        {
            var obj = new GameObject(objectName);
            AudioSource Source(string clipPath, float volume, bool loop = false)
            {
                var source = obj.AddComponent<AudioSource>();
                source.Clip = Resources.Load<AudioClip>(clipPath);
                source.Volume = volume;
                source.Loop = loop;
                return source;
            }

            var manager = obj.AddComponent<AudioManager>();
            manager.musicaMenu = Source(ResourcePaths.MusicaMenu, 0.5f, loop: true);
            manager.musicaJuego = Source(ResourcePaths.MusicaJuego, 0.45f, loop: true);
            manager.menuClick = Source(ResourcePaths.MenuClick, 0.7f);
            manager.shopError = Source(ResourcePaths.ShopError, 0.6f);
            manager.shopMonedas = Source(ResourcePaths.ShopMonedas, 0.75f);
            manager.gameChutar = Source(ResourcePaths.GameChutar, 0.9f);
            manager.gameFallo = Source(ResourcePaths.GameFallo, 0.75f);
            manager.gamePalo = Source(ResourcePaths.GamePalo, 0.8f);
            manager.gameAcierto_Gol = Source(ResourcePaths.GameAciertoGol, 0.85f);
            manager.Copas = Source(ResourcePaths.Copas, 0.8f);
            return manager;
        }
    }

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed)
        {
            // The player of an earlier scene carries on; this copy (and its sources) goes now.
            _duplicate = true;
            DestroyImmediate(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (_duplicate) return;
        musicaMenu_Play();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Music: at most one track, and asking for the one that plays never restarts it.

    public void musicaMenu_Play()
    {
        if (musicaMenu == null || musicaMenu.IsPlaying) return;
        musicaJuego?.Stop();
        musicaMenu.Play();
    }

    public void musicaJuego_Play()
    {
        if (musicaJuego == null || musicaJuego.IsPlaying) return;
        musicaMenu?.Stop();
        musicaJuego.Play();
    }

    // Effects: each starts its own source over; different effects overlap freely.

    public void menuClick_Play() => menuClick?.Play();

    public void shopError_Play() => shopError?.Play();

    public void shopMonedas_Play() => shopMonedas?.Play();

    public void gameChutar_Play() => gameChutar?.Play();

    public void gameFallo_Play() => gameFallo?.Play();

    public void gamePalo_Play() => gamePalo?.Play();

    public void gameAcierto_Gol_Play() => gameAcierto_Gol?.Play();

    public void Copas_Play() => Copas?.Play();
}
