using System.Numerics;

namespace TopBins.Platform.Tests.Ui;

/// <summary>One call a canvas made on the painter.</summary>
public sealed record PaintCall(string Kind, Rect Rect, Color Color, Sprite? Sprite = null, string? Text = null,
    float FontSize = 0f, TextAlignment Alignment = TextAlignment.UpperLeft);

/// <summary>Writes down every paint call; measures text as half the size wide per letter and the size high.</summary>
public sealed class RecordingPainter : ICanvasPainter
{
    public List<PaintCall> Calls { get; } = new();

    public void FillRect(Rect rect, Color color) => Calls.Add(new PaintCall("fill", rect, color));

    public void DrawSprite(Rect rect, Sprite sprite, Color tint) => Calls.Add(new PaintCall("sprite", rect, tint, sprite));

    public void DrawText(string text, Rect rect, float fontSize, Color color, TextAlignment alignment) =>
        Calls.Add(new PaintCall("text", rect, color, Text: text, FontSize: fontSize, Alignment: alignment));

    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

    /// <summary>Paints the interface once and returns what was painted.</summary>
    public static List<PaintCall> Capture()
    {
        var painter = new RecordingPainter();
        UiSystem.Paint(painter);
        return painter.Calls;
    }
}
