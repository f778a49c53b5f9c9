using TopBins.Bench.Game;
using TopBins.Game;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Bench.Replay;

/// <summary>The replay benches' common recording: level 1, seed 21, three shots of the scripted kicker.</summary>
public static class ScriptedRecording
{
    public static ReplayFile ThreeShotsOfLevelOne()
    {
        using var host = new HeadlessHost(1280, 720, 1f / 60f, seed: 21);
        Prefs.DeleteAll();
        Prefs.SetInt(ProgressKeys.Nivel, 1);
        GameScenes.RegisterAll();
        host.LoadScene(GameScene.Name);
        var driver = new ShotDriver(host.Script, 5);
        driver.Listen();
        // The cameras settle in the first frames: a swipe aimed before then points nowhere.
        host.StepFrames(30);
        while (driver.Verdicts < 3 && Time.SinceStart < 120f)
        {
            driver.BeforeFrame();
            host.Step();
        }
        return LevelRecorder.share!.File;
    }
}
