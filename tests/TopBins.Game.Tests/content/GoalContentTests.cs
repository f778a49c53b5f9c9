/*
 * Builds one goal for each test and checks its measures, tags and materials. In its coordinates x
 * runs across the mouth with 0 in the middle, y goes up from the ground, and z goes from the goal
 * line at 0 to the back net at 2. Sizes are taken from world bounds, so parent transforms are
 * included. The frame and the net are also looked up by name or tag, which must lead to the same
 * objects that GoalObjects holds.
 */
using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Tests.Content;

public sealed class GoalContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GoalObjects _goal;

    public GoalContentTests() => _goal = _host.Build(() => GoalContent.Build());

    public void Dispose() => _host.Dispose();

    private static Bounds BoundsOf(GameObject go) => go.GetComponent<MeshRenderer>()!.Bounds;

    [Fact]
    public void TheFrameIsFoundByNameAndTaggedAsObstacleWithItsInnerFacesOnTheGoalMouth()
    {
        foreach (var name in new[] { ObjectNames.PoleLeft, ObjectNames.PoleRight, ObjectNames.PoleTop })
        {
            var found = GameObject.Find(name);
            Assert.NotNull(found);
            Assert.Equal(Tags.Obstacle, found!.Tag);
        }
        Assert.Same(_goal.PoleLeft, GameObject.Find(ObjectNames.PoleLeft));

        const float tolerance = 0.002f;
        Bounds left = BoundsOf(_goal.PoleLeft), right = BoundsOf(_goal.PoleRight), bar = BoundsOf(_goal.PoleTop);
        // The posts are measured at their inner faces, which leaves a mouth of 2 × 3.66 = 7.32.
        // The bar is measured at its centre, so with a thickness of 0.12 its underside lies near
        // 2.38.
        Assert.InRange(left.Max.X, -3.66f - tolerance, -3.66f + tolerance);
        Assert.InRange(right.Min.X, 3.66f - tolerance, 3.66f + tolerance);
        Assert.InRange(left.Size.X, 0.12f - tolerance, 0.12f + tolerance);
        Assert.InRange(left.Min.Y, -tolerance, tolerance);
        Assert.InRange(bar.Center.Y, 2.44f - tolerance, 2.44f + tolerance);
        Assert.InRange(bar.Size.Y, 0.12f - tolerance, 0.12f + tolerance);
        // The bar spans the posts, outer face to outer face.
        Assert.True(bar.Min.X <= left.Min.X + tolerance && bar.Max.X >= right.Max.X - tolerance);
        // All three stand on the goal line.
        foreach (var part in _goal.Frame) Assert.InRange(BoundsOf(part).Center.Z, -tolerance, tolerance);
    }

    [Fact]
    public void TheNetPanelsAreTaggedNetAndCloseTheGoalBehindTheFrame()
    {
        var tagged = GameObject.FindGameObjectsWithTag(Tags.Net);
        foreach (var panel in _goal.NetPanels)
        {
            Assert.Contains(panel, tagged);
            Assert.Same(_goal.NetMaterial, panel.GetComponent<MeshRenderer>()!.SharedMaterial);
        }
        Assert.True(_goal.NetMaterial.IsTransparent);
        Bounds back = BoundsOf(_goal.NetBack), top = BoundsOf(_goal.NetTop);
        Assert.InRange(back.Center.Z, 1.99f, 2.01f);
        Assert.True(back.Min.X <= -3.66f && back.Max.X >= 3.66f && back.Max.Y >= 2.4f);
        // The top panel has to run from the goal line to the back net, or there would be a gap
        // above the goal.
        Assert.True(top.Min.Z <= 0.01f && top.Max.Z >= 1.99f);
        Assert.True(BoundsOf(_goal.NetLeft).Max.X <= -3.66f && BoundsOf(_goal.NetRight).Min.X >= 3.66f);
    }

    [Fact]
    public void TheTopCornerIsNotInsideTheTopStrip()
    {
        // The point lies 0.36 inside the right post and 0.5 behind the line. Only the corner's box
        // may hold it, so the top strip has to end before it.
        var corner = new Vector3(3.3f, 2.2f, 0.5f);
        Assert.False(_goal.Areas.Top.Bounds.Contains(corner));
        Assert.True(_goal.Areas.CornerRight.Bounds.Contains(corner));
    }

    [Fact]
    public void AreasAndHighlightsAreHiddenAndEachHighlightHasItsOwnTransparentMaterial()
    {
        foreach (var r in _goal.Areas.All.Concat(_goal.Highlights.All)) Assert.False(r.IsVisible);
        var materials = _goal.Highlights.All.Select(r => r.SharedMaterial!).ToList();
        // With a material of its own, one highlight can change colour without the others
        // following. An alpha strictly between 0 and 1 keeps it visible but see-through once
        // shown.
        Assert.Equal(5, materials.Distinct().Count());
        Assert.All(materials, m => Assert.True(m.IsTransparent && m.Color.A is > 0f and < 1f));
        // Each highlight covers its area in the goal plane.
        for (int i = 0; i < 5; i++)
        {
            // Areas and highlights are paired by position, so both All sequences must keep the
            // same order.
            Bounds area = _goal.Areas.All.ElementAt(i).Bounds, glow = _goal.Highlights.All.ElementAt(i).Bounds;
            Assert.InRange(glow.Center.X, area.Center.X - 0.01f, area.Center.X + 0.01f);
            Assert.InRange(glow.Size.Y, area.Size.Y - 0.01f, area.Size.Y + 0.01f);
        }
    }

    [Fact]
    public void TheMarkersBoundTheGoalMouth()
    {
        var m = _goal.Markers;
        // The markers sit slightly inside the frame, at 3.6 against posts at 3.66 and at 2.4
        // against a bar centred on 2.44.
        Assert.Equal(-3.6f, m.Left.Position.X, 3);
        Assert.Equal(3.6f, m.Right.Position.X, 3);
        Assert.Equal(2.4f, m.Up.Position.Y, 3);
        Assert.Equal(0f, m.Down.Position.Z, 3);
        Assert.Equal(2f, m.Back.Position.Z, 3);
    }
}
