using System.Diagnostics;
using Raylib_cs;

namespace TopBins.Platform.Desktop;

/// <summary>
/// Draws every shown web view's latest picture into its rectangle, above the game and its
/// interface (below the ad network's drawn ads), later views above earlier ones. A picture goes to the graphics card only when the
/// page sent a new one; a view without one (still loading, failed, no browser) draws nothing, so
/// the game shows through instead of an empty box.
/// </summary>
public sealed class WebViewLayer : IDisposable
{
    private readonly Dictionary<IWebView, (WebViewFrame frame, Texture2D texture)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<IWebView> _gone = new();

    /// <summary>Pictures sent to the graphics card, over the run.</summary>
    public long Uploads { get; private set; }

    /// <summary>Time spent drawing web views in the last frame, uploads included.</summary>
    public double LastMilliseconds { get; private set; }

    public void Draw()
    {
        var open = WebViews.Open;
        if (open.Count == 0 && _textures.Count == 0) { LastMilliseconds = 0; return; }
        long start = Stopwatch.GetTimestamp();
        ReleaseClosed(open);
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < open.Count; i++)
        {
            var view = open[i];
            if (!view.Visible || view.IsDisposed) continue;
            Rect rect = view.ScreenRect;
            if (rect.Width < 1 || rect.Height < 1) continue;
            // Screen rectangles count from the bottom; the window counts from the top.
            var dest = new Rectangle(rect.X, Screen.Height - rect.YMax, rect.Width, rect.Height);
            var frame = view.Frame;
            if (frame == null) continue;
            var texture = TextureFor(view, frame);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, frame.Width, frame.Height), dest, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        LastMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private unsafe Texture2D TextureFor(IWebView view, WebViewFrame frame)
    {
        if (_textures.TryGetValue(view, out var entry))
        {
            if (ReferenceEquals(entry.frame, frame)) return entry.texture;
            if (entry.texture.Width == frame.Width && entry.texture.Height == frame.Height)
            {
                fixed (byte* p = frame.Rgba) Raylib.UpdateTexture(entry.texture, p);
                _textures[view] = (frame, entry.texture);
                Uploads++;
                return entry.texture;
            }
            Raylib.UnloadTexture(entry.texture);
        }
        Texture2D texture;
        fixed (byte* p = frame.Rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = frame.Width,
                Height = frame.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[view] = (frame, texture);
        Uploads++;
        return texture;
    }

    private void ReleaseClosed(IReadOnlyList<IWebView> open)
    {
        if (_textures.Count == 0) return;
        _gone.Clear();
        foreach (var view in _textures.Keys)
            if (view.IsDisposed || !Contains(open, view)) _gone.Add(view);
        foreach (var view in _gone)
        {
            Raylib.UnloadTexture(_textures[view].texture);
            _textures.Remove(view);
        }
    }

    private static bool Contains(IReadOnlyList<IWebView> list, IWebView view)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], view)) return true;
        return false;
    }

    public void Dispose()
    {
        foreach (var (_, texture) in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
