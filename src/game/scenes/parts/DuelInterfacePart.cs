using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What <see cref="DuelInterfacePart.Build"/> made.</summary>
public sealed record DuelInterfaceParts(DuelScore Score, GameObject Board, GameObject Keys);

/// <summary>
/// The duel's additions to the training ground's interface: the score board in place of the ball
/// counter (the kicker's goals on the left, the keeper's saves on the right, the shots under them),
/// and, at the bottom-left, the keeper's keys. Like the rest of the ground it fits 720 reference
/// pixels across, for a wide and a tall screen alike.
/// </summary>
public static class DuelInterfacePart
{
    private static readonly Vector2 Top = new(0.5f, 1), Middle = new(0.5f, 0.5f), BottomLeft = new(0, 0);

    public static DuelInterfaceParts Build(TrainingInterfaceParts ui)
    {
        Transform root = ui.Canvas.Transform;
        // The endless counter says nothing in a duel.
        ui.BallsText.Transform.Parent?.GameObject.SetActive(false);

        var board = Ui.Box("Marcador", root, Top, new Vector2(0, -50), new Vector2(320, 92));
        Ui.Fill(board, Ui.Panel);
        Ui.Label(Ui.Box("Titulo", board.Transform, Top, new Vector2(0, -13), new Vector2(120, 22)), GameTexts.Get("DUEL"), 17f, Ui.Accent);
        var goals = Side(board.Transform, "Goles", -84f, GameTexts.Get("GOALS"));
        var saves = Side(board.Transform, "Paradas", 84f, GameTexts.Get("SAVES"));
        Ui.Label(Ui.Box("Separador", board.Transform, Middle, new Vector2(0, 2), new Vector2(30, 44)), ":", 36f, Color.White);
        var shots = Ui.Label(Ui.Box("Tiros", board.Transform, Top, new Vector2(0, -80), new Vector2(120, 20)), "", 15f, new Color(0.7f, 0.78f, 0.9f));

        var keys = Ui.Box("TeclasPortero", root, BottomLeft, new Vector2(180, 40), new Vector2(330, 46));
        Ui.Fill(keys, Ui.Panel);
        Ui.Label(Ui.Stretch("Texto", keys.Transform), GameTexts.Get("KEEPER:  \u2190 \u2192  or  A D"), 22f, Color.White);

        var score = ui.Canvas.AddComponent<DuelScore>();
        score.goalsText = goals;
        score.savesText = saves;
        score.shotsText = shots;
        return new DuelInterfaceParts(score, board, keys);
    }

    /// <summary>One side's count, big, with its caption under it.</summary>
    private static Text Side(Transform board, string name, float x, string caption)
    {
        var count = Ui.Label(Ui.Box(name, board, Middle, new Vector2(x, 4), new Vector2(120, 44)), "0", 40f, Color.White);
        Ui.Label(Ui.Box(name + "Texto", board, Middle, new Vector2(x, -26), new Vector2(120, 20)), caption, 15f, new Color(0.7f, 0.78f, 0.9f));
        return count;
    }
}
