using System.Numerics;
using TopBins.Game;
using TopBins.Platform;

namespace TopBins.Balance;

/// <summary>How the bot errs: <see cref="Spread"/> scales every error (0 shoots exactly where it aims, 1 is a typical player).</summary>
public sealed record BotSettings
{
    public float Spread { get; init; } = 1f;

    /// <summary>Standard deviation of the swipe's direction at spread 1, degrees.</summary>
    public float AngleDegrees { get; init; } = 1.6f;

    /// <summary>Standard deviation of the swipe's length (and so the lift) at spread 1, a fraction.</summary>
    public float Length { get; init; } = 0.07f;

    /// <summary>Frames the bot takes before swiping at spread 1: a fixed wait plus a spread.</summary>
    public int WaitFrames { get; init; } = 12;
    public float WaitSpreadFrames { get; init; } = 18f;

    /// <summary>How often a shot is bent in flight (never at spread 0).</summary>
    public float BendChance { get; init; } = 0.3f;
}

/// <summary>How the bot chooses where to shoot.</summary>
public enum BotKind
{
    /// <summary>The corners most, whatever stands in the way.</summary>
    Naive,
    /// <summary>Among the parts of the goal mouth still open, by what they score and how likely they are to go in.</summary>
    Aware,
}

/// <summary>
/// One planned shot: the area aimed at, the point of the goal mouth (x, height), the errors drawn
/// for it, the draw that chose the area, and (the aware bot) whether it found nothing open to aim at
/// and the most a goal through the open part of the mouth scores.
/// </summary>
public readonly record struct BotShot(Area Aim, Vector2 Target, float AngleError, float LengthError, int WaitFrames, float Bend, float Pick = 0f, bool Closed = false, int OpenPoints = 0);

/// <summary>
/// Shoots like a person: picks an area of the goal mouth, swipes toward it with errors in
/// direction, length and timing, and now and then bends the ball with the rest of the swipe. The
/// naive bot picks the corners most; the aware bot looks first (<see cref="GoalSight"/>) and picks
/// among the open parts (<see cref="AwareAim"/>), with the same errors.
/// </summary>
public sealed class ShotBot
{
    // Where in each area the bot aims: (x, height) of the ball's centre on the goal line.
    public static readonly IReadOnlyDictionary<Area, Vector2> Targets = new Dictionary<Area, Vector2>
    {
        [Area.CornerLeft] = new(-2.97f, 1.98f),
        [Area.CornerRight] = new(2.97f, 1.98f),
        [Area.Top] = new(0.6f, 2.02f),
        [Area.Left] = new(-3.2f, 0.75f),
        [Area.Right] = new(3.2f, 0.75f),
        [Area.Normal] = new(-1.3f, 0.8f),
    };

    private static readonly (Area area, float weight)[] Choices =
    {
        (Area.CornerLeft, 0.2f), (Area.CornerRight, 0.2f), (Area.Top, 0.15f), (Area.Left, 0.1f), (Area.Right, 0.1f), (Area.Normal, 0.25f),
    };

    private readonly Random _random;

    public ShotBot(int seed, BotSettings settings, BotKind kind = BotKind.Naive)
    {
        _random = new Random(seed);
        Settings = settings;
        Kind = kind;
    }

    public BotSettings Settings { get; }
    public BotKind Kind { get; }

    public BotShot Plan(Area? aim = null)
    {
        float pick = (float)_random.NextDouble(), drawn = pick;
        Area area = Choices[^1].area;
        foreach (var (a, w) in Choices)
        {
            if (pick < w) { area = a; break; }
            pick -= w;
        }
        area = aim ?? area;
        float s = Settings.Spread;
        float bend = 0f;
        if (s > 0f && _random.NextDouble() < Settings.BendChance)
            bend = (_random.NextDouble() < 0.5 ? -1f : 1f) * (30f + 90f * (float)_random.NextDouble());
        return new BotShot(area, Targets[area],
            Gaussian() * Settings.AngleDegrees * s,
            Gaussian() * Settings.Length * s,
            Settings.WaitFrames + (int)MathF.Round(MathF.Abs(Gaussian()) * Settings.WaitSpreadFrames * s),
            bend, drawn);
    }

    /// <summary>
    /// The aware bot's choice, made once it has looked at the kick from where the ball stands: the
    /// target of the planned shot becomes the best point of an open area, the area drawn with the
    /// plan's own draw; the naive bot's plan stands as it is.
    /// </summary>
    public BotShot Aim(BotShot shot, GoalSight sight, Vector3 ball, float speed)
    {
        if (Kind == BotKind.Naive) return shot;
        var choice = AwareAim.Choose(sight, ball, speed, Settings, shot.Pick);
        return shot with { Aim = choice.Area, Target = choice.Target, Closed = choice.Closed, OpenPoints = choice.OpenPoints };
    }

    private float Gaussian()
    {
        double u1 = 1.0 - _random.NextDouble(), u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }

    /// <summary>
    /// The swipe for a shot from where the ball and camera now stand: pressed straight below the aim's
    /// screen point and dragged onto it in one frame (the kick goes off toward the point under the
    /// pointer, its lift from the swipe's height), then the bend, then the release.
    /// </summary>
    public static void Queue(ScriptedInput script, BotShot shot, Shoot shooter, Camera camera)
    {
        var flight = ShotFlight.For(shooter._ball.Transform.Position, shot.Target, shot.AngleError, shot.LengthError, shooter._zVelocity);
        Vector3 aim = flight.Aim;
        float lift = flight.Lift;
        Vector3 screen = camera.WorldToScreenPoint(aim);
        Vector2 to = new(screen.X, screen.Y);
        Vector2 from = to - new Vector2(0f, MathF.Max(lift, 0.5f) / shooter.factorUp);
        script.Idle(shot.WaitFrames).Press(from).DragTo(to, 1).Hold(3);
        if (shot.Bend != 0f) script.DragTo(to + new Vector2(shot.Bend, 0f), 12);
        script.Release();
    }
}
