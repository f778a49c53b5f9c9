using System.Runtime.InteropServices;
using TopBins.Platform.Desktop;

namespace TopBins.Platform;

/// <summary>
/// Runs the engine in a real window: each frame it takes the screen size from the window, reads
/// input, steps the engine with the frame's time (drawing happens in the engine's drawing phase)
/// and presents. Sound goes to the sound card when there is one. Screenshot and scripted runs
/// follow <see cref="WindowedHostOptions"/>.
/// </summary>
public sealed class WindowedHost : IDisposable
{
    private readonly RaylibWindow? _window;
    private readonly ScriptedInput? _script;
    private readonly PosixSignalRegistration[] _signals = [];
    private readonly LogSink _log;
    private int _signalled;
    private bool _disposed;

    public WindowedHost(WindowedHostOptions? options = null)
    {
        Options = options ?? new WindowedHostOptions();
        _window = RaylibWindow.Open(Options.Title, Options.Width, Options.Height, Options.VSync, Options.Antialiasing);
        Engine = new Engine();
        _log = Log.Sink;
        if (Options.EffectiveSeed is int seed) EngineRandom.Seed(seed);
        if (_window == null) return;
        Screen.SetSize(_window.Width, _window.Height);
        Renderer = Engine.AddModule(new SceneRenderer());
        if (Options.ScriptPath != null) _script = InputScript.Load(Options.ScriptPath);
        Input.Source = _script ?? (IInputSource)new RaylibInput();
        AudioOutput.Device = RaylibAudioDevice.Open();
        if (Options.QuitOnSignals)
            _signals = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    /// <summary>
    /// Runs on a thread of the runtime's: the frame loop sees the request at its next frame and
    /// shuts down as for a closed window. A second signal while that is under way gets the
    /// system's default (the process ends at once), so a run that hangs can still be stopped.
    /// </summary>
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _signalled, 1) == 1) return;
        context.Cancel = true;
        _log.Info($"{context.Signal}: quitting.");
    }

    /// <summary>A quit signal has arrived (see <see cref="WindowedHostOptions.QuitOnSignals"/>).</summary>
    public bool QuitSignalled => Volatile.Read(ref _signalled) != 0;

    public WindowedHostOptions Options { get; }
    public Engine Engine { get; }

    /// <summary>The 3D view and interface painter; null when the window could not open.</summary>
    public SceneRenderer? Renderer { get; }

    /// <summary>False when no window could be opened (logged); <see cref="Run"/> then returns at once.</summary>
    public bool IsOpen => _window != null && !_disposed;

    /// <summary>
    /// The exit code of a run that could not open its window (no display, no OpenGL on it, no
    /// graphics library): distinct from other failures, so a test runner can start a fresh screen and try again.
    /// </summary>
    public const int NoWindowExitCode = 3;

    public int FramesRun { get; private set; }

    /// <summary>Set once the screenshot asked for has been written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Milliseconds the last frame took from reading input to presenting.</summary>
    public double LastFrameMilliseconds { get; private set; }

    /// <summary>Raised after every frame has been presented (its length in <see cref="LastFrameMilliseconds"/>).</summary>
    public event Action? FramePresented;

    public void LoadScene(string name) => SceneManager.LoadSceneNow(name);

    public T Build<T>(Func<T> build)
    {
        using (Engine.BeginConstruction()) return build();
    }

    public void Build(Action build)
    {
        using (Engine.BeginConstruction()) build();
    }

    /// <summary>Runs one frame; false when the run is over (window closed, quit, screenshot taken, frame limit).</summary>
    public bool RunFrame()
    {
        if (!IsOpen) return false;
        if (_window!.CloseRequested || Application.QuitRequested || QuitSignalled) return false;
        if (Options.MaxFrames is { } max && FramesRun >= max) return false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();

        Screen.SetSize(_window.Width, _window.Height);
        float dt = (Input.Source as IFrameTimeSource)?.NextFrameTime() ?? Options.EffectiveFrameTime ?? Math.Clamp(_window.FrameTime, 0f, 0.25f);
        Input.BeginFrame();
        _window.BeginFrame();
        Engine.Step(dt);
        AudioOutput.Device.Update();
        FramesRun++;

        bool more = true;
        if (Options.ScreenshotPath != null && FramesRun >= Options.ScreenshotFrame)
        {
            ScreenshotWritten = _window.SaveScreenshot(Options.ScreenshotPath);
            if (ScreenshotWritten) Log.Info("Screenshot written to " + Options.ScreenshotPath);
            more = false;
        }
        _window.EndFrame();
        LastFrameMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        FramePresented?.Invoke();
        return more;
    }

    /// <summary>Runs until the window closes or the run is over, then shuts down. 0 unless a screenshot asked for could not be written.</summary>
    public int Run()
    {
        if (!IsOpen) { Dispose(); return NoWindowExitCode; }
        while (RunFrame()) { }
        int code = Options.ScreenshotPath != null && !ScreenshotWritten ? 1 : 0;
        Dispose();
        return code;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Progress that could not be saved during play gets a last try.
        Prefs.SaveIfUnsaved();
        // Open pages close with the game, and the browser behind them (whatever the app installed).
        WebViews.Shutdown();
        // Graphics resources go while the context still exists, then the sound, then the window.
        Engine.Dispose();
        if (_window != null)
        {
            try { AudioOutput.Device.Shutdown(); }
            catch (Exception e) { Log.Error("Closing the sound device failed: " + e.Message); }
            AudioOutput.Device = new SilentAudioDevice();
            if (Input.Source is RaylibInput || Input.Source == _script) Input.Source = null;
            _window.Dispose();
        }
        // Kept until the shutdown is done: a signal during it is the second one.
        foreach (var signal in _signals) signal.Dispose();
    }
}
