using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>
/// The figures' animation controllers, keyed by the bone names of the code-built figures
/// (Hips > Spine > Chest > Neck > Head; Chest > UpperArm > LowerArm > Hand; Hips > UpperLeg >
/// LowerLeg > Foot; ".L" at -x and ".R" at +x of a figure facing +z).
/// Bone rotations are Euler degrees; a positive roll swings a hanging right arm outward, a
/// negative pitch swings a hanging leg forward.
/// </summary>
public static class FigureAnimations
{
    public static readonly string[] Bones =
    {
        "Hips", "Spine", "Chest", "Neck", "Head",
        "UpperArm.L", "LowerArm.L", "Hand.L", "UpperArm.R", "LowerArm.R", "Hand.R",
        "UpperLeg.L", "LowerLeg.L", "Foot.L", "UpperLeg.R", "LowerLeg.R", "Foot.R",
    };

    /// <summary>Gives a figure an animator with the controller, its rig built from the figure's bones.</summary>
    public static Animator AddAnimator(GameObject figure, AnimatorController controller) => AddAnimator(figure, controller, Bones);

    /// <summary>The same with a rig of only the named bones: clips move no other bone of the figure.</summary>
    public static Animator AddAnimator(GameObject figure, AnimatorController controller, IReadOnlyList<string> bones)
    {
        var animator = figure.AddComponent<Animator>();
        var rig = Rig.Build(figure.Transform, bones.Where(b => figure.Transform.FindDeep(b) != null).Select(b => PathOf(figure.Transform, b)));
        rig.AddsClipBones = ReferenceEquals(bones, Bones);
        // The clips' root offset moves the hips: dives, jumps and the ready crouch.
        if (figure.Transform.FindDeep("Hips") != null) rig.RootBone = PathOf(figure.Transform, "Hips");
        animator.Rig = rig;
        animator.Controller = controller;
        return animator;
    }

    private static string PathOf(Transform root, string bone)
    {
        var t = root.FindDeep(bone)!;
        var parts = new List<string>();
        for (var p = t; p != null && p != root; p = p.Parent) parts.Insert(0, p.Name);
        return string.Join('/', parts);
    }

    // ---- the kicker ----

    public static AnimatorController Kicker()
    {
        var c = new AnimatorController("Kicker");
        c.AddState(AnimatorStates.PenaltyKick, ReadyStance());
        c.AddState(AnimatorStates.EndKick, Kick());
        c.AddExitTransition(AnimatorStates.EndKick, AnimatorStates.PenaltyKick, 0.3f);
        c.DefaultState = AnimatorStates.PenaltyKick;
        return c;
    }

    private static AnimationClip ReadyStance()
    {
        var clip = new AnimationClip("Ready", 2f, loop: true);
        clip.SetRotationKeys("Spine", (0f, new Vector3(6, 0, 0)), (1f, new Vector3(9, 0, 0)), (2f, new Vector3(6, 0, 0)));
        clip.SetRotationKeys("UpperArm.L", (0f, new Vector3(0, 0, -12)), (1f, new Vector3(4, 0, -14)), (2f, new Vector3(0, 0, -12)));
        clip.SetRotationKeys("UpperArm.R", (0f, new Vector3(0, 0, 12)), (1f, new Vector3(-4, 0, 14)), (2f, new Vector3(0, 0, 12)));
        clip.SetRotationKeys("LowerArm.L", (0f, new Vector3(-20, 0, 0)), (2f, new Vector3(-20, 0, 0)));
        clip.SetRotationKeys("LowerArm.R", (0f, new Vector3(-20, 0, 0)), (2f, new Vector3(-20, 0, 0)));
        clip.SetRotationKeys("UpperLeg.R", (0f, new Vector3(12, 0, 0)), (2f, new Vector3(12, 0, 0)));
        clip.SetRotationKeys("LowerLeg.R", (0f, new Vector3(16, 0, 0)), (2f, new Vector3(16, 0, 0)));
        clip.SetRootOffsetKey(0f, new Vector3(0, -0.02f, 0));
        clip.SetRootOffsetKey(1f, new Vector3(0, -0.04f, 0));
        clip.SetRootOffsetKey(2f, new Vector3(0, -0.02f, 0));
        return clip;
    }

    private static AnimationClip Kick()
    {
        var clip = new AnimationClip("Kick", 0.9f);
        // The ball is already away when this starts: the swing goes straight into the follow-through.
        clip.SetRotationKeys("UpperLeg.R", (0f, new Vector3(30, 0, 0)), (0.15f, new Vector3(-80, 0, 0)), (0.45f, new Vector3(-55, 0, 0)), (0.9f, new Vector3(0, 0, 0)));
        clip.SetRotationKeys("LowerLeg.R", (0f, new Vector3(70, 0, 0)), (0.15f, new Vector3(5, 0, 0)), (0.9f, new Vector3(0, 0, 0)));
        clip.SetRotationKeys("UpperLeg.L", (0f, new Vector3(0, 0, 0)), (0.3f, new Vector3(10, 0, 0)), (0.9f, new Vector3(0, 0, 0)));
        clip.SetRotationKeys("Spine", (0f, new Vector3(6, 0, 0)), (0.3f, new Vector3(-12, 0, 0)), (0.9f, new Vector3(4, 0, 0)));
        clip.SetRotationKeys("UpperArm.L", (0f, new Vector3(0, 0, -12)), (0.3f, new Vector3(-30, 0, -60)), (0.9f, new Vector3(0, 0, -12)));
        clip.SetRotationKeys("UpperArm.R", (0f, new Vector3(0, 0, 12)), (0.3f, new Vector3(30, 0, 45)), (0.9f, new Vector3(0, 0, 12)));
        return clip;
    }

    // ---- the goalkeeper: faces -z, so the kicker's right (+x) is the keeper's local -x ----

    public static AnimatorController Goalkeeper()
    {
        var c = new AnimatorController("Goalkeeper");
        c.AddState(AnimatorStates.GoalkeeperIdle, KeeperIdle());
        c.AddState(AnimatorStates.RightDown, Dive(side: 1f, rise: -0.55f, roll: 78f));
        c.AddState(AnimatorStates.RightUp, Dive(side: 1f, rise: 0.45f, roll: 60f));
        c.AddState(AnimatorStates.LeftDown, Dive(side: -1f, rise: -0.55f, roll: 78f));
        c.AddState(AnimatorStates.LeftUp, Dive(side: -1f, rise: 0.45f, roll: 60f));
        c.AddState(AnimatorStates.Up, Leap());
        c.DefaultState = AnimatorStates.GoalkeeperIdle;
        return c;
    }

    private static AnimationClip KeeperIdle()
    {
        // The ready crouch holds still where the keeper's bodies sit (trunk, upper arms and legs),
        // so the physics does not move them every step; the forearms and head keep it alive.
        var clip = new AnimationClip("KeeperIdle", 1.2f, loop: true);
        clip.SetRotationKeys("Spine", (0f, new Vector3(16, 0, 0)), (1.2f, new Vector3(16, 0, 0)));
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            clip.SetRotationKeys("UpperArm." + side, (0f, new Vector3(-22, 0, 38 * sign)), (1.2f, new Vector3(-22, 0, 38 * sign)));
            clip.SetRotationKeys("LowerArm." + side, (0f, new Vector3(-35, 0, 0)), (0.6f, new Vector3(-45, 0, 6 * sign)), (1.2f, new Vector3(-35, 0, 0)));
            clip.SetRotationKeys("UpperLeg." + side, (0f, new Vector3(-28, 0, 8 * sign)), (1.2f, new Vector3(-28, 0, 8 * sign)));
            clip.SetRotationKeys("LowerLeg." + side, (0f, new Vector3(42, 0, 0)), (1.2f, new Vector3(42, 0, 0)));
        }
        clip.SetRotationKeys("Head", (0f, new Vector3(-4, -6, 0)), (0.6f, new Vector3(-6, 6, 0)), (1.2f, new Vector3(-4, -6, 0)));
        clip.SetRootOffsetKey(0f, new Vector3(0, -0.13f, 0));
        clip.SetRootOffsetKey(1.2f, new Vector3(0, -0.13f, 0));
        return clip;
    }

    /// <summary>A dive toward the kicker's right (side 1) or left (side -1), low or high.</summary>
    private static AnimationClip Dive(float side, float rise, float roll)
    {
        // In the keeper's own frame the kicker's right is -x; leaning toward -x is a positive roll.
        float x = -side;
        float lean = roll * side;
        var clip = new AnimationClip("Dive", 1.1f);
        clip.SetRootOffsetKey(0f, new Vector3(0, -0.13f, 0));
        clip.SetRootOffsetKey(0.12f, new Vector3(0.2f * x, -0.2f, 0));
        clip.SetRootOffsetKey(0.45f, new Vector3(1.55f * x, 0.3f + rise, 0));
        clip.SetRootOffsetKey(0.8f, new Vector3(1.85f * x, -0.62f, 0));
        clip.SetRootOffsetKey(1.1f, new Vector3(1.9f * x, -0.7f, 0));
        clip.SetRotationKeys("Hips", (0f, Vector3.Zero), (0.12f, new Vector3(0, 0, lean * 0.15f)), (0.45f, new Vector3(0, 0, lean)), (1.1f, new Vector3(0, 0, lean * 1.05f)));
        // Both arms stretch over the head, which the lean points along the dive.
        clip.SetRotationKeys("UpperArm.L", (0f, new Vector3(-20, 0, -35)), (0.3f, new Vector3(0, 0, -165)), (1.1f, new Vector3(0, 0, -170)));
        clip.SetRotationKeys("UpperArm.R", (0f, new Vector3(-20, 0, 35)), (0.3f, new Vector3(0, 0, 165)), (1.1f, new Vector3(0, 0, 170)));
        clip.SetRotationKeys("LowerArm.L", (0f, new Vector3(-35, 0, 0)), (0.3f, Vector3.Zero), (1.1f, Vector3.Zero));
        clip.SetRotationKeys("LowerArm.R", (0f, new Vector3(-35, 0, 0)), (0.3f, Vector3.Zero), (1.1f, Vector3.Zero));
        clip.SetRotationKeys("UpperLeg.L", (0f, new Vector3(-28, 0, -8)), (0.45f, new Vector3(-10, 0, -15 * side)), (1.1f, new Vector3(-15, 0, -10)));
        clip.SetRotationKeys("UpperLeg.R", (0f, new Vector3(-28, 0, 8)), (0.45f, new Vector3(-10, 0, 15 * side)), (1.1f, new Vector3(-15, 0, 10)));
        clip.SetRotationKeys("LowerLeg.L", (0f, new Vector3(42, 0, 0)), (0.45f, new Vector3(20, 0, 0)), (1.1f, new Vector3(30, 0, 0)));
        clip.SetRotationKeys("LowerLeg.R", (0f, new Vector3(42, 0, 0)), (0.45f, new Vector3(20, 0, 0)), (1.1f, new Vector3(30, 0, 0)));
        return clip;
    }

    private static AnimationClip Leap()
    {
        var clip = new AnimationClip("Leap", 1f);
        clip.SetRootOffsetKey(0f, new Vector3(0, -0.13f, 0));
        clip.SetRootOffsetKey(0.15f, new Vector3(0, -0.25f, 0));
        clip.SetRootOffsetKey(0.45f, new Vector3(0, 0.55f, 0));
        clip.SetRootOffsetKey(1f, new Vector3(0, 0f, 0));
        clip.SetRotationKeys("UpperArm.L", (0f, new Vector3(-20, 0, -35)), (0.35f, new Vector3(0, 0, -170)), (1f, new Vector3(0, 0, -160)));
        clip.SetRotationKeys("UpperArm.R", (0f, new Vector3(-20, 0, 35)), (0.35f, new Vector3(0, 0, 170)), (1f, new Vector3(0, 0, 160)));
        clip.SetRotationKeys("LowerArm.L", (0f, new Vector3(-35, 0, 0)), (0.35f, Vector3.Zero), (1f, Vector3.Zero));
        clip.SetRotationKeys("LowerArm.R", (0f, new Vector3(-35, 0, 0)), (0.35f, Vector3.Zero), (1f, Vector3.Zero));
        clip.SetRotationKeys("UpperLeg.L", (0f, new Vector3(-28, 0, -8)), (0.45f, new Vector3(-5, 0, -4)), (1f, new Vector3(-20, 0, -8)));
        clip.SetRotationKeys("UpperLeg.R", (0f, new Vector3(-28, 0, 8)), (0.45f, new Vector3(-5, 0, 4)), (1f, new Vector3(-20, 0, 8)));
        return clip;
    }

    // ---- wall defenders and barriers ----

    public static AnimatorController Defender()
    {
        var c = new AnimatorController("Defender");
        c.AddState(AnimatorStates.DefenderIdle, DefenderIdle());
        c.AddState(AnimatorStates.Jump, Jump());
        c.AddExitTransition(AnimatorStates.Jump, AnimatorStates.DefenderIdle, 0.15f);
        c.DefaultState = AnimatorStates.DefenderIdle;
        return c;
    }

    private static AnimationClip DefenderIdle()
    {
        // Hands guarding, a slight shuffle so the wall never looks frozen.
        var clip = new AnimationClip("DefenderIdle", 1.6f, loop: true);
        clip.SetRotationKeys("UpperArm.L", (0f, new Vector3(-25, 0, -8)), (0.8f, new Vector3(-28, 0, -10)), (1.6f, new Vector3(-25, 0, -8)));
        clip.SetRotationKeys("UpperArm.R", (0f, new Vector3(-25, 0, 8)), (0.8f, new Vector3(-28, 0, 10)), (1.6f, new Vector3(-25, 0, 8)));
        clip.SetRotationKeys("LowerArm.L", (0f, new Vector3(-95, 0, 18)), (1.6f, new Vector3(-95, 0, 18)));
        clip.SetRotationKeys("LowerArm.R", (0f, new Vector3(-95, 0, -18)), (1.6f, new Vector3(-95, 0, -18)));
        clip.SetRotationKeys("Spine", (0f, new Vector3(3, 0, 0)), (0.8f, new Vector3(5, 0, 0)), (1.6f, new Vector3(3, 0, 0)));
        return clip;
    }

    private static AnimationClip Jump()
    {
        var clip = new AnimationClip("Jump", 0.75f);
        clip.SetRootOffsetKey(0f, Vector3.Zero);
        clip.SetRootOffsetKey(0.12f, new Vector3(0, -0.12f, 0));
        clip.SetRootOffsetKey(0.38f, new Vector3(0, 0.45f, 0));
        clip.SetRootOffsetKey(0.65f, new Vector3(0, -0.05f, 0));
        clip.SetRootOffsetKey(0.75f, Vector3.Zero);
        clip.SetRotationKeys("UpperLeg.L", (0f, Vector3.Zero), (0.12f, new Vector3(-30, 0, 0)), (0.38f, new Vector3(-5, 0, 0)), (0.75f, Vector3.Zero));
        clip.SetRotationKeys("UpperLeg.R", (0f, Vector3.Zero), (0.12f, new Vector3(-30, 0, 0)), (0.38f, new Vector3(-5, 0, 0)), (0.75f, Vector3.Zero));
        clip.SetRotationKeys("LowerLeg.L", (0f, Vector3.Zero), (0.12f, new Vector3(50, 0, 0)), (0.38f, new Vector3(15, 0, 0)), (0.75f, Vector3.Zero));
        clip.SetRotationKeys("LowerLeg.R", (0f, Vector3.Zero), (0.12f, new Vector3(50, 0, 0)), (0.38f, new Vector3(15, 0, 0)), (0.75f, Vector3.Zero));
        clip.SetRotationKeys("UpperArm.L", (0f, new Vector3(-25, 0, -8)), (0.38f, new Vector3(-40, 0, -30)), (0.75f, new Vector3(-25, 0, -8)));
        clip.SetRotationKeys("UpperArm.R", (0f, new Vector3(-25, 0, 8)), (0.38f, new Vector3(-40, 0, 30)), (0.75f, new Vector3(-25, 0, 8)));
        return clip;
    }

    // ---- the "+N" text ----

    /// <summary>A one-second state the points pop-up follows (it moves and fades by its normalised time).</summary>
    public static AnimatorController PointsPopup()
    {
        var c = new AnimatorController("PointsPopup");
        c.AddState(AnimatorStates.PopupHidden, new AnimationClip("Hidden", 1f, loop: true));
        c.AddState(AnimatorStates.AnimatedPoints, new AnimationClip("AnimatedPoints", 1f));
        c.AddExitTransition(AnimatorStates.AnimatedPoints, AnimatorStates.PopupHidden);
        c.DefaultState = AnimatorStates.PopupHidden;
        return c;
    }
}
