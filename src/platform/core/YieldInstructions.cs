namespace TopBins.Platform;

/// <summary>Yield this from a timed sequence to resume once the given seconds of game time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield this to resume on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A wait of its own kind (a web request, say): yielded from a timed sequence, the sequence resumes on
/// the first frame, from the next one on, that it no longer keeps waiting.
/// </summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
