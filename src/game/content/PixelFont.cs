/*
 * Turns a short string into a grid of ink flags by looking up each character in a fixed table of
 * row patterns and enlarging every '#' into a square block, keeping no state between calls.
 */
namespace TopBins.Game.Content;

/// <summary>A 5 x 7 block font for the lettering painted on boards; only the letters the boards use.</summary>
internal static class PixelFont
{
    /// <summary>
    /// Render indexes seven rows of five characters in every entry, so a shorter row would throw.
    /// Keys are capitals and the lookup is case-sensitive, so lowercase text leaves no ink.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['B'] = new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." },
        ['C'] = new[] { ".###.", "#...#", "#....", "#....", "#....", "#...#", ".###." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['F'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#...." },
        ['G'] = new[] { ".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###." },
        ['I'] = new[] { ".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['N'] = new[] { "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['P'] = new[] { "####.", "#...#", "#...#", "####.", "#....", "#....", "#...." },
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
    };

    /// <summary>The text as ink flags [x, y] (y from the top), each glyph cell scale x scale texels.</summary>
    public static bool[,] Render(string text, int scale)
    {
        // Five glyph columns plus one blank column. Positions come from the character index, so a
        // skipped character still takes up its full advance.
        int advance = 6 * scale;
        // The last letter needs no gap after it, so one scale is taken off: four letters at scale
        // 2 give 4 * 12 - 2 = 46 by 14. Empty text would go negative, hence the minimum of 1.
        int width = Math.Max(1, text.Length * advance - scale), height = 7 * scale;
        var ink = new bool[width, height];
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(text[i], out var glyph)) continue; // spaces and unknown letters stay blank
            for (int gy = 0; gy < 7; gy++)
                for (int gx = 0; gx < 5; gx++)
                {
                    if (glyph[gy][gx] != '#') continue;
                    for (int sy = 0; sy < scale; sy++)
                        for (int sx = 0; sx < scale; sx++)
                            ink[i * advance + gx * scale + sx, gy * scale + sy] = true;
                }
        }
        return ink;
    }
}
