namespace TopBins.Platform;

public enum ScreenOrientation { Landscape, Portrait }

/// <summary>The drawing surface's size in pixels; the host keeps it current.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;
    public static int Height { get; internal set; } = 720;

    /// <summary>A screen taller than wide is a portrait screen.</summary>
    public static ScreenOrientation Orientation =>
        Height > Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
