namespace TopBins.Game;

/// <summary>The tags the game puts on objects and asks about.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Ground = "Ground";
    public const string Ball = "Ball";

    /// <summary>What the trail follower looks for (in lower case, unlike the ball's own tag).</summary>
    public const string BallTrail = "ball";

    // What stops the ball's forward push when it hits them.
    public const string Player = "Player";
    public const string Obstacle = "Obstacle";
    public const string Net = "Net";
    public const string Wall = "Wall";

    // The keeper's trigger volumes: each is tagged with the dive it starts.
    public const string LeftDown = AnimatorStates.LeftDown;
    public const string LeftUp = AnimatorStates.LeftUp;
    public const string RightDown = AnimatorStates.RightDown;
    public const string RightUp = AnimatorStates.RightUp;
    public const string Up = AnimatorStates.Up;
    public static readonly IReadOnlyList<string> KeeperTriggers = [LeftDown, LeftUp, RightDown, RightUp, Up];

    /// <summary>The level menu's fifty level buttons.</summary>
    public const string Levels = "Levels";

    public static readonly IReadOnlyList<string> All = [Levels, Untagged, MainCamera, Ground, Ball, BallTrail, Player, Obstacle, Net, Wall, LeftDown, LeftUp, RightDown, RightUp, Up];
}
