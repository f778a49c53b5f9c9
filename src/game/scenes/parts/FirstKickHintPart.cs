using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>
/// Level 1's lesson in kicking, until the player's first goal: a canvas of its own under the
/// level's (its panels and covers draw over it), holding the swipe's dots, the press ring, the hand
/// and the line of text. Nothing on it takes a press.
/// </summary>
public static class FirstKickHintPart
{
    public const string Text = "Press below the ball and swipe up toward the goal";

    private const int TrailDots = 7;

    /// <summary>The hint on level 1 while no goal is stored; null on every other level and after the first goal.</summary>
    public static FirstKickHint? Build(int nivel, BallParts ball)
    {
        if (nivel != 1 || ProgressStore.GetInt(ProgressKeys.PrimerGol, ProgressKeys.PrimerGolDefault) != 0) return null;
        var obj = Ui.Canvas("AyudaTiro", sortOrder: -1);
        var hint = obj.AddComponent<FirstKickHint>();
        hint.canvas = obj.GetComponent<Canvas>();
        hint.ball = ball.Ball.Ball.Transform;

        var panel = Ui.Stretch("Panel", obj.Transform);
        var origin = Vector2.Zero;
        var trail = new UiRect[TrailDots];
        for (int i = 0; i < TrailDots; i++)
        {
            var dot = Ui.Box("Rastro" + i, panel.Transform, origin, Vector2.Zero, Vector2.Zero);
            Ui.Fill(dot, Color.White, MenuSprites.Dot);
            trail[i] = dot.GetComponent<UiRect>()!;
        }
        var ring = Ui.Box("Pulsacion", panel.Transform, origin, Vector2.Zero, Vector2.Zero);
        hint.ringImage = Ui.Fill(ring, Ui.Accent, MenuSprites.PressRing);
        var hand = Ui.Box("Mano", panel.Transform, origin, Vector2.Zero, hint.handSize);
        hint.handImage = Ui.Fill(hand, Color.White, MenuSprites.Hand);
        hint.handTip = MenuSprites.HandTip;

        // The line sits between the level's bar and the crossbar, clear of the ball and the swipe; a
        // tall screen stacks the bar deeper.
        var top = new Vector2(0.5f, 1f);
        var line = Ui.Box("Texto", panel.Transform, top, new Vector2(0, -172), new Vector2(660, 52));
        obj.AddComponent<OrientationLayout>().Add(line, Placement.At(top, new Vector2(0, -290), new Vector2(660, 52)));
        Ui.Fill(line, Ui.Panel);
        Ui.Label(Ui.Stretch("Texto", line.Transform), GameTexts.Get(Text), 26f, Color.White);

        hint.panel = panel;
        hint.hand = hand.GetComponent<UiRect>();
        hint.ring = ring.GetComponent<UiRect>();
        hint.trail = trail;
        return hint;
    }
}
