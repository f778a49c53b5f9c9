using System.Numerics;
using TopBins.Game;
using TopBins.Game.Content;

namespace TopBins.Balance;

/// <summary>
/// What the aware bot chose: the area, the point of the goal mouth, whether nothing was open, and
/// the most a goal can score through the open part of the mouth (0 when nothing is open).
/// </summary>
public readonly record struct AimChoice(Area Area, Vector2 Target, bool Closed, int OpenPoints);

/// <summary>
/// Where a player who looks would shoot. Every point of a grid over the goal mouth that a ball can
/// pass (clear of the canvas, the boards and the frame) is weighed by what it is expected to score:
/// its shot is tried with the bot's own errors in direction and length (a few fixed draws, so the
/// choice costs no randomness), and each try counts the points of the area it reaches if it clears
/// the wall (defenders jump) and the covers, times how likely it beats the keeper. Each area is
/// worth its best point; the area is drawn by that worth (<see cref="Greed"/>), and its best point is the target.
/// </summary>
public static class AwareAim
{
    /// <summary>
    /// An area's share of the choices goes by the square of its worth: a player mixes its shots but
    /// leans toward the best areas (at the worth itself, the late levels lose a tenth of their points).
    /// </summary>
    public const float Greed = 2f;

    /// <summary>How much higher a defender reaches at the jump than standing.</summary>
    public const float JumpReach = 0.45f;

    /// <summary>The room a player leaves between the ball and the edge of a cover it aims past.</summary>
    public const float Margin = 0.04f;

    /// <summary>The keeper stops nearly every shot at it and reaches fewer the farther they pass from where it stands.</summary>
    public const float KeeperNear = 0.3f, KeeperFar = 2.6f, KeeperFloor = 0.3f;

    private const float Ball = BallContent.Radius;
    private const float CrossbarUnder = GoalContent.CrossbarHeight - GoalContent.FrameThickness * 0.5f;

    /// <summary>Candidate targets: every 0.2 m across, every 0.15 m up, inside the frame.</summary>
    public static readonly IReadOnlyList<Vector2> Grid = MakeGrid();

    // Three-point Gauss–Hermite draws of a standard normal error.
    private static readonly (float z, float w)[] Draws = { (-1.7320508f, 1f / 6f), (0f, 2f / 3f), (1.7320508f, 1f / 6f) };

    private static readonly Area[] Areas = { Area.CornerLeft, Area.CornerRight, Area.Top, Area.Left, Area.Right, Area.Normal };

    private static Vector2[] MakeGrid()
    {
        var points = new List<Vector2>();
        for (int i = -17; i <= 17; i++)
            for (int j = 0; j <= 13; j++)
                points.Add(new Vector2(i * 0.2f, 0.25f + j * 0.15f));
        return points.ToArray();
    }

    /// <summary>True when a ball aimed at the point would pass the covers and the frame untouched.</summary>
    public static bool Passable(GoalSight sight, Vector2 p) =>
        MathF.Abs(p.X) <= GoalContent.HalfWidth - Ball && p.Y <= CrossbarUnder - Ball && sight.IsOpen(p.X, p.Y, Ball + Margin);

    public static AimChoice Choose(GoalSight sight, Vector3 ball, float speed, BotSettings settings, float pick)
    {
        int open = 0;
        foreach (var p in Grid)
            if (Passable(sight, p)) open = Math.Max(open, GoalDetermine.PointsFor(GoalSight.AreaAt(p.X, p.Y)));
        var choice = Best(sight, ball, speed, settings, pick);
        if (choice != null) return choice.Value with { OpenPoints = open };
        // Nothing gets through: shoot where the canvas leaves a hole, boards and wall or not.
        var holes = sight with { Covered = sight.Covered.Where(c => c.cover == Cover.Canvas).ToList(), Defenders = Array.Empty<Defender>() };
        var fallback = Best(holes, ball, speed, settings, pick);
        if (fallback != null) return fallback.Value with { Closed = true, OpenPoints = open };
        return new AimChoice(Area.Normal, ShotBot.Targets[Area.Normal], true, open);
    }

    private static AimChoice? Best(GoalSight sight, Vector3 ball, float speed, BotSettings settings, float pick)
    {
        Span<float> worth = stackalloc float[Areas.Length];
        Span<int> best = stackalloc int[Areas.Length];
        best.Fill(-1);
        for (int i = 0; i < Grid.Count; i++)
        {
            Vector2 p = Grid[i];
            if (!Passable(sight, p)) continue;
            // The area is the one the shot would be judged in, made exactly.
            Vector3 judged = ShotFlight.For(ball, p, 0f, 0f, speed).Judged();
            int a = Array.IndexOf(Areas, GoalSight.AreaAt(judged.X, judged.Y));
            float value = Expected(sight, ball, p, speed, settings);
            if (value > worth[a]) { worth[a] = value; best[a] = i; }
        }
        float total = 0f;
        for (int a = 0; a < Areas.Length; a++)
        {
            worth[a] = MathF.Pow(worth[a], Greed);
            total += worth[a];
        }
        if (total <= 0f) return null;
        float at = pick * total;
        int chosen = -1;
        for (int a = 0; a < Areas.Length; a++)
        {
            if (worth[a] <= 0f) continue;
            chosen = a;
            if (at < worth[a]) break;
            at -= worth[a];
        }
        return new AimChoice(Areas[chosen], Grid[best[chosen]], false, 0);
    }

    /// <summary>A player allows for errors when choosing even on a day it makes none: the choice is made at no less than this spread.</summary>
    public const float LeastPlanningSpread = 0.5f;

    /// <summary>The points a shot aimed at the point is expected to bring, over the bot's errors.</summary>
    public static float Expected(GoalSight sight, Vector3 ball, Vector2 target, float speed, BotSettings settings)
    {
        float spread = MathF.Max(settings.Spread, LeastPlanningSpread);
        float angle = settings.AngleDegrees * spread, length = settings.Length * spread;
        float sum = 0f;
        foreach (var (za, wa) in Draws)
            foreach (var (zl, wl) in Draws)
            {
                var flight = ShotFlight.For(ball, target, za * angle, zl * length, speed);
                sum += wa * wl * Scores(sight, flight);
            }
        return sum;
    }

    /// <summary>What the flight scores if it clears the wall, the covers and the frame, times the chance it beats the keeper.</summary>
    public static float Scores(GoalSight sight, ShotFlight flight)
    {
        foreach (var d in sight.Defenders)
        {
            var (f, distance) = flight.Closest(d.X, d.Z);
            if (f <= 0f || f >= 1f || distance >= d.Radius + Ball) continue;
            if (flight.At(f).Y < d.Top + JumpReach + Ball) return 0f;
        }
        Vector3 cover = flight.At(flight.CrossingZ(GoalSight.CoverZ));
        if (cover.Y < Ball * 0.5f || !sight.IsOpen(cover.X, cover.Y, Ball)) return 0f;
        Vector3 line = flight.Judged();
        if (MathF.Abs(line.X) > GoalContent.HalfWidth - Ball || line.Y > CrossbarUnder - Ball) return 0f;
        return GoalDetermine.PointsFor(GoalSight.AreaAt(line.X, line.Y)) * BeatsKeeper(sight.KeeperX, line.X);
    }

    /// <summary>The chance a shot crossing the line at <paramref name="x"/> beats a keeper standing at <paramref name="keeperX"/> (1 with no keeper).</summary>
    public static float BeatsKeeper(float keeperX, float x)
    {
        if (float.IsNaN(keeperX)) return 1f;
        float t = Math.Clamp((MathF.Abs(x - keeperX) - KeeperNear) / (KeeperFar - KeeperNear), 0f, 1f);
        return KeeperFloor + (1f - KeeperFloor) * t * t * (3f - 2f * t);
    }
}
