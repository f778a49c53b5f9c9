namespace TopBins.Platform;

/// <summary>An ad's size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 by 50.</summary>
    public static AdSize Banner { get; } = new(320, 50);
}

/// <summary>Where on the screen a banner view sits.</summary>
public enum AdPosition { Bottom, Top }
