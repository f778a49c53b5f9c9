using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>
/// The level's link to the scores server: the component that sends the play as the results panel
/// opens, and the panel's line for the answer (between the coins and the buttons). A level played
/// back from a replay gets neither.
/// </summary>
public static class ScoresPart
{
    private static readonly Vector2 Bottom = new(0.5f, 0);

    public static LevelScore? Build(int nivel, InterfaceParts ui, ReplayParts replay)
    {
        if (replay.Playback) return null;
        var row = ui.Control.PanelFinJuego.Transform.GetChild(LevelCanvasChildren.StarRow);
        var line = Ui.Box("Posicion", row, Bottom, new Vector2(0, 106), new Vector2(600, 34));
        var text = Ui.Label(line, "", 24f, Ui.Accent);
        var score = ui.Canvas.AddComponent<LevelScore>();
        score.nivel = nivel;
        score.recorder = replay.Recorder;
        score.standing = text;
        score.control = ui.Control;
        return score;
    }
}
