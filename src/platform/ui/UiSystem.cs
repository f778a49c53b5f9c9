namespace TopBins.Platform;

/// <summary>The interface as a whole: the windowed host asks it to paint after the 3D view.</summary>
public static class UiSystem
{
    /// <summary>Paints every active canvas, in order, above whatever is on screen.</summary>
    public static void Paint(ICanvasPainter painter)
    {
        _ = painter;
    }
}
