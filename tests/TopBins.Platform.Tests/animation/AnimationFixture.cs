/*
 * Builds the spine-turning clip and the humanoid figure that the animation tests play, and holds
 * the checks they make on the resulting pose. A test passes its controller to Figure, steps the
 * host, then reads the spine with SpineYaw or compares rotations with AssertRotation.
 */
using System.Numerics;

namespace TopBins.Platform.Tests.Animation;

/// <summary>Figures and clips the animation tests share.</summary>
internal static class AnimationFixture
{
    /// <summary>A clip that turns the spine about y from 0 to 90 degrees over its length.</summary>
    public static AnimationClip SpineTurn(string name, float length, bool loop = false, float degrees = 90f) =>
        new AnimationClip(name, length, loop)
            .SetRotationKey("Spine", 0f, new Vector3(0f, 0f, 0f))
            .SetRotationKey("Spine", length, new Vector3(0f, degrees, 0f));

    public static (HumanoidRig figure, Animator animator) Figure(HeadlessHost host, AnimatorController controller, Action<Animator>? configure = null) =>
        host.Build(() =>
        {
            var figure = HumanoidRig.Build("Figure");
            var animator = figure.Root.AddComponent<Animator>();
            animator.Rig = figure.Rig;
            animator.Controller = controller;
            // Runs last, still inside the build, so a test's settings such as ApplyRootMotion go
            // onto an animator that already has its rig and controller.
            configure?.Invoke(animator);
            return (figure, animator);
        });

    public static float SpineYaw(HumanoidRig figure) => Rotation.ToEuler(figure[HumanBone.Spine].LocalRotation).Y;

    /// <summary>
    /// The bound is strict, and an angle of NaN fails it too.
    /// </summary>
    public static void AssertRotation(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(Rotation.Angle(expected, actual) < degrees, $"expected {expected}, got {actual} ({Rotation.Angle(expected, actual)} degrees apart)");
}
