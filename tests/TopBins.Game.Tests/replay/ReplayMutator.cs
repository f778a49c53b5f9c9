using System.Globalization;
using System.Text.RegularExpressions;

namespace TopBins.Replay;

/// <summary>
/// Damages a replay file as a careless editor or an attacker would; the fuzz test and the
/// replay-fuzz benchmark share it, so the benchmark measures the files the test checks.
/// </summary>
public static partial class ReplayMutator
{
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex Number();

    private static readonly string[] Extremes =
    [
        "0", "-1", "1", "2", "2147483647", "-2147483648", "4294967295", "1000000000000", "4611686018427387904",
        "9223372036854775807", "-9223372036854775808", "1e308", "-1e308", "1e-300", "0.5", "1e30", "99999999",
    ];

    /// <summary>One or two changes, most of them a number swapped for a near or an extreme one, else a span cut out or doubled, or a character changed.</summary>
    public static string Mutate(string json, Random random)
    {
        int changes = 1 + random.Next(2);
        for (int c = 0; c < changes; c++)
        {
            int kind = random.Next(10);
            if (kind <= 6)
            {
                var numbers = Number().Matches(json);
                if (numbers.Count == 0) continue;
                // The random sequence's numbers once hung the game: they are picked often.
                var draws = numbers.Where(m => json.AsSpan(0, m.Index).EndsWith("\"draws\":")).ToList();
                var m = kind == 0 && draws.Count > 0 ? draws[random.Next(draws.Count)] : numbers[random.Next(numbers.Count)];
                string value = random.Next(2) == 0 ? Extremes[random.Next(Extremes.Length)] : Near(m.Value, random);
                json = json[..m.Index] + value + json[(m.Index + m.Length)..];
            }
            else if (kind == 7)
            {
                int at = random.Next(json.Length), length = Math.Min(json.Length - at, 1 + random.Next(40));
                json = json.Remove(at, length);
            }
            else if (kind == 8)
            {
                int at = random.Next(json.Length), length = Math.Min(json.Length - at, 1 + random.Next(60));
                json = json.Insert(at, json.Substring(at, length));
            }
            else if (json.Length > 0)
            {
                int at = random.Next(json.Length);
                json = json[..at] + "0123456789-.,[]{}\"e"[random.Next(19)] + json[(at + 1)..];
            }
        }
        return json;
    }

    private static string Near(string number, Random random)
    {
        double v = double.Parse(number, CultureInfo.InvariantCulture);
        double[] near = [v + 1, v - 1, v * 2, v * 10, v / 2, -v, v * 1000];
        double n = near[random.Next(near.Length)];
        return number.Contains('.') || number.Contains('e') || number.Contains('E')
            ? n.ToString("R", CultureInfo.InvariantCulture)
            : Math.Round(n).ToString("R", CultureInfo.InvariantCulture);
    }
}
