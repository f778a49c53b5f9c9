using System.Numerics;

namespace TopBins.Balance;

/// <summary>
/// The flight a swipe asks for, as the bot reckons it: the ball goes straight toward the aim's
/// ground point (the target on the goal line turned about the ball by the direction error) at the
/// kick's forward speed, and its lift is the one that brings it to the target's height there,
/// scaled by the length error. The swipe asks for a flight without air; the ball then flies with
/// the air's drag on its rise and fall (the kick holds its forward speed), which brings it in a
/// little lower than asked. Spin and bounces are left out.
/// </summary>
public readonly record struct ShotFlight(Vector3 Ball, Vector3 Aim, float Lift, float Time)
{
    public const float Gravity = 9.81f;

    /// <summary>The ball's linear drag, per second.</summary>
    public const float Drag = 0.05f;

    /// <summary>The goal is judged on frames: on average the ball is half a frame past the line when it is.</summary>
    public const float JudgedLate = 0.5f / 60f;

    public static ShotFlight For(Vector3 ball, Vector2 target, float angleErrorDegrees, float lengthError, float speed)
    {
        float angle = angleErrorDegrees * MathF.PI / 180f;
        float dx = target.X - ball.X, dz = -ball.Z;
        float c = MathF.Cos(angle), sn = MathF.Sin(angle);
        Vector3 aim = new(ball.X + (dx * c + dz * sn), 0f, ball.Z + (-dx * sn + dz * c));
        float distance = new Vector2(aim.X - ball.X, aim.Z - ball.Z).Length();
        float t = distance / speed;
        float lift = (target.Y - ball.Y + 0.5f * Gravity * t * t) / t * (1f + lengthError);
        return new ShotFlight(ball, aim, lift, t);
    }

    /// <summary>Where the ball is after a share <paramref name="f"/> of the way to the aim's ground point.</summary>
    public Vector3 At(float f)
    {
        float t = f * Time;
        float rise = (Lift + Gravity / Drag) * (1f - MathF.Exp(-Drag * t)) / Drag - Gravity / Drag * t;
        return new Vector3(Ball.X + f * (Aim.X - Ball.X), Ball.Y + rise, Ball.Z + f * (Aim.Z - Ball.Z));
    }

    /// <summary>Where the goal decision sees the ball once it has crossed the goal line.</summary>
    public Vector3 Judged() => At(CrossingZ(0f) + JudgedLate / MathF.Max(1e-3f, Time));

    /// <summary>The share of the way at which the ball crosses the plane z = <paramref name="z"/>.</summary>
    public float CrossingZ(float z) => MathF.Abs(Aim.Z - Ball.Z) < 1e-6f ? 1f : (z - Ball.Z) / (Aim.Z - Ball.Z);

    /// <summary>The share of the way at which the ball passes closest to a point of the ground, and how close, in plan.</summary>
    public (float f, float distance) Closest(float x, float z)
    {
        float ux = Aim.X - Ball.X, uz = Aim.Z - Ball.Z, rx = x - Ball.X, rz = z - Ball.Z;
        float f = (rx * ux + rz * uz) / MathF.Max(1e-6f, ux * ux + uz * uz);
        float px = rx - f * ux, pz = rz - f * uz;
        return (f, MathF.Sqrt(px * px + pz * pz));
    }
}
