namespace TopBins.Platform;

/// <summary>Why an ad did not load, in the network's words ("No fill", "Timeout", ...).</summary>
public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
