/*
 * Measures what the animation module's AfterUpdate costs for a group of animators sharing one
 * controller. Run calls Measure without and then with IK, and each call builds its own host, clips
 * and figures. After one ordinary host step, Measure drives the module directly through its local
 * function Frame, so the rest of the engine's frame stays out of the times. The Hands component on
 * each figure supplies the IK targets and holds the method that the clips' events name.
 */
using System.Diagnostics;
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Bench.Animation;

/// <summary>
/// Ten figures sampled by the animation module: each plays a blend of two looping clips that key every
/// bone, with an event per pass; a second run adds a cross-fade and both hands pulled by IK.
/// </summary>
public static class AnimatorSamplingBench
{
    private const int Figures = 10;
    private const int Warmup = 500;
    private const int Samples = 5000;

    private sealed class Hands : Component, IAnimatorIKHandler
    {
        public Animator Animator = null!;
        public int Steps;

        public void OnAnimatorIK(int layerIndex)
        {
            // The target is an offset from the figure's current position, so it stays within the
            // same distance while root motion carries the figure along.
            Vector3 ball = Transform.Position + new Vector3(0.1f, 1.3f, 0.4f);
            Animator.SetIKPosition(AvatarIKGoal.LeftHand, ball);
            Animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0.8f);
            Animator.SetIKPosition(AvatarIKGoal.RightHand, ball);
            Animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0.8f);
        }

        /// <summary>
        /// Has no direct caller: Clip names it as a string in AddEvent, so the two names must
        /// change together.
        /// </summary>
        private void OnStep() => Steps++;
    }

    [Benchmark("animation")]
    public static void Run(BenchReport r)
    {
        Measure(r, withIk: false);
        Measure(r, withIk: true);
    }

    private static AnimationClip Clip(string name, float length, float amplitude, int seed)
    {
        var clip = new AnimationClip(name, length, loop: true);
        var bones = Enum.GetValues<HumanBone>();
        for (int b = 0; b < bones.Length; b++)
        {
            // Nine keys, k = 0 to 8, cover the clip with both ends included; for a length of 1.2
            // they lie 0.15 apart.
            for (int k = 0; k <= 8; k++)
            {
                float t = length * k / 8f;
                // From k = 0 to k = 8 the sine runs one full turn, so the last pose equals the
                // first and the loop has no jump. Bone index and seed shift the wave, so bones and
                // clips differ.
                float phase = MathF.Sin(k / 8f * MathF.Tau + b + seed);
                clip.SetRotationKey(HumanoidRig.BoneName(bones[b]), t, new Vector3(amplitude * phase, 0.3f * amplitude * phase, 0f));
            }
        }
        clip.SetRootOffsetKey(0f, Vector3.Zero).SetRootOffsetKey(length, new Vector3(0f, 0f, 0.5f));
        clip.AddEvent(length * 0.9f, "OnStep");
        return clip;
    }

    private static void Measure(BenchReport r, bool withIk)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var controller = new AnimatorController("Runner").AddFloat("speed", 0.4f);
        // The speed of 0.4 lies between the thresholds 0 and 1, so both clips contribute to the
        // pose.
        controller.AddState("run", new BlendTree1D("speed").Add(Clip("walk", 1.2f, 20f, 0), 0f).Add(Clip("sprint", 0.8f, 35f, 3), 1f));
        controller.AddState("idle", Clip("idle", 2f, 5f, 7));
        // Without IK the speed stays at 0.4 and the condition for leaving "run" is not met. With
        // IK, Frame sets 0 and 0.6, one on each side of 0.1.
        controller.AddTransition("run", "idle", 0.3f).When("speed", AnimatorConditionMode.Less, 0.1f);
        controller.AddTransition("idle", "run", 0.3f).When("speed", AnimatorConditionMode.Greater, 0.1f);

        var animators = new Animator[Figures];
        int boneCount = 0;
        host.Build(() =>
        {
            for (int i = 0; i < Figures; i++)
            {
                var figure = HumanoidRig.Build("Figure " + i);
                figure.Root.Transform.Position = new Vector3(i * 1.5f, 0f, 0f);
                var animator = figure.Root.AddComponent<Animator>();
                animator.Rig = figure.Rig;
                animator.Controller = controller;
                animator.ApplyRootMotion = true;
                var hands = figure.Root.AddComponent<Hands>();
                hands.Animator = animator;
                // Both runs carry the component, so the figures are built alike and only this
                // switch differs.
                hands.Enabled = withIk;
                animators[i] = animator;
                boneCount = figure.Rig.BoneCount;
            }
        });
        host.Step();
        var system = host.Engine.GetModule<AnimationSystem>()!;
        const float dt = 1f / 60f;

        // Allocated before the byte count begins, so the array does not appear in the reported
        // allocation.
        var times = new double[Samples];
        int frame = 0;
        // With IK, frames 0, 120, 240 set the speed to 0 and frames 60, 180, 300 set it to 0.6.
        // The counter is not reset after the warm-up, so the timed frames carry on the same
        // rhythm.
        void Frame()
        {
            // With IK on, the figures also keep crossing between states, so fades are sampled too.
            if (withIk && frame % 60 == 0)
                foreach (var a in animators) a.SetFloat("speed", (frame / 60) % 2 == 0 ? 0f : 0.6f);
            system.AfterUpdate(dt);
            frame++;
        }

        // Long enough in wall time for the JIT to settle on its optimised code.
        var warm = Stopwatch.StartNew();
        // Goes on until both limits are met: at least 500 frames and at least one second.
        for (int i = 0; i < Warmup || warm.ElapsedMilliseconds < 1000; i++) Frame();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Samples; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        string label = withIk ? "blend, fades every second, both hands IK" : "blend of two clips, event per pass";
        r.Line($"{Figures} animators x {boneCount} bones ({label}): median {BenchReport.Median(times) * 1e6:0.0} us, " +
               $"p95 {BenchReport.Percentile(times, 95) * 1e6:0.0} us per frame; allocated {allocated} bytes over {Samples} frames");
    }
}
