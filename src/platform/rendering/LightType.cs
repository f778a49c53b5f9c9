namespace TopBins.Platform;

/// <summary>Kinds of light; the game needs the sun only.</summary>
public enum LightType { Directional }
