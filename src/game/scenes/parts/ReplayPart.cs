using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What <see cref="ReplayPart.Build"/> made.</summary>
public sealed record ReplayParts(LevelRecorder Recorder, InstantReplay Replay, GameObject Button, GameObject Label, bool Playback = false);

/// <summary>
/// The level's recording and its instant replay. <see cref="Begin"/> runs first in the level's
/// builder (a replay being played puts the random sequence and the clock back there, and the
/// recording takes its starting point before anything draws a random number); <see cref="Build"/>
/// runs last, so the recorder sees each frame after every other component has moved.
/// </summary>
public static class ReplayPart
{
    private static readonly Vector2 TopRight = new(1, 1), Bottom = new(0.5f, 0);

    public static ReplayFile Begin(int nivel, int keeperLevel)
    {
        ReplayPlayback.Pending?.ApplyStart();
        return LevelRecorder.Begin(nivel, keeperLevel,
            ProgressStore.GetInt(ProgressKeys.Publicidad, ProgressKeys.PublicidadDefault));
    }

    public static ReplayParts Build(ReplayFile start, BallParts ball, CameraParts cameras, InterfaceParts ui)
    {
        var controller = new GameObject("ReplayController");
        var recorder = controller.AddComponent<LevelRecorder>();
        recorder.ball = ball.Ball.Ball.Transform;
        recorder.Setup(start);
        var playback = ReplayPlayback.Pending;
        ReplayPlayback.Pending = null;
        if (playback != null) playback.Recorder = recorder;
        // A level being played back is no new recording of it.
        else recorder.folder = GameSettings.Current.ReplayFolder;

        var replay = controller.AddComponent<InstantReplay>();
        replay.backCamera = cameras.Back.Transform;
        replay.mainCamera = cameras.Main;
        replay.trail = ball.Ball.Trail;
        var button = Ui.Button("Replay", ui.Canvas.Transform, TopRight, new Vector2(-110, -160), new Vector2(160, 44), GameTexts.Get("REPLAY"), Ui.Accent, replay.ReplayPulsado, 20f).GameObject;
        replay.button = button;

        var overlay = Ui.Canvas("ReplayCanvas", sortOrder: 50);
        var label = Ui.Box("ReplayLabel", overlay.Transform, Bottom, new Vector2(0, 60), new Vector2(320, 56));
        Ui.Fill(label, Ui.Panel);
        Ui.Label(Ui.Stretch("Texto", label.Transform), GameTexts.Get("REPLAY  x0.5"), 26f, Ui.Accent);
        replay.label = label;
        return new ReplayParts(recorder, replay, button, label, playback != null);
    }
}
