using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace TopBins.Platform;

/// <summary>
/// The one place that reaches past Jitter2's public surface (as of 2.13.0). JitterInternalsTests
/// checks every assumption made here, so an upgrade that changes them fails a test by name rather
/// than quietly slowing the game down.
/// </summary>
internal static class JitterInternals
{
    /// <summary>
    /// Slots the broadphase's table of candidate pairs starts with here: room for 128 pairs, where a
    /// level peaks at about 30 (pairs of sleeping bodies are dropped). Past that the table grows to
    /// Jitter2's own minimum, the cost it had before, never more.
    /// </summary>
    public const int PairTableSlots = 256;

    /// <summary>The table of candidate pairs inside the broadphase tree (a private field of an internal type).</summary>
    internal static readonly FieldInfo? PotentialPairs =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>The table's slot array: a power of two long, found by hash and masked by its length.</summary>
    internal static readonly FieldInfo? Slots = PotentialPairs?.FieldType.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);

    private static bool _failureLogged;

    /// <summary>
    /// Starts the broadphase's candidate-pair table at <see cref="PairTableSlots"/> slots. Jitter2 gives
    /// it at least 16,384 and walks every slot each step, which is most of a step's cost in a scene of
    /// a few dozen colliders; the table still grows by itself when it fills past half. Only an empty
    /// table is replaced. False, logged once, where Jitter2 is not laid out as expected.
    /// </summary>
    public static bool ShrinkPairTable(World world)
    {
        object? table = PotentialPairs?.GetValue(world.DynamicTree);
        if (table == null || Slots?.GetValue(table) is not Array slots || !slots.GetType().IsArray
            || world.DynamicTree.HashSetInfo.Count != 0 || slots.Length != world.DynamicTree.HashSetInfo.TotalSize
            || !IsPowerOfTwo(slots.Length) || slots.Length <= PairTableSlots)
        {
            if (!_failureLogged) Log.Info("Jitter2's pair table is not as expected; physics steps keep its default size.");
            _failureLogged = true;
            return false;
        }
        Slots.SetValue(table, Array.CreateInstance(slots.GetType().GetElementType()!, PairTableSlots));
        return true;
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
