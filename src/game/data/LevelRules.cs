using System.Globalization;

namespace TopBins.Game;

/// <summary>
/// Everything that makes one level differ from another, in one place: the balls it grants, the
/// points it is measured against, the obstacles it shows, and the bar values that give its stars.
/// </summary>
public static class LevelRules
{
    /// <summary>The number of levels; levels run from 1 to this.</summary>
    public const int LevelCount = 50;

    /// <summary>The first level with obstacles in the way.</summary>
    public const int FirstLevelWithObstacles = 6;

    /// <summary>The training scene's ball budget: as good as endless.</summary>
    public const int TrainingBudget = 1_000_000;

    /// <summary>Balls for a level: level / 5 + 5.</summary>
    public static int BolasEnNivel(int nivel) => nivel / 5 + 5;

    /// <summary>The points a level is measured against when it has no row (training past the last level).</summary>
    public const int DefaultMaxPuntos = 500;

    /// <summary>The top of the points bar: a level's maximum points fill it.</summary>
    public const float BarMaximum = 10f;

    /// <summary>The bar values that light stars one, two and three.</summary>
    public static readonly IReadOnlyList<float> StarSteps = [4f, 7f, 10f];

    /// <summary>Coins paid for each star won.</summary>
    public const int CoinsPerStar = 50;

    /// <summary>Stars for a bar value: one from 4, two from 7, three from 10.</summary>
    public static int StarsFor(float v) => v < StarSteps[0] ? 0 : v < StarSteps[1] ? 1 : v < StarSteps[2] ? 2 : 3;

    // Level: maximum points | sheet slots closed | goal obstacle | barriers under the ball's pivot.
    // "-" is nothing; "1_1" in the barrier column is "Barrera_1_1", in the goal column "Barrera_Porteria_1_1".
    private static readonly string[] Table =
    {
        "1: 50 | - | - | -",
        "2: 60 | - | - | -",
        "3: 70 | - | - | -",
        "4: 80 | - | - | -",
        "5: 90 | - | - | -",
        "6: 100 | - | - | 1_1",
        "7: 100 | - | - | 1_2",
        "8: 100 | - | - | 1_3",
        "9: 100 | - | - | 1_1 1_2",
        "10: 100 | - | - | 1_1 1_3",
        "11: 150 | - | - | 2_1",
        "12: 150 | - | - | 2_2",
        "13: 150 | - | - | 2_3",
        "14: 150 | - | - | 2_1 2_2",
        "15: 150 | - | - | 2_1 2_3",
        "16: 200 | - | - | 3_1",
        "17: 200 | - | - | 3_2",
        "18: 200 | - | - | 3_3",
        "19: 200 | - | - | 3_1 3_2",
        "20: 200 | - | - | 3_1 3_3",
        "21: 400 | - | - | 4_1",
        "22: 400 | - | - | 4_2",
        "23: 400 | - | - | 4_3",
        "24: 400 | - | - | 1_2 3_3",
        "25: 400 | - | - | 1_3 3_2",
        "26: 600 | - | 0_1 | -",
        "27: 600 | - | 1_0 | -",
        "28: 600 | - | 1_1 | -",
        "29: 600 | - | - | 2_2 2_3",
        "30: 600 | - | 1_0 | 3_2",
        "31: 800 | 0 1 2 3 | - | -",
        "32: 800 | 4 5 6 7 | - | -",
        "33: 800 | 0 4 | - | -",
        "34: 800 | 3 7 | - | -",
        "35: 800 | 1 2 4 7 | - | -",
        "36: 1000 | - | 1_0 | 2_2",
        "37: 1000 | - | 0_1 | 2_3",
        "38: 1000 | - | 1_0 | 3_2",
        "39: 1000 | - | 0_1 | 3_3",
        "40: 1000 | - | 1_1 | 2_1",
        "41: 1500 | - | - | 2_1 2_2",
        "42: 1500 | - | - | 2_4 2_3",
        "43: 1500 | - | - | 3_3 3_1",
        "44: 1500 | 0 1 2 3 4 7 | 1_1 | -",
        "45: 1500 | 0 1 2 3 4 7 | - | 2_1 2_2",
        "46: 2000 | 0 1 2 3 | 1_0 | -",
        "47: 2000 | 0 3 5 6 | 0_1 | -",
        "48: 2000 | 0 3 4 7 | 1_1 | -",
        "49: 2000 | 0 3 | 1_0 | 4_2",
        "50: 2000 | 0 3 | 0_1 | 4_3",
    };

    private static readonly Dictionary<int, (int maxPuntos, ObstacleLayout layout)> Levels = Parse();

    /// <summary>The most points a level can be measured against.</summary>
    public static int MaxPuntos(int nivel) => Levels.TryGetValue(nivel, out var level) ? level.maxPuntos : DefaultMaxPuntos;

    /// <summary>The obstacles of a level; empty for levels without obstacles or outside 1 to 50.</summary>
    public static ObstacleLayout Layout(int nivel) => Levels.TryGetValue(nivel, out var level) ? level.layout : ObstacleLayout.Empty;

    /// <summary>Every template name any level uses, once each.</summary>
    public static IEnumerable<string> AllTemplateNames =>
        Levels.Values.SelectMany(l => l.layout.TemplateNames).Distinct();

    private static Dictionary<int, (int, ObstacleLayout)> Parse()
    {
        var levels = new Dictionary<int, (int, ObstacleLayout)>();
        foreach (string row in Table)
        {
            int colon = row.IndexOf(':');
            int level = Int(row[..colon]);
            string[] cells = row[(colon + 1)..].Split('|', StringSplitOptions.TrimEntries);
            int[] slots = cells[1] == "-" ? Array.Empty<int>() : cells[1].Split(' ').Select(Int).ToArray();
            string? goal = cells[2] == "-" ? null : TemplateNames.GoalBoardsPrefix + cells[2];
            string[] barriers = cells[3] == "-" ? Array.Empty<string>() : cells[3].Split(' ').Select(b => TemplateNames.BarrierPrefix + b).ToArray();
            var layout = slots.Length == 0 && goal == null && barriers.Length == 0 ? ObstacleLayout.Empty : new ObstacleLayout(slots, goal, barriers);
            levels[level] = (Int(cells[0]), layout);
        }
        return levels;
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}
