namespace TopBins.Platform;

/// <summary>How a control shows that it is pressed or disabled on its target graphic.</summary>
public enum SelectionTransition
{
    None,

    /// <summary>Multiplies the target graphic's colour by the state's colour of <see cref="ColorBlock"/>.</summary>
    ColorTint,

    /// <summary>Shows the pressed or disabled sprite in place of the target image's own.</summary>
    SpriteSwap,
}
