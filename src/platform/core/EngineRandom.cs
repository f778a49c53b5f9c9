namespace TopBins.Platform;

/// <summary>
/// The one source of randomness for the whole game. Tests seed it so a scripted run replays exactly.
/// </summary>
public static class EngineRandom
{
    private static Random _source = new();

    public static void Seed(int seed) => _source = new Random(seed);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble never returns 1; draw over 2^24 + 1 steps so that max itself can come out.
        const int steps = 1 << 24;
        float t = _source.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>Uniform int in [min, max) like the usual integer range; min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _source.Next(min, max);

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
