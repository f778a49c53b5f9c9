using System.Numerics;

namespace TopBins.Platform;

/// <summary>The interface as a whole: the windowed host asks it to paint after the 3D view.</summary>
public static class UiSystem
{
    /// <summary>
    /// Paints every active canvas in sort order, above whatever is on screen: in each, every
    /// element depth-first in hierarchy order (children over parents). Does nothing before the
    /// first canvas exists.
    /// </summary>
    public static void Paint(ICanvasPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        Engine.Current?.GetModule<UiModule>()?.Paint(painter);
    }

    /// <summary>Paints every canvas and element, hidden ones too, for a backend to prepare them (see <see cref="UiModule.PaintAll"/>).</summary>
    public static void PaintAll(ICanvasPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        Engine.Current?.GetModule<UiModule>()?.PaintAll(painter);
    }

    /// <summary>The topmost graphic that takes presses under a screen point (pixels from the bottom-left), or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint) =>
        Engine.Current?.GetModule<UiModule>()?.Raycast(screenPoint);
}
