using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Tests.Replay;

/// <summary>
/// The instant replay's recording keeps, frame by frame, exactly the transforms whose own local pose
/// changed, whichever way it was set, and a timeline made from the last one (reusing its frames and
/// arrays) records from its own first pose on.
/// </summary>
public sealed class PoseTimelineTests
{
    private static (HeadlessHost host, Transform[] all, Transform parent, Transform child, Transform other, Transform ball) Scene()
    {
        var host = new HeadlessHost();
        var (all, parent, child, other, ball) = host.Build(() =>
        {
            var p = new GameObject("parent").Transform;
            var c = new GameObject("child").Transform;
            c.SetParent(p, false);
            var o = new GameObject("other").Transform;
            var b = new GameObject("ball").Transform;
            return (new[] { p, c, o, b }, p, c, o, b);
        });
        return (host, all, parent, child, other, ball);
    }

    private static string[] Changed(PoseTimeline timeline, int frame)
    {
        var f = timeline.Frames[frame];
        return Enumerable.Range(0, f.Count).Select(k => timeline.Transforms[f.Changed[k]].Name).Order().ToArray();
    }

    [Fact]
    public void EachFrameKeepsTheTransformsSetThatFrameAndNoOther()
    {
        var (host, all, parent, child, other, ball) = Scene();
        using (host)
        {
            var timeline = new PoseTimeline(all, ball);
            parent.LocalPosition = new Vector3(1f, 0f, 0f);   // the child moves with it, but its own pose stays
            other.LocalScale = other.LocalScale;              // set to what it was
            timeline.Capture(0.1f);
            other.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
            other.LocalRotation = Quaternion.Identity;        // and back within the frame
            child.ShowPose(new TransformPose(new Vector3(0f, 2f, 0f), Quaternion.Identity, Vector3.One, 0));
            timeline.Capture(0.1f);
            timeline.Capture(0.1f);

            Assert.Equal(["parent"], Changed(timeline, 0));
            Assert.Equal(["child"], Changed(timeline, 1));
            Assert.Empty(Changed(timeline, 2));
            Assert.Equal(new Vector3(0f, 2f, 0f), timeline.Frames[1].Poses[0].LocalPosition);

            // The next shot's timeline takes over the same transforms once the last is put away (at
            // the turn): it starts from the pose as it is then and records from there.
            timeline.Dispose();
            other.LocalPosition = new Vector3(0f, 0f, 2f);
            var next = new PoseTimeline(all, ball, timeline);
            Assert.Empty(timeline.Frames);
            Assert.Equal(new Vector3(1f, 0f, 0f), next.Base[0].LocalPosition);
            other.LocalPosition = new Vector3(0f, 0f, 3f);
            next.Capture(0.1f);
            Assert.Equal(["other"], Changed(next, 0));

            // As many transforms, one of them another: the arrays are refilled, the one gone is no longer watched.
            var fresh = host.Build(() => new GameObject("fresh").Transform);
            next.Dispose();
            var swapped = new PoseTimeline([parent, child, fresh, ball], ball, next);
            other.LocalPosition = Vector3.Zero;
            fresh.LocalPosition = new Vector3(0f, 0f, 1f);
            swapped.Capture(0.1f);
            Assert.Equal(["fresh"], Changed(swapped, 0));
            Assert.Equal("fresh", swapped.Transforms[2].Name);

            // Fewer transforms: fresh arrays, and the old timeline still lets go.
            swapped.Dispose();
            var third = new PoseTimeline(all.Take(3), ball, swapped);
            parent.LocalPosition = Vector3.Zero;
            ball.LocalPosition = new Vector3(0f, 1f, 0f);    // no longer watched
            third.Capture(0.1f);
            Assert.Equal(["parent"], Changed(third, 0));
            Assert.Equal(3, third.Transforms.Count);
        }
    }
}
