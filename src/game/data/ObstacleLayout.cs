namespace TopBins.Game;

/// <summary>One level's obstacles: the sheet slots closed, the goal obstacle, the barriers.</summary>
public sealed record ObstacleLayout(int[] LonaSlots, string? GoalObstacle, string[] Barriers)
{
    public static readonly ObstacleLayout Empty = new(Array.Empty<int>(), null, Array.Empty<string>());

    public bool HasSheet => LonaSlots.Length > 0;

    /// <summary>Every template name the layout asks for, in creation order.</summary>
    public IEnumerable<string> TemplateNames
    {
        get
        {
            if (HasSheet) yield return Game.TemplateNames.Lonas;
            if (GoalObstacle != null) yield return GoalObstacle;
            foreach (var b in Barriers) yield return b;
        }
    }
}
