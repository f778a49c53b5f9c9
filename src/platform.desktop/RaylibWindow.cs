using Raylib_cs;

namespace TopBins.Platform.Desktop;

/// <summary>The native window and its drawing surface: opened resizable, with vsync and multisampling where offered.</summary>
public sealed class RaylibWindow : IDisposable
{
    private bool _open;

    private RaylibWindow() => _open = true;

    /// <summary>Opens the window, or logs why not and returns null.</summary>
    public static RaylibWindow? Open(string title, int width, int height, bool vsync, bool antialiasing)
    {
        try
        {
            // Raylib's own chatter stays out of the game's log; its warnings and errors still show.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if (vsync) flags |= ConfigFlags.VSyncHint;
            // Multisampling is a wish, not a demand: a driver without it gives a plain surface.
            if (antialiasing) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            // The library does not survive a display it cannot use (it dies in native code), so
            // what it needs is checked first.
            if (DisplayCheck.WhyNoWindow(Environment.GetEnvironmentVariable) is { } why)
            {
                Log.Error("Could not open the window: " + why);
                return null;
            }
            if (WindowLibraryStart.WhyNot() is { } notStarted)
            {
                Log.Error("Could not open the window: " + notStarted);
                return null;
            }
            Raylib.InitWindow(width, height, title);
            if (!Raylib.IsWindowReady())
            {
                Log.Error("Could not open the window: the graphics library did not start on the display.");
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Error("Could not load the graphics library: " + e.Message);
            return null;
        }
        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        Raylib.SetTargetFPS(0);
        return new RaylibWindow();
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>The user closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Seconds the last frame took.</summary>
    public float FrameTime => Raylib.GetFrameTime();

    public void BeginFrame() => Raylib.BeginDrawing();

    /// <summary>Presents the frame and polls the window's events (input is read from them next frame).</summary>
    public void EndFrame() => Raylib.EndDrawing();

    public void SetSize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>Writes what has been drawn this frame to a PNG; call before <see cref="EndFrame"/>.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!ok) Log.Error("Could not write the screenshot " + path);
            return ok;
        }
        catch (Exception e)
        {
            Log.Error("Could not write the screenshot " + path + ": " + e.Message);
            return false;
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
