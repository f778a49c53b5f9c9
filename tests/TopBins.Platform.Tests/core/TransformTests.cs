/*
 * Checks how a Transform turns local placement into world placement and back, and what changes
 * when an object gets a new parent. Positions go through Near, because rotations leave small
 * rounding errors that exact equality would reject. The expected numbers follow from turns about
 * the y axis, where 90 degrees carries local +z to world +x. The last test covers the active
 * state, which a child also takes from its parents.
 */
using System.Numerics;

namespace TopBins.Platform.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares the length of the difference, so the tolerance covers all three axes together and
    /// not each one alone.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPlacementFollowsTheParentChain()
    {
        using var host = new HeadlessHost();
        var pivot = new GameObject("pivot");
        var ball = new GameObject("ball", pivot.Transform);
        pivot.Transform.Position = new Vector3(0, 0, 5);
        pivot.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        ball.Transform.LocalPosition = new Vector3(0, 1, 2);
        // The pivot faces +x, so the ball's local forward 2 m lands 2 m along +x.
        Near(new Vector3(2, 1, 5), ball.Transform.Position);
        Near(Vector3.UnitX, ball.Transform.Forward);

        // Setting the world position solves for the local one. The origin lies 5 m behind the
        // pivot along world z, and with the pivot turned 90 degrees that direction is its local
        // +x, which gives (5, 0, 0).
        ball.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(5, 0, 0), ball.Transform.LocalPosition);
        Near(new Vector3(0, 0, 0), pivot.Transform.TransformPoint(ball.Transform.LocalPosition));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsTheWorldPlacementOrTheLocalValues(bool keepWorld)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(3, 0, 0);
        parent.Transform.LocalRotation = Rotation.Euler(0, 180, 0);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);

        // With false the local values stay and the world placement moves: (1, 2, 3) turned by 180
        // degrees about y is (-1, 2, -3), and adding the parent's (3, 0, 0) gives (2, 2, -3).
        child.Transform.SetParent(parent.Transform, keepWorld);
        if (keepWorld) Near(new Vector3(1, 2, 3), child.Transform.Position);
        else
        {
            Near(new Vector3(1, 2, 3), child.Transform.LocalPosition);
            Near(new Vector3(2, 2, -3), child.Transform.Position);
        }
        Assert.Same(child.Transform, parent.Transform.GetChild(0));
        Assert.Same(child.Transform, parent.Transform.Find("c"));
        // The child already hangs under this parent, so the reverse link would close a loop in the
        // hierarchy; it is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void ParentingUnderAnInactiveParentDeactivatesInTheHierarchy()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        // The child's own flag is untouched by the parent's state. Only the combined state
        // changes, so reactivating the parent is enough to bring the child back.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }
}
