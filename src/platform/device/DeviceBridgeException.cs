namespace TopBins.Platform;

/// <summary>A call across the device bridge failed; its message is what the platform said.</summary>
public sealed class DeviceBridgeException(string message) : Exception(message);
