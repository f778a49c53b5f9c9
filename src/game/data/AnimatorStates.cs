namespace TopBins.Game;

/// <summary>The animator states the game plays by name, grouped by the figure that has them.</summary>
public static class AnimatorStates
{
    // The kicker.
    public const string PenaltyKick = "Soccer Penalty Kick";
    public const string EndKick = "EndKick";

    // The goalkeeper: the ready crouch and the five dives.
    public const string GoalkeeperIdle = "Goalkeeper Idle";
    public const string RightDown = "RightDown";
    public const string RightUp = "RightUp";
    public const string LeftDown = "LeftDown";
    public const string LeftUp = "LeftUp";
    public const string Up = "Up";

    // The predictive goalkeeper (and its twin): standing, side-steps, the dives, getting up.
    public const string KeeperIdle = "idle";
    public const string MoveLeft = "move left";
    public const string MoveRight = "move right";
    public const string Save = "save";
    public const string SaveCenter = "save center";
    public const string GetUp = "get up";

    // The wall's defenders.
    public const string DefenderIdle = "Idle";
    public const string Jump = "jump";

    // The "+N" texts of the interface.
    public const string PopupHidden = "Hidden";
    public const string AnimatedPoints = "AnimatedPoints";

    public static readonly IReadOnlyList<string> Kicker = [PenaltyKick, EndKick];
    public static readonly IReadOnlyList<string> Goalkeeper = [GoalkeeperIdle, RightDown, RightUp, LeftDown, LeftUp, Up];
    public static readonly IReadOnlyList<string> PredictiveGoalkeeper = [KeeperIdle, MoveLeft, MoveRight, Save, SaveCenter, GetUp];
    public static readonly IReadOnlyList<string> Defender = [DefenderIdle, Jump];
    public static readonly IReadOnlyList<string> PointsPopup = [PopupHidden, AnimatedPoints];
}
