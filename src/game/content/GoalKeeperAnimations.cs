using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>
/// The predictive keeper's controllers, one per goalkeeper level, for the keeper and its hidden twin.
/// The keeper stands ("idle", ending each cycle with onAnimEnd_Idle), side-steps ("move left",
/// "move right" by the integer "move"), dives ("save": a blend by "direction" of the two sides, each
/// a blend of near and far, low and high dives by "distance" and "height"), saves near the body
/// ("save center", by "height") and gets up again. The twin holds the dive's full stretch for ever:
/// its state's length is the time a dive takes to reach, and its hands show how far it reaches.
/// </summary>
public static class GoalKeeperAnimations
{
    /// <summary>Seconds of a dive, take-off to lying on the ground.</summary>
    public const float DiveLength = 1f;
    /// <summary>Seconds from the start of a dive to its full stretch: the twin's state length.</summary>
    public const float ReachTime = 0.5f;
    public const float IdleLength = 1.2f;
    /// <summary>Seconds to get up: as long as the slide after a dive, which ends before the keeper stands again.</summary>
    public const float GetUpLength = 1f;
    public const string GetUp = AnimatorStates.GetUp;

    /// <summary>IK weight over a dive's normalised time: the hands reach while the body is stretched.</summary>
    public static AnimationCurve FreeHitWeight() => Smooth((0f, 0f), (0.15f, 0.6f), (0.3f, 1f), (0.7f, 1f), (0.85f, 0f));

    /// <summary>IK weight over the metres still between ball and marker: full from 6 m in, none from 14 m out.</summary>
    public static AnimationCurve DistanceWeight() => Smooth((0f, 1f), (6f, 1f), (14f, 0f));

    /// <summary>Flight progress over a dive's normalised time: all of it by the full stretch.</summary>
    public static AnimationCurve FlightCurve() => Smooth((0f, 0f), (0.1f, 0.05f), (ReachTime / DiveLength, 1f), (1f, 1f));

    private static AnimationCurve Smooth(params (float t, float v)[] keys)
    {
        var curve = new AnimationCurve(keys.Select(k => new Keyframe(k.t, k.v)).ToArray());
        return curve;
    }

    // ---- controllers ----

    private static readonly Lazy<Clips> Shared = new(() => new Clips());

    public static AnimatorController Keeper(int level, float moveSpeed)
    {
        var clips = Shared.Value;
        var c = new AnimatorController("Goalkeeper " + level);
        AddParameters(c);
        c.AddState(GoalKeeper.Idle, clips.Idle);
        // The feet keep pace with the level's side-step.
        float stepRate = MathF.Max(0.5f, moveSpeed * 0.6f);
        c.AddState(GoalKeeper.MoveLeft, clips.StepLeft).Speed = stepRate;
        c.AddState(GoalKeeper.MoveRight, clips.StepRight).Speed = stepRate;
        c.AddState(GoalKeeper.Save, clips.Save);
        c.AddState(GoalKeeper.SaveCenter, clips.SaveCenter);
        c.AddState(GetUp, clips.GetUp);
        foreach (var from in new[] { GoalKeeper.Idle, GoalKeeper.MoveLeft, GoalKeeper.MoveRight })
        {
            if (from != GoalKeeper.MoveLeft) c.AddTransition(from, GoalKeeper.MoveLeft, 0.1f).When("move", AnimatorConditionMode.Equals, -1f);
            if (from != GoalKeeper.MoveRight) c.AddTransition(from, GoalKeeper.MoveRight, 0.1f).When("move", AnimatorConditionMode.Equals, 1f);
            if (from != GoalKeeper.Idle) c.AddTransition(from, GoalKeeper.Idle, 0.15f).When("move", AnimatorConditionMode.Equals, 0f);
        }
        c.AddExitTransition(GoalKeeper.Save, GetUp, 0.12f);
        c.AddExitTransition(GoalKeeper.SaveCenter, GoalKeeper.Idle, 0.15f);
        c.AddExitTransition(GetUp, GoalKeeper.Idle, 0.15f);
        c.DefaultState = GoalKeeper.Idle;
        return c;
    }

    public static AnimatorController Twin(int level)
    {
        var clips = Shared.Value;
        var c = new AnimatorController("GoalkeeperClone " + level) { IKPass = false };
        AddParameters(c);
        c.AddState(GoalKeeper.Save, clips.Reach);
        c.AddState(GoalKeeper.Idle, clips.Idle);
        c.AddState(GoalKeeper.MoveLeft, clips.StepLeft);
        c.AddState(GoalKeeper.MoveRight, clips.StepRight);
        c.AddState(GoalKeeper.SaveCenter, clips.SaveCenter);
        c.DefaultState = GoalKeeper.Save;
        return c;
    }

    private static void AddParameters(AnimatorController c) =>
        c.AddFloat("direction", 0.5f).AddFloat("distance").AddFloat("height").AddInteger("move");

    // ---- poses ----

    /// <summary>
    /// A whole-body pose in the keeper's own frame (it faces +z, its right hand at +x): the hips'
    /// offset and roll (negative leans toward +x), the spine's pitch, and the limbs as Euler degrees.
    /// </summary>
    private readonly record struct Pose(
        Vector3 Offset, float Roll, float Spine,
        Vector3 ArmL, Vector3 ForearmL, Vector3 ArmR, Vector3 ForearmR,
        Vector3 LegL, Vector3 ShinL, Vector3 LegR, Vector3 ShinR, Vector3 Head)
    {
        /// <summary>The same pose toward the other side.</summary>
        public Pose Mirror() => new(
            Offset with { X = -Offset.X }, -Roll, Spine,
            M(ArmR), M(ForearmR), M(ArmL), M(ForearmL),
            M(LegR), M(ShinR), M(LegL), M(ShinL), M(Head));

        private static Vector3 M(Vector3 e) => new(e.X, -e.Y, -e.Z);

        public Pose Lerp(Pose b, float t) => new(
            Vector3.Lerp(Offset, b.Offset, t), Roll + (b.Roll - Roll) * t, Spine + (b.Spine - Spine) * t,
            Vector3.Lerp(ArmL, b.ArmL, t), Vector3.Lerp(ForearmL, b.ForearmL, t), Vector3.Lerp(ArmR, b.ArmR, t), Vector3.Lerp(ForearmR, b.ForearmR, t),
            Vector3.Lerp(LegL, b.LegL, t), Vector3.Lerp(ShinL, b.ShinL, t), Vector3.Lerp(LegR, b.LegR, t), Vector3.Lerp(ShinR, b.ShinR, t),
            Vector3.Lerp(Head, b.Head, t));
    }

    private static readonly Pose Ready = new(
        new Vector3(0f, -0.13f, 0f), 0f, 16f,
        new Vector3(-22, 0, -38), new Vector3(-35, 0, 0), new Vector3(-22, 0, 38), new Vector3(-35, 0, 0),
        new Vector3(-28, 0, -8), new Vector3(42, 0, 0), new Vector3(-28, 0, 8), new Vector3(42, 0, 0),
        new Vector3(-4, 0, 0));

    private static readonly Pose Load = Ready with
    {
        Offset = new Vector3(0.08f, -0.26f, 0f), Roll = -6f, Spine = 22f,
        ArmL = new Vector3(-40, 0, -50), ArmR = new Vector3(-40, 0, 50),
        LegL = new Vector3(-42, 0, -10), ShinL = new Vector3(62, 0, 0), LegR = new Vector3(-40, 0, 14), ShinR = new Vector3(60, 0, 0),
    };

    /// <summary>Full stretch of a dive toward +x: near or far, low or high.</summary>
    private static Pose Stretch(bool far, bool high) => (far, high) switch
    {
        (false, false) => Ready with
        {
            Offset = new Vector3(0.28f, -0.45f, 0f), Roll = -55f, Spine = 4f,
            ArmL = new Vector3(-45, 0, 30), ForearmL = new Vector3(-10, 0, 0), ArmR = new Vector3(0, 0, 60), ForearmR = Vector3.Zero,
            LegL = new Vector3(-45, 0, -5), ShinL = new Vector3(70, 0, 0), LegR = new Vector3(-30, 0, 10), ShinR = new Vector3(50, 0, 0),
            Head = new Vector3(-10, 0, 20),
        },
        (false, true) => Ready with
        {
            Offset = new Vector3(0.3f, 0.2f, 0f), Roll = -20f, Spine = -4f,
            ArmL = new Vector3(0, 0, -160), ForearmL = Vector3.Zero, ArmR = new Vector3(0, 0, 163), ForearmR = Vector3.Zero,
            LegL = new Vector3(-32, 0, -4), ShinL = new Vector3(55, 0, 0), LegR = new Vector3(-20, 0, 12), ShinR = new Vector3(35, 0, 0),
            Head = new Vector3(-20, 0, 10),
        },
        (true, false) => Ready with
        {
            Offset = new Vector3(0.85f, -0.6f, 0f), Roll = -80f, Spine = 0f,
            ArmL = new Vector3(0, 0, -168), ForearmL = Vector3.Zero, ArmR = new Vector3(0, 0, 172), ForearmR = Vector3.Zero,
            LegL = new Vector3(-8, 0, -4), ShinL = new Vector3(20, 0, 0), LegR = new Vector3(-6, 0, -2), ShinR = new Vector3(25, 0, 0),
            Head = new Vector3(-5, 0, 10),
        },
        (true, true) => Ready with
        {
            Offset = new Vector3(1.05f, 0.3f, 0f), Roll = -48f, Spine = 0f,
            ArmL = new Vector3(0, 0, -165), ForearmL = Vector3.Zero, ArmR = new Vector3(0, 0, 170), ForearmR = Vector3.Zero,
            LegL = new Vector3(-6, 0, -6), ShinL = new Vector3(25, 0, 0), LegR = new Vector3(-4, 0, -2), ShinR = new Vector3(30, 0, 0),
            Head = new Vector3(-12, 0, 10),
        },
    };

    /// <summary>Where a dive toward +x comes down: on the side, or on the feet after a short leap up.</summary>
    private static Pose Landing(bool far, bool high)
    {
        var s = Stretch(far, high);
        if (!far && high)
            return Ready with { Offset = new Vector3(0.35f, -0.22f, 0f), Roll = -8f, Spine = 24f, ArmL = new Vector3(-30, 0, -60), ArmR = new Vector3(-30, 0, 60), LegL = new Vector3(-38, 0, -8), ShinL = new Vector3(58, 0, 0), LegR = new Vector3(-36, 0, 12), ShinR = new Vector3(55, 0, 0) };
        return s with
        {
            Offset = new Vector3(s.Offset.X * 1.1f + 0.05f, -0.76f, 0f),
            Roll = far ? -88f : -80f,
            LegL = s.LegL + new Vector3(-10, 0, 0), ShinL = s.ShinL + new Vector3(15, 0, 0),
            LegR = s.LegR + new Vector3(-12, 0, 0), ShinR = s.ShinR + new Vector3(20, 0, 0),
            Head = new Vector3(0, 0, 25),
        };
    }

    private static Pose Kneel(Pose landing) => Ready with
    {
        Offset = new Vector3(landing.Offset.X * 0.6f, -0.5f, 0f), Roll = landing.Roll * 0.3f, Spine = 32f,
        LegL = new Vector3(-75, 0, -10), ShinL = new Vector3(105, 0, 0), LegR = new Vector3(-20, 0, 12), ShinR = new Vector3(95, 0, 0),
    };

    private static AnimationClip Keyed(string name, float length, bool loop, params (float t, Pose pose)[] keys)
    {
        var clip = new AnimationClip(name, length, loop);
        foreach (var (t, p) in keys)
        {
            clip.SetRootOffsetKey(t, p.Offset);
            clip.SetRotationKey(FigureContent.Hips, t, new Vector3(0, 0, p.Roll));
            clip.SetRotationKey(FigureContent.Spine, t, new Vector3(p.Spine, 0, 0));
            clip.SetRotationKey(FigureContent.UpperArmL, t, p.ArmL);
            clip.SetRotationKey(FigureContent.LowerArmL, t, p.ForearmL);
            clip.SetRotationKey(FigureContent.UpperArmR, t, p.ArmR);
            clip.SetRotationKey(FigureContent.LowerArmR, t, p.ForearmR);
            clip.SetRotationKey(FigureContent.UpperLegL, t, p.LegL);
            clip.SetRotationKey(FigureContent.LowerLegL, t, p.ShinL);
            clip.SetRotationKey(FigureContent.UpperLegR, t, p.LegR);
            clip.SetRotationKey(FigureContent.LowerLegR, t, p.ShinR);
            clip.SetRotationKey(FigureContent.Head, t, p.Head);
        }
        return clip;
    }

    private sealed class Clips
    {
        public readonly AnimationClip Idle, StepLeft, StepRight;
        public readonly Motion Save, Reach, SaveCenter, GetUp;

        public Clips()
        {
            Idle = MakeIdle();
            StepLeft = MakeStep(toward: -1f);
            StepRight = MakeStep(toward: 1f);
            Save = Sides((s, far, high) => Dive(s, far, high));
            Reach = Sides((s, far, high) => Hold(s, far, high));
            GetUp = Sides((s, far, high) => Rise(s, far, high));
            SaveCenter = new BlendTree1D("height", "save center")
                .Add(Center(low: true, high: false), 0f)
                .Add(Center(low: false, high: false), 0.5f)
                .Add(Center(low: false, high: true), 1f);
        }

        /// <summary>"direction" 0 dives toward the keeper's right, 1 toward its left; each side blends distance and height.</summary>
        private static Motion Sides(Func<float, bool, bool, AnimationClip> clip)
        {
            Motion Side(float s) => new BlendTree2D("distance", "height", s > 0 ? "right" : "left")
                .Add(clip(s, false, false), 0f, 0f).Add(clip(s, false, true), 0f, 1f)
                .Add(clip(s, true, false), 1f, 0f).Add(clip(s, true, true), 1f, 1f);
            return new BlendTree1D("direction", "sides").Add(Side(1f), 0f).Add(Side(-1f), 1f);
        }

        private static Pose Toward(float s, Pose p) => s > 0 ? p : p.Mirror();

        private static string Label(float s, bool far, bool high) => (s > 0 ? "R" : "L") + (far ? "far" : "near") + (high ? "High" : "Low");

        private static AnimationClip Dive(float s, bool far, bool high)
        {
            var stretch = Stretch(far, high);
            var late = stretch with { Offset = stretch.Offset + new Vector3(stretch.Offset.X * 0.05f, high ? -0.12f : -0.02f, 0f) };
            var landing = Landing(far, high);
            return Keyed("dive " + Label(s, far, high), DiveLength, false,
                (0f, Toward(s, Ready)), (0.1f, Toward(s, Load)), (0.3f, Toward(s, Load.Lerp(stretch, 0.75f) with { Offset = Vector3.Lerp(Load.Offset, stretch.Offset, 0.65f) + new Vector3(0, 0.06f, 0) })),
                (ReachTime, Toward(s, stretch)), (0.65f, Toward(s, late)), (0.85f, Toward(s, landing)), (DiveLength, Toward(s, landing)));
        }

        private static AnimationClip Hold(float s, bool far, bool high)
        {
            var stretch = Toward(s, Stretch(far, high));
            return Keyed("reach " + Label(s, far, high), ReachTime, true, (0f, stretch), (ReachTime, stretch));
        }

        private static AnimationClip Rise(float s, bool far, bool high)
        {
            var landing = Landing(far, high);
            return Keyed("get up " + Label(s, far, high), GetUpLength, false,
                (0f, Toward(s, landing)), (0.25f, Toward(s, landing)), (0.6f, Toward(s, Kneel(landing))), (GetUpLength, Ready));
        }

        private static AnimationClip Center(bool low, bool high)
        {
            Pose reach = (low, high) switch
            {
                (true, _) => Ready with
                {
                    Offset = new Vector3(0f, -0.5f, 0f), Spine = 45f,
                    ArmL = new Vector3(-50, 0, -10), ForearmL = new Vector3(-10, 0, 0), ArmR = new Vector3(-50, 0, 10), ForearmR = new Vector3(-10, 0, 0),
                    LegL = new Vector3(-65, 0, -12), ShinL = new Vector3(95, 0, 0), LegR = new Vector3(-65, 0, 12), ShinR = new Vector3(95, 0, 0),
                    Head = new Vector3(10, 0, 0),
                },
                (false, false) => Ready with
                {
                    Offset = new Vector3(0f, -0.2f, 0f), Spine = 10f,
                    ArmL = new Vector3(-80, 0, -12), ForearmL = new Vector3(-30, 0, 0), ArmR = new Vector3(-80, 0, 12), ForearmR = new Vector3(-30, 0, 0),
                    LegL = new Vector3(-32, 0, -8), ShinL = new Vector3(48, 0, 0), LegR = new Vector3(-32, 0, 8), ShinR = new Vector3(48, 0, 0),
                },
                _ => Ready with
                {
                    Offset = new Vector3(0f, 0.38f, 0f), Spine = -5f,
                    ArmL = new Vector3(0, 0, -170), ForearmL = Vector3.Zero, ArmR = new Vector3(0, 0, 170), ForearmR = Vector3.Zero,
                    LegL = new Vector3(-22, 0, -4), ShinL = new Vector3(45, 0, 0), LegR = new Vector3(-22, 0, 4), ShinR = new Vector3(45, 0, 0),
                    Head = new Vector3(-25, 0, 0),
                },
            };
            var fall = high ? reach with { Offset = new Vector3(0f, 0.15f, 0f) } : reach;
            return Keyed("save center " + (low ? "low" : high ? "high" : "middle"), DiveLength, false,
                (0f, Ready), (0.1f, high ? Load with { Offset = new Vector3(0, -0.26f, 0), Roll = 0f } : Ready.Lerp(reach, 0.4f)),
                (0.3f, reach), (0.7f, fall), (0.85f, high ? Load with { Roll = 0f, Offset = new Vector3(0, -0.2f, 0) } : reach), (DiveLength, Ready));
        }

        private static AnimationClip MakeIdle()
        {
            // The bones that carry the keeper's bodies hold still, so the physics does not move them
            // every step; the head and the gloves keep it alive.
            var alive = Ready with { Head = new Vector3(-6, 8, 0) };
            var other = Ready with { Head = new Vector3(-4, -8, 0) };
            var clip = Keyed("keeper idle", IdleLength, true, (0f, other), (IdleLength * 0.5f, alive), (IdleLength, other));
            foreach (var (hand, sign) in new[] { (FigureContent.HandL, -1f), (FigureContent.HandR, 1f) })
                clip.SetRotationKeys(hand, (0f, new Vector3(-10, 0, 0)), (IdleLength * 0.5f, new Vector3(-25, 0, 8 * sign)), (IdleLength, new Vector3(-10, 0, 0)));
            clip.AddEvent(IdleLength, "onAnimEnd_Idle");
            return clip;
        }

        /// <summary>A shuffle toward the keeper's left (-1, its -x) or right (+1): lead foot out, trailing foot after it.</summary>
        private static AnimationClip MakeStep(float toward)
        {
            var open = Ready with { Offset = new Vector3(0f, -0.16f, 0f), LegL = new Vector3(-28, 0, -20), LegR = new Vector3(-28, 0, 18) };
            var closed = Ready with { Offset = new Vector3(0f, -0.11f, 0f), LegL = new Vector3(-26, 0, -2), LegR = new Vector3(-26, 0, 2) };
            Pose Side(Pose p) => toward > 0 ? p.Mirror() : p;
            return Keyed(toward < 0 ? "step left" : "step right", 0.5f, true, (0f, Side(closed)), (0.25f, Side(open)), (0.5f, Side(closed)));
        }
    }
}
