namespace TopBins.Platform;

/// <summary>
/// The one source of randomness of a run (each engine has its own). Tests seed it so a scripted run replays exactly.
/// It always knows its seed and how far it has drawn, so a replay can put it back where a level
/// started (<see cref="State"/>, <see cref="Restore"/>).
/// </summary>
public static class EngineRandom
{
    private sealed class Sequence(int seed, long draws = 0)
    {
        public readonly SeededSequence Source = new(seed, draws);
        public readonly int Seed = seed;
        public long Draws = draws;
    }

    // Inherited: a test or a host may seed the sequence before it makes the engine.
    private static readonly EngineSlot<Sequence> Slot = new(() => new Sequence(Random.Shared.Next()), inherited: true);

    public static void Seed(int seed) => Slot.Value = new Sequence(seed);

    /// <summary>Where the sequence stands: its seed and the draws taken since.</summary>
    public static RandomState State
    {
        get
        {
            var s = Slot.Value;
            return new(s.Seed, s.Draws);
        }
    }

    /// <summary>
    /// Puts the sequence back to a state taken earlier (in this process or another). Draws are
    /// counted in samples of the seeded generator, which jumps there in about the same time for
    /// any count: no draw is replayed.
    /// </summary>
    public static void Restore(RandomState state) => Slot.Value = new Sequence(state.Seed, state.Draws);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble never returns 1; draw over 2^24 + 1 steps so that max itself can come out.
        const int steps = 1 << 24;
        var s = Slot.Value;
        s.Draws++;
        float t = s.Source.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>Uniform int in [min, max) like the usual integer range; min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        var s = Slot.Value;
        // A range wider than int.MaxValue takes two samples of the generator.
        s.Draws += (long)max - min > int.MaxValue ? 2 : 1;
        return s.Source.Next(min, max);
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}

/// <summary>A point in the engine's random sequence: the seed and the draws taken from it.</summary>
public readonly record struct RandomState(int Seed, long Draws);
