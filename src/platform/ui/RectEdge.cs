namespace TopBins.Platform;

/// <summary>An edge of a parent rectangle, for placing a child by its inset from that edge.</summary>
public enum RectEdge { Left, Right, Bottom, Top }
