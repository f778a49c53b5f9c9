namespace TopBins.Platform;

/// <summary>The tints a control lays over its target graphic in each state.</summary>
public record struct ColorBlock(Color Normal, Color Pressed, Color Disabled)
{
    /// <summary>Untinted at rest, a little darker while pressed, grey and half transparent when disabled.</summary>
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
