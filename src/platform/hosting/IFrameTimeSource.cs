namespace TopBins.Platform;

/// <summary>
/// An input source that also says how long each frame lasts (a recorded run played back); the
/// hosts ask it once a frame before reading the input. Null means the host's own frame time.
/// </summary>
public interface IFrameTimeSource
{
    float? NextFrameTime();
}
