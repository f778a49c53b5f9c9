namespace TopBins.Platform;

/// <summary>How a path joins its points: straight segments, or a smooth curve through every point.</summary>
public enum PathMode { Straight, Curved }
