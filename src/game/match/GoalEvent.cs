namespace TopBins.Game;

/// <summary>The verdict of a shot: goal or not, and the area it went in.</summary>
public delegate void GoalEvent(bool isGoal, Area area);
