using System.Diagnostics;
using TopBins.Game.Scenes;
using TopBins.Platform;
using TopBins.Platform.Tests.Net;

namespace TopBins.Game.Tests.Scores;

/// <summary>The game in the headless host pointed at a stand-in scores server (or at a port where none listens).</summary>
internal sealed class ScoresFixture : IDisposable
{
    public const string Accepted = "{\"id\":\"e1\",\"level\":3,\"points\":1450,\"stars\":2,\"rank\":4,\"best\":2100}";

    public HeadlessHost Host { get; private set; } = null!;
    public FakeScoresServer Server { get; }
    public string ReplayFolder { get; } = Path.Combine(Application.DataFolder, "replays");
    private string _address;

    public ScoresFixture(Func<FakeScoresServer.Request, FakeScoresServer.Reply>? answer = null, bool serverDown = false)
    {
        Server = new FakeScoresServer(answer);
        _address = serverDown ? $"http://127.0.0.1:{LoopbackServer.UnusedPort()}" : Server.Url;
        Start(fresh: true);
    }

    /// <summary>A new run on the same data folder and store: the next start of the game.</summary>
    public void Start(bool fresh = false, string? address = null)
    {
        Host?.Dispose();
        if (address != null) _address = address;
        Host = new HeadlessHost(1280, 720, frameTime: 1f / 60f, seed: 5);
        if (fresh) Prefs.DeleteAll();
        GameSettings.Current = GameSettings.Current with { ScoresServer = _address, ReplayFolder = ReplayFolder };
        GameScenes.RegisterAll();
    }

    public void UseServer() => _address = Server.Url;

    /// <summary>Opens a level and shows its results panel with these points and bar value (stars), as its end does.</summary>
    public void FinishLevel(int level, int points, float bar)
    {
        Prefs.SetInt(ProgressKeys.Nivel, level);
        Prefs.SetInt(ProgressKeys.Publicidad, 1);
        Host.LoadScene(SceneNames.GameScene);
        Host.StepFrames(3);
        GoalDetermine.share!.points = points;
        CanvasGameControl.instance!.setPointsActual(bar);
        CanvasGameControl.instance.GameOver_Canvas();
        Host.StepFrames(2);
    }

    /// <summary>Clicks the middle of the shown object of that name, as the mouse does, and runs the frames it takes.</summary>
    public void Press(string name)
    {
        var obj = GameObject.Find(name) ?? throw new InvalidOperationException("nothing shown is named " + name);
        Host.Script.Click(obj.GetComponent<UiRect>()!.ScreenRect.Center);
        Host.StepFrames(3);
    }

    public LevelScore Score => GameObject.FindObjectOfType<LevelScore>()!;

    /// <summary>Steps frames in real time until the condition holds (the server answers on its own threads).</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < 20) { Host.Step(); Thread.Sleep(2); }
        Assert.True(done(), $"timed out waiting for {what}; log:\n" + string.Join("\n", Log.Texts));
    }

    /// <summary>Until the queue file's work of this run is done, and its logged line (if any) is in.</summary>
    public void WaitForQueue()
    {
        Assert.True(ScoresClient.Writes.Wait(TimeSpan.FromSeconds(20)));
        Host.StepFrames(2);
    }

    public static string DeviceId => DeviceBridge.GetSecureString(DeviceBridge.CurrentActivity.GetContentResolver(), DeviceBridge.AndroidIdSetting)!;

    public void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
    }
}
