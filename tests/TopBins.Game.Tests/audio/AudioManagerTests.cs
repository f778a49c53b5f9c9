/*
 * Runs the audio player through scene changes on a headless host and checks which calls reach the
 * audio device. The constructor registers four scenes, each of which creates an AudioManager, and
 * two of them also hold a component that asks for menu or game music from its Start. A test loads
 * a scene, steps frames so that Start runs, and then reads the calls that PlayCounter recorded in
 * place of the previous device. The player, the output device and the master volume are reached
 * through statics, so the order of setup and disposal matters.
 */
using TopBins.Platform;

namespace TopBins.Game.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the host exists before the counter takes over the audio
    /// output; Dispose undoes them in reverse. Frames of 0.1 s make playback positions easy to
    /// count.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.1f);
    private readonly PlayCounter _device = new();

    public AudioManagerTests()
    {
        // Each scene carries its own sound player, as the real ones do; the menu and the level ask
        // for their music when they start.
        SceneManager.Register(SceneNames.Splash, () => AudioManager.Create());
        SceneManager.Register(SceneNames.ShopRopa, () => AudioManager.Create());
        SceneManager.Register(SceneNames.MenuNiveles, () =>
        {
            AudioManager.Create();
            new GameObject("menu").AddComponent<AsksForMusic>().game = false;
        });
        SceneManager.Register(SceneNames.GameScene, () =>
        {
            AudioManager.Create();
            new GameObject("canvas").AddComponent<AsksForMusic>().game = true;
        });
    }

    public void Dispose()
    {
        _device.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Read again on each use, so it follows the current instance; a scene has to be loaded first
    /// or this is null.
    /// </summary>
    private static AudioManager Player => AudioManager.instance!;

    private void Go(string scene)
    {
        SceneManager.LoadScene(scene);
        _host.StepFrames(3);
    }

    [Fact]
    public void MenuMusicStartsOnceAndCarriesOnThroughMenuScenes()
    {
        _host.LoadScene(SceneNames.Splash);
        _host.StepFrames(2);
        var first = Player;
        // Splash holds no AsksForMusic, so this music was started by the player itself.
        Assert.True(first.musicaMenu!.IsPlaying);
        first.menuClick_Play();

        // Three calls of three frames on top of the two already stepped make eleven frames, one
        // that starts the music and ten that advance it.
        Go(SceneNames.MenuNiveles);
        Go(SceneNames.ShopRopa);
        Go(SceneNames.MenuNiveles);

        // Four scene loads have each run AudioManager.Create, so the first player must outlive its
        // scene and the later ones must not stay.
        Assert.Same(first, AudioManager.instance);
        Assert.Single(GameObject.FindObjectsOfType<AudioManager>());
        Assert.Equal(1, _device.Plays(first.musicaMenu));
        Assert.Equal(0, _device.Stops(first.musicaMenu));
        // Started in the first frame; ten frames of 0.1 s have passed since, through three loads.
        Assert.Equal(1f, first.musicaMenu.Position, 3);
        Assert.False(first.musicaJuego!.IsPlaying);
        // The click of the button that changed scene is heard to its end, not cut.
        Assert.Equal(0, _device.Stops(first.menuClick!));
    }

    [Fact]
    public void ALevelSwitchesToGameMusicAndTheMenuSwitchesBack()
    {
        _host.LoadScene(SceneNames.Splash);
        _host.StepFrames(2);

        Go(SceneNames.GameScene);
        Assert.True(Player.musicaJuego!.IsPlaying);
        Assert.False(Player.musicaMenu!.IsPlaying);

        // The level asks for its music again here, and the count of one shows that a request for
        // music already playing does not restart it.
        Go(SceneNames.GameScene);
        Assert.Equal(1, _device.Plays(Player.musicaJuego));

        Go(SceneNames.MenuNiveles);
        Assert.True(Player.musicaMenu.IsPlaying);
        Assert.False(Player.musicaJuego.IsPlaying);
        // One Play came from the start in Splash and one from the return to the menu, which
        // therefore starts the track anew.
        Assert.Equal(2, _device.Plays(Player.musicaMenu));
    }

    /// <summary>
    /// Each name is used twice through reflection, as a field and, with "_Play" added, as a method.
    /// The nameof covers only the field, so the two must be renamed together.
    /// </summary>
    public static TheoryData<string> Effects => new()
    {
        nameof(AudioManager.menuClick), nameof(AudioManager.shopError), nameof(AudioManager.shopMonedas),
        nameof(AudioManager.gameChutar), nameof(AudioManager.gameFallo), nameof(AudioManager.gamePalo),
        nameof(AudioManager.gameAcierto_Gol), nameof(AudioManager.Copas),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void EachEffectRestartsItsOwnSourceOnlyAndRunsAtZeroMasterVolume(string effect)
    {
        _host.LoadScene(SceneNames.Splash);
        _host.StepFrames(2);
        // The menu music has already started at the earlier volume, which is why the volume check
        // below looks at one voice and not at all calls.
        AudioListener.Volume = 0f;
        var source = (AudioSource)typeof(AudioManager).GetField(effect)!.GetValue(Player)!;
        var play = typeof(AudioManager).GetMethod(effect + "_Play")!;
        Player.gameChutar_Play();
        int chutarPlays = _device.Plays(Player.gameChutar!);

        play.Invoke(Player, null);
        // Moves the source past its beginning, so that position 0 after the second call proves a
        // restart.
        _host.Step();
        play.Invoke(Player, null);

        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Position, 4);
        // The kick sounded once before the two calls under test, so its own case counts 1 + 2 = 3
        // and the others 2.
        Assert.Equal(effect == nameof(AudioManager.gameChutar) ? 3 : 2, _device.Plays(source));
        Assert.All(_device.Calls.Where(c => c.Voice == source.Voice), c => Assert.Equal(0f, c.Volume));
        // The kick started before keeps sounding underneath; the menu music goes on.
        Assert.True(Player.gameChutar!.IsPlaying);
        Assert.True(effect == nameof(AudioManager.gameChutar) || _device.Plays(Player.gameChutar) == chutarPlays);
        Assert.True(Player.musicaMenu!.IsPlaying);
    }

    [Fact]
    public void MusicSwitchesAtZeroMasterVolumeToo()
    {
        _host.LoadScene(SceneNames.Splash);
        // Set before the first frame, so that the Play the player makes by itself is also recorded
        // at volume 0 and passes the last check.
        AudioListener.Volume = 0f;
        _host.StepFrames(2);

        Player.musicaJuego_Play();
        Assert.True(Player.musicaJuego!.IsPlaying);
        Assert.False(Player.musicaMenu!.IsPlaying);
        Player.musicaMenu_Play();
        Assert.True(Player.musicaMenu.IsPlaying);
        Assert.False(Player.musicaJuego.IsPlaying);
        Assert.All(_device.Calls.Where(c => c.Kind == "Play"), c => Assert.Equal(0f, c.Volume));
    }

    [Fact]
    public void AFreshEngineForgetsThePlayer()
    {
        _host.LoadScene(SceneNames.Splash);
        Assert.NotNull(AudioManager.instance);
        // The second host is created while the first is still alive, and creating it is enough to
        // clear the static instance.
        using var next = new HeadlessHost();
        Assert.Null(AudioManager.instance);
    }

    /// <summary>The level menu and the level's results canvas: each asks for its music when it starts.</summary>
    private sealed class AsksForMusic : Component
    {
        /// <summary>
        /// Set only after AddComponent returns, so Start has to run later than that or the level
        /// would ask for menu music.
        /// </summary>
        public bool game;

        protected override void Start()
        {
            if (game) AudioManager.instance!.musicaJuego_Play();
            else AudioManager.instance!.musicaMenu_Play();
        }
    }

    /// <summary>Counts what reaches the sound card.</summary>
    private sealed class PlayCounter : IAudioDevice, IDisposable
    {
        /// <summary>
        /// This initialiser runs before the constructor body, so it holds the device that was there
        /// before and not this counter.
        /// </summary>
        private readonly IAudioDevice _previous = AudioOutput.Device;

        public PlayCounter() => AudioOutput.Device = this;

        public readonly record struct Call(string Kind, int Voice, float Volume);

        public List<Call> Calls { get; } = new();
        public bool IsReady => true;
        public void Play(int voice, AudioClip clip, float volume, bool loop) => Calls.Add(new Call("Play", voice, volume));
        /// <summary>
        /// A stop has no volume; the recorded 0 lets it pass the checks that expect a silent voice.
        /// </summary>
        public void Stop(int voice) => Calls.Add(new Call("Stop", voice, 0f));
        public void SetVolume(int voice, float volume) => Calls.Add(new Call("SetVolume", voice, volume));
        public void Update() { }
        public void Shutdown() { }
        /// <summary>
        /// Calls are matched by voice number, so the counts hold only while each source keeps a
        /// voice to itself.
        /// </summary>
        public int Plays(AudioSource source) => Calls.Count(c => c.Voice == source.Voice && c.Kind == "Play");
        public int Stops(AudioSource source) => Calls.Count(c => c.Voice == source.Voice && c.Kind == "Stop");
        public void Dispose() => AudioOutput.Device = _previous;
    }
}
