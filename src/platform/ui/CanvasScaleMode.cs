namespace TopBins.Platform;

/// <summary>How a canvas turns reference pixels into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One reference pixel is <see cref="Canvas.ConstantScaleFactor"/> screen pixels, whatever the window.</summary>
    ConstantPixelSize,

    /// <summary>Scales with the window, matching its width, its height or a blend of both (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,

    /// <summary>The whole reference area fits in the window (the smaller of the two ratios).</summary>
    Expand,

    /// <summary>The reference area covers the window (the larger of the two ratios).</summary>
    Shrink,
}
