using System.Numerics;
using Raylib_cs;

namespace TopBins.Platform.Desktop;

/// <summary>
/// Paints the interface with Raylib. Takes rectangles in pixels from the bottom-left and turns them
/// into Raylib's top-left pixels; text is drawn with the shipped DejaVu Sans, rasterised at a ladder
/// of sizes all at once when text is first drawn (so no later frame stalls on a new size), or with
/// Raylib's built-in font if that file cannot be loaded.
/// </summary>
public sealed class RaylibCanvasPainter : ICanvasPainter, IDisposable
{
    public const string FontFile = "fonts/DejaVuSans.ttf";
    /// <summary>The sizes rasterised; a text is drawn from the smallest one at least its size, scaled.</summary>
    private static readonly int[] SizeLadder = { 12, 16, 20, 24, 32, 40, 48, 64, 96 };

    private readonly Dictionary<int, Font> _fonts = new();
    private readonly GpuResources _textures;
    private readonly bool _ownsTextures;
    private bool _fontMissing;
    private bool _fontChecked;
    private static readonly int[] Codepoints = BuildCodepoints();

    public RaylibCanvasPainter(GpuResources? textures = null)
    {
        _textures = textures ?? new GpuResources();
        _ownsTextures = textures == null;
    }

    /// <summary>Where the font is looked for: next to the program.</summary>
    public static string FontPath => Path.Combine(AppContext.BaseDirectory, FontFile);

    /// <summary>True once the TTF failed to load and the built-in font is in use.</summary>
    public bool UsingFallbackFont => _fontMissing;

    private static float ScreenHeight => Screen.Height;

    private static Rectangle ToRaylib(Rect r) => new(r.X, ScreenHeight - r.Y - r.Height, r.Width, r.Height);

    public void FillRect(Rect rect, Color color)
    {
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        Raylib.DrawRectangleRec(ToRaylib(rect), color.ToRaylib());
    }

    public void DrawSprite(Rect rect, Sprite sprite, Color tint)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var texture = _textures.Get(sprite.Texture);
        var source = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        Raylib.DrawTexturePro(texture, source, ToRaylib(rect), Vector2.Zero, 0f, tint.ToRaylib());
    }

    public void DrawText(string text, Rect rect, float fontSize, Color color, TextAlignment alignment)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        var font = FontFor(fontSize);
        string[] lines = text.Split('\n');
        float lineHeight = fontSize;
        float total = lineHeight * lines.Length;
        float top = ScreenHeight - rect.Y - rect.Height;
        float y = alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => top,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => top + rect.Height - total,
            _ => top + (rect.Height - total) * 0.5f,
        };
        var tint = color.ToRaylib();
        foreach (string line in lines)
        {
            float width = Raylib.MeasureTextEx(font, line, fontSize, 0f).X;
            float x = alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => rect.X,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) * 0.5f,
            };
            // Whole pixels keep the glyphs sharp.
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), fontSize, 0f, tint);
            y += lineHeight;
        }
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return Vector2.Zero;
        var font = FontFor(fontSize);
        float width = 0f;
        string[] lines = text.Split('\n');
        foreach (string line in lines) width = MathF.Max(width, Raylib.MeasureTextEx(font, line, fontSize, 0f).X);
        return new Vector2(width, fontSize * lines.Length);
    }

    private Font FontFor(float fontSize)
    {
        if (!_fontChecked)
        {
            _fontChecked = true;
            if (!File.Exists(FontPath))
            {
                _fontMissing = true;
                Log.Error("Font not found at " + FontPath + "; using the built-in font.");
            }
        }
        if (_fontMissing) return Raylib.GetFontDefault();
        int size = SizeLadder[^1];
        foreach (int step in SizeLadder)
        {
            if (step >= fontSize) { size = step; break; }
        }
        if (_fonts.TryGetValue(size, out var font)) return font;
        foreach (int step in SizeLadder)
        {
            if (_fonts.ContainsKey(step)) continue;
            var loaded = Raylib.LoadFontEx(FontPath, step, Codepoints, Codepoints.Length);
            if (!Raylib.IsFontValid(loaded) || loaded.Texture.Id == 0 || loaded.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                _fontMissing = true;
                Log.Error("Could not load the font " + FontPath + "; using the built-in font.");
                return Raylib.GetFontDefault();
            }
            Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            _fonts[step] = loaded;
        }
        return _fonts[size];
    }

    /// <summary>Whether the shipped font is rasterised with this character (others draw as a box).</summary>
    public static bool Draws(int codepoint) => Array.IndexOf(Codepoints, codepoint) >= 0;

    /// <summary>The characters every size of the font is rasterised with; any other one draws as a blank box.</summary>
    public static IReadOnlyList<int> LoadedCodepoints => Codepoints;

    /// <summary>Printable ASCII, Latin-1 (Spanish accents, ñ, ¿, ¡) and a few typographic marks and signs (∞ for the training ground's balls, the duel's arrows).</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2013, 0x2014, 0x2605, 0x2606, 0x221E, 0x2190, 0x2192 });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values) Raylib.UnloadFont(font);
        _fonts.Clear();
        if (_ownsTextures) _textures.Dispose();
    }
}
