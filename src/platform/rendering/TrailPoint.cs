using System.Numerics;

namespace TopBins.Platform;

/// <summary>One recorded position of a trail and when it was recorded (seconds since start).</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time);
