namespace TopBins.Platform;

/// <summary>The direction in which a filled image grows from its fill origin.</summary>
public enum FillMethod { Horizontal, Vertical }
