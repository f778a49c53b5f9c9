namespace TopBins.Platform;

/// <summary>
/// A call at a time of a clip: the method of that name on the components of the animator's object
/// runs once each time playback passes the time. The method takes no argument, or one string, int,
/// float or <see cref="AnimationEvent"/>, which receives the matching parameter below.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }
    public string FunctionName { get; }
    public string StringParameter { get; init; } = "";
    public int IntParameter { get; init; }
    public float FloatParameter { get; init; }
}
