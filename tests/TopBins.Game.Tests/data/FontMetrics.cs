using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using TopBins.Platform;

namespace TopBins.Game.Tests.Data;

/// <summary>
/// The window font's advance widths, read from its TrueType tables (head, hhea, hmtx and the
/// Unicode cmap), scaled the way the window scales them: a font size is the height from the
/// ascender to the descender. No kerning, as in the window.
/// </summary>
internal sealed class FontMetrics
{
    private readonly Dictionary<int, int> _glyphOf = new();
    private readonly ushort[] _advances;
    private readonly float _height;

    public static readonly Lazy<FontMetrics> DejaVuSans = new(() =>
        new FontMetrics(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"))));

    public FontMetrics(byte[] font)
    {
        var tables = new Dictionary<string, int>();
        int count = U16(font, 4);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(font, record, 4)] = (int)U32(font, record + 8);
        }
        int hhea = tables["hhea"];
        short ascender = (short)U16(font, hhea + 4), descender = (short)U16(font, hhea + 6);
        _height = ascender - descender;
        int metrics = U16(font, hhea + 34);
        int hmtx = tables["hmtx"];
        _advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) _advances[i] = U16(font, hmtx + 4 * i);
        ReadCmap(font, tables["cmap"]);
    }

    /// <summary>Whether the font has a glyph for the character.</summary>
    public bool Has(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>Width and height in pixels of the text at the size, lines split at '\n'.</summary>
    public Vector2 Measure(string text, float size)
    {
        string[] lines = text.Split('\n');
        float widest = 0f;
        foreach (string line in lines)
        {
            float units = 0f;
            foreach (Rune rune in line.EnumerateRunes())
            {
                int glyph = _glyphOf.GetValueOrDefault(rune.Value);
                units += _advances[Math.Min(glyph, _advances.Length - 1)];
            }
            widest = MathF.Max(widest, units * size / _height);
        }
        return new Vector2(widest, size * lines.Length);
    }

    private void ReadCmap(byte[] font, int cmap)
    {
        int subtables = U16(font, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(font, cmap + 4 + 8 * i), encoding = U16(font, cmap + 6 + 8 * i);
            int at = cmap + (int)U32(font, cmap + 8 + 8 * i);
            // The Unicode BMP map (Windows, Unicode BMP) in format 4.
            if (platform != 3 || encoding != 1 || U16(font, at) != 4) continue;
            int segments = U16(font, at + 6) / 2;
            int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                int end = U16(font, ends + 2 * s), start = U16(font, starts + 2 * s);
                short delta = (short)U16(font, deltas + 2 * s);
                int rangeOffset = U16(font, offsets + 2 * s);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        int where = offsets + 2 * s + rangeOffset + 2 * (c - start);
                        glyph = U16(font, where);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) _glyphOf[c] = glyph;
                }
            }
            return;
        }
        throw new InvalidDataException("The font has no Unicode BMP character map.");
    }

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));
}

/// <summary>A painter that measures with the window's font and writes down every text it is asked to draw.</summary>
internal sealed class MeasuringPainter : ICanvasPainter
{
    public readonly List<(string text, Rect rect, float size)> Texts = new();

    public void FillRect(Rect rect, Color color) { }

    public void DrawSprite(Rect rect, Sprite sprite, Color tint) { }

    public void DrawText(string text, Rect rect, float fontSize, Color color, TextAlignment alignment) => Texts.Add((text, rect, fontSize));

    public Vector2 MeasureText(string text, float fontSize) => FontMetrics.DejaVuSans.Value.Measure(text, fontSize);
}
