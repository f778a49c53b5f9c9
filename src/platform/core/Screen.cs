namespace TopBins.Platform;

public enum ScreenOrientation { Landscape, Portrait }

/// <summary>The drawing surface's size in pixels, the current engine's own; the host keeps it current.</summary>
public static class Screen
{
    private sealed class Size
    {
        public int Width = 1280;
        public int Height = 720;
    }

    // Inherited: a host or a test may size the screen before it makes the engine.
    private static readonly EngineSlot<Size> Slot = new(() => new Size(), inherited: true);

    public static int Width => Slot.Value.Width;

    public static int Height => Slot.Value.Height;

    /// <summary>A screen taller than wide is a portrait screen.</summary>
    public static ScreenOrientation Orientation
    {
        get
        {
            var size = Slot.Value;
            return size.Height > size.Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
        }
    }

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        // The window host sets it every frame: nothing to do (or allocate) while it stays the same.
        var size = Slot.Value;
        if (size.Width == width && size.Height == height) return;
        // A fresh size object: a run that inherited the old one keeps its own.
        Slot.Value = new Size { Width = width, Height = height };
    }
}
