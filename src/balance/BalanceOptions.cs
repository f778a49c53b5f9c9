/*
 * Holds the balancing command's options as an immutable record and reads them from the command
 * line. TryParse starts from the defaults and takes the arguments as name and value pairs,
 * replacing the record with a changed copy for each pair, so a later option overrides an earlier
 * one. The list and range helpers answer false on bad text, which makes their case guard fail and
 * sends the pair to the default branch.
 */
using System.Globalization;
using TopBins.Game;

namespace TopBins.Balance;

/// <summary>The command's options.</summary>
public sealed record BalanceOptions
{
    /// <summary>Runs of each level by each bot against each keeper level (each run spends the level's whole ball budget).</summary>
    public int Runs { get; init; } = 100;
    /// <summary>The goalkeeper levels every level is played against, in the order given.</summary>
    public IReadOnlyList<int> KeeperLevels { get; init; } = [0];
    /// <summary>The bots that play every level: both by default, side by side on the page.</summary>
    public IReadOnlyList<BotKind> Bots { get; init; } = [BotKind.Naive, BotKind.Aware];
    public string Out { get; init; } = "report.html";
    public int Seed { get; init; } = 1;
    public BotSettings Bot { get; init; } = new();
    public int FirstLevel { get; init; } = 1;
    public int LastLevel { get; init; } = LevelRules.LevelCount;
    /// <summary>Threads that play runs at once, each with an engine of its own.</summary>
    public int Workers { get; init; } = Environment.ProcessorCount;

    /// <summary>
    /// On failure problem names the offending argument and options keeps what the earlier pairs
    /// set. No arguments at all succeeds with the defaults.
    /// </summary>
    public static bool TryParse(string[] args, out BalanceOptions options, out string? problem)
    {
        options = new BalanceOptions();
        problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            // No option is a bare switch, so a name in last place fails here before it is even
            // recognised.
            if (i + 1 >= args.Length) { problem = $"{name} needs a value"; return false; }
            string value = args[++i];
            // The number comes out even when it is out of range; only the returned bool says
            // whether it may be used.
            bool Int(int min, int max, out int n) => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out n) && n >= min && n <= max;
            switch (name)
            {
                // The value counts whole runs of a level, not single kicks.
                case "--shots" when Int(1, 1_000_000, out int runs): options = options with { Runs = runs }; break;
                case "--keeper-level" when Int(0, 12, out int k): options = options with { KeeperLevels = [k] }; break;
                case "--keeper-levels" when TryKeeperLevels(value, out var keepers): options = options with { KeeperLevels = keepers }; break;
                case "--bot" when value is "naive" or "aware" or "both":
                    options = options with { Bots = value == "naive" ? [BotKind.Naive] : value == "aware" ? [BotKind.Aware] : [BotKind.Naive, BotKind.Aware] };
                    break;
                case "--seed" when Int(int.MinValue, int.MaxValue, out int s): options = options with { Seed = s }; break;
                case "--workers" when Int(1, 1024, out int w): options = options with { Workers = w }; break;
                case "--out": options = options with { Out = value }; break;
                // "NaN" parses as a float but fails the range pattern, so it is refused like any
                // number outside 0 to 10.
                case "--spread" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f is >= 0f and <= 10f:
                    options = options with { Bot = options.Bot with { Spread = f } };
                    break;
                case "--levels" when TryRange(value, out int a, out int b): options = options with { FirstLevel = a, LastLevel = b }; break;
                // A known option with a bad value also lands here, because its guard was false.
                default:
                    problem = $"{name} {value} is not understood";
                    return false;
            }
        }
        return true;
    }

    private static bool TryKeeperLevels(string text, out IReadOnlyList<int> levels)
    {
        var list = new List<int>();
        levels = list;
        foreach (string part in text.Split(','))
        {
            // NumberStyles.None takes digits only, so signs, blanks and empty parts fail and just
            // the upper bound is left to check. Repeats are dropped: "0,6,6" gives 0 and 6.
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int k) || k > 12) return false;
            if (!list.Contains(k)) list.Add(k);
        }
        return list.Count > 0;
    }

    private static bool TryRange(string text, out int first, out int last)
    {
        string[] parts = text.Split('-');
        first = last = 0;
        bool ok = int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first);
        // A single number is a range of one level: "7" gives 7 to 7, "3-8" gives 3 to 8, and "8-3"
        // or "1-2-3" is refused below.
        last = first;
        if (parts.Length == 2) ok &= int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out last);
        return ok && parts.Length <= 2 && first >= 1 && last <= LevelRules.LevelCount && first <= last;
    }
}
