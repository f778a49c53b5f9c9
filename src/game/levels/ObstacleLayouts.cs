namespace TopBins.Game;

/// <summary>
/// Which obstacles each of the 50 levels shows. Levels 1 to 5 have none; from level 6 on each row
/// names the canvas-sheet slots closed, the goal obstacle and the barriers under the ball's pivot.
/// </summary>
public static class ObstacleLayouts
{
    public const string SheetTemplate = "Lonas";
    public const int FirstLevelWithObstacles = 6;
    public const int LastLevel = 50;

    // Level: sheet slots | goal obstacle | barriers. "-" is nothing.
    private static readonly string[] Table =
    {
        "6: - | - | 1_1",
        "7: - | - | 1_2",
        "8: - | - | 1_3",
        "9: - | - | 1_1 1_2",
        "10: - | - | 1_1 1_3",
        "11: - | - | 2_1",
        "12: - | - | 2_2",
        "13: - | - | 2_3",
        "14: - | - | 2_1 2_2",
        "15: - | - | 2_1 2_3",
        "16: - | - | 3_1",
        "17: - | - | 3_2",
        "18: - | - | 3_3",
        "19: - | - | 3_1 3_2",
        "20: - | - | 3_1 3_3",
        "21: - | - | 4_1",
        "22: - | - | 4_2",
        "23: - | - | 4_3",
        "24: - | - | 1_2 3_3",
        "25: - | - | 1_3 3_2",
        "26: - | 0_1 | -",
        "27: - | 1_0 | -",
        "28: - | 1_1 | -",
        "29: - | - | 2_2 2_3",
        "30: - | 1_0 | 3_2",
        "31: 0 1 2 3 | - | -",
        "32: 4 5 6 7 | - | -",
        "33: 0 4 | - | -",
        "34: 3 7 | - | -",
        "35: 1 2 4 7 | - | -",
        "36: - | 1_0 | 2_2",
        "37: - | 0_1 | 2_3",
        "38: - | 1_0 | 3_2",
        "39: - | 0_1 | 3_3",
        "40: - | 1_1 | 2_1",
        "41: - | - | 2_1 2_2",
        "42: - | - | 2_4 2_3",
        "43: - | - | 3_3 3_1",
        "44: 0 1 2 3 4 7 | 1_1 | -",
        "45: 0 1 2 3 4 7 | - | 2_1 2_2",
        "46: 0 1 2 3 | 1_0 | -",
        "47: 0 3 5 6 | 0_1 | -",
        "48: 0 3 4 7 | 1_1 | -",
        "49: 0 3 | 1_0 | 4_2",
        "50: 0 3 | 0_1 | 4_3",
    };

    private static readonly Dictionary<int, ObstacleLayout> Layouts = Parse();

    /// <summary>The layout of a level; empty for levels without obstacles or outside 1 to 50.</summary>
    public static ObstacleLayout For(int nivel) => Layouts.TryGetValue(nivel, out var layout) ? layout : ObstacleLayout.Empty;

    /// <summary>Every template name any level uses, once each.</summary>
    public static IEnumerable<string> AllTemplateNames =>
        Layouts.Values.SelectMany(l => l.TemplateNames).Distinct();

    private static Dictionary<int, ObstacleLayout> Parse()
    {
        var layouts = new Dictionary<int, ObstacleLayout>();
        foreach (string row in Table)
        {
            int colon = row.IndexOf(':');
            int level = int.Parse(row[..colon], System.Globalization.CultureInfo.InvariantCulture);
            string[] cells = row[(colon + 1)..].Split('|', StringSplitOptions.TrimEntries);
            int[] slots = cells[0] == "-" ? Array.Empty<int>() : cells[0].Split(' ').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            string? goal = cells[1] == "-" ? null : "Barrera_Porteria_" + cells[1];
            string[] barriers = cells[2] == "-" ? Array.Empty<string>() : cells[2].Split(' ').Select(b => "Barrera_" + b).ToArray();
            layouts[level] = new ObstacleLayout(slots, goal, barriers);
        }
        return layouts;
    }
}
