namespace TopBins.Platform;

/// <summary>A simple image shows all of its picture; a filled one only the part its fill amount says.</summary>
public enum ImageType { Simple, Filled }
