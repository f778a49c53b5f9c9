namespace TopBins.Game;

/// <summary>The named object templates the game instantiates.</summary>
public static class TemplateNames
{
    /// <summary>The hit marker of an ordinary goal.</summary>
    public const string CenterNormal = "CenterNormal";

    /// <summary>The hit marker of a goal in a scoring area.</summary>
    public const string CenterCritical = "CenterCritical";

    /// <summary>The canvas sheet over the goal mouth.</summary>
    public const string Lonas = "Lonas";

    public const string BarrierPrefix = "Barrera_";
    public const string GoalBoardsPrefix = "Barrera_Porteria_";

    /// <summary>A row of <paramref name="count"/> defenders in line-up <paramref name="kind"/>: "Barrera_N_M".</summary>
    public static string Barrier(int count, int kind) => $"{BarrierPrefix}{count}_{kind}";

    /// <summary>Boards in front of the lower left and right of the goal (1 = there): "Barrera_Porteria_L_R".</summary>
    public static string GoalBoards(int left, int right) => $"{GoalBoardsPrefix}{left}_{right}";
}
