/*
 * Checks where a wall of defenders stands for a given ball position, how many defenders it takes,
 * when they are shown and how the camera view fades them. Tests build the wall with CreateWall
 * inside the headless host, then drive it through setWall or through the turns of a pitch fixture.
 * Defenders move between two lists, _bodies for those standing and _bodiesEditor for the pool, and
 * AssertPartition checks that together they still hold the same eight. xUnit makes a new instance
 * for each case, so no wall or host carries over.
 */
using System.Numerics;
using TopBins.Game.Tests.Match;
using TopBins.Platform;

namespace TopBins.Game.Tests.Pitch;

public sealed class WallTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);

    public void Dispose() => _host.Dispose();

    /// <summary>A wall with a pool of eight defenders and posts at x = ±3.66 on the goal line.</summary>
    private static Wall CreateWall()
    {
        var wall = new GameObject(ObjectNames.Wall).AddComponent<Wall>();
        wall._poleLeft = new GameObject(ObjectNames.PoleLeft).Transform;
        wall._poleLeft.Position = new Vector3(-3.66f, 1.22f, 0f);
        wall._poleRight = new GameObject(ObjectNames.PoleRight).Transform;
        wall._poleRight.Position = new Vector3(3.66f, 1.22f, 0f);
        for (int i = 0; i < 8; i++) wall._bodiesEditor.Add(new GameObject("defender" + i) { Tag = Tags.Wall });
        return wall;
    }

    private static void AssertPartition(Wall wall)
    {
        var all = wall._bodies.Concat(wall._bodiesEditor).ToArray();
        // Both counts are needed: a total of eight would miss one defender lost while another is
        // listed twice, and eight distinct ones would miss an extra duplicate.
        Assert.Equal(8, all.Distinct().Count());
        Assert.Equal(8, all.Length);
        Assert.All(wall._bodies, b => Assert.True(b.ActiveSelf));
        Assert.All(wall._bodiesEditor, b => Assert.False(b.ActiveSelf));
    }

    /// <summary>
    /// The first x is where the line from ball to near post has gone 11 m in z, moved half a metre
    /// against the row's step. From (-5, -20) to the post at -3.66: -5 + 1.34 × 11 / 20 = -4.263,
    /// less 0.5 gives -4.763, and the other four follow toward +x.
    /// </summary>
    [Theory]
    [InlineData(-5f, -20f, 5, -4.763f, 0.5f)]
    [InlineData(5f, -20f, 5, 4.763f, -0.5f)]
    [InlineData(0f, -20f, 6, 1.513f, 0.5f)] // straight on: the right post, the row toward +x
    [InlineData(-15f, -12f, 2, -5.105f, 0.5f)]
    public void TheWallStandsElevenMetresOnTowardTheNearPost(float bx, float bz, int players, float firstX, float step)
    {
        var wall = _host.Build(CreateWall);
        Assert.All(wall._bodiesEditor, b => Assert.False(b.ActiveSelf));
        wall.IsWall = true;

        wall.setWall(new Vector3(bx, 0.16f, bz));

        Assert.Equal(players, wall._bodies.Count);
        for (int i = 0; i < players; i++)
        {
            Vector3 p = wall._bodies[i].Transform.Position;
            Assert.Equal(firstX + step * i, p.X, 3);
            Assert.Equal(0f, p.Y);
            Assert.Equal(bz + 11f, p.Z, 4);
        }
        AssertPartition(wall);

        // A new placement first hands the standing players back to the pool.
        wall.setWall(new Vector3(-bx, 0.16f, bz));
        // Mirroring the ball only flips the sign of the angle, so the count must stay the same.
        Assert.Equal(players, wall._bodies.Count);
        AssertPartition(wall);
    }

    /// <summary>
    /// The sign of the angle is ignored, and each 10° step takes one player off, from six below 10°
    /// down to two at 40° and beyond. An exact boundary belongs to the wider band: 19.999° gives
    /// five, 20° gives four.
    /// </summary>
    [Theory]
    [InlineData(0f, 6)]
    [InlineData(9.999f, 6)]
    [InlineData(10f, 5)]
    [InlineData(-10f, 5)]
    [InlineData(19.999f, 5)]
    [InlineData(20f, 4)]
    [InlineData(30f, 3)]
    [InlineData(-39.999f, 3)]
    [InlineData(40f, 2)]
    [InlineData(-75f, 2)]
    public void TheWallShrinksAsTheAngleWidensAndBoundariesFallToTheSmallerWall(float angle, int players) =>
        Assert.Equal(players, Wall.PlayersFor(angle));

    [Fact]
    public void WithoutAWallPlacingOnlyHidesAndTheSwitchShowsThePoolToo()
    {
        var wall = _host.Build(CreateWall);
        wall.IsWall = true;
        wall.setWall(new Vector3(-5f, 0.16f, -20f));
        // Copied to arrays because the lists are live: comparing a list with itself later would
        // pass even if setWall had moved defenders.
        var standing = wall._bodies.ToArray();
        var pooled = wall._bodiesEditor.ToArray();

        wall.IsWall = false;
        wall.setWall(new Vector3(0f, 0.16f, -20f));
        Assert.Equal(standing, wall._bodies);
        Assert.Equal(pooled, wall._bodiesEditor);
        Assert.All(standing.Concat(pooled), b => Assert.False(b.ActiveSelf));

        wall.OnToggle_Wall(true);
        Assert.All(standing.Concat(pooled), b => Assert.True(b.ActiveSelf));
        // Showing the defenders through the toggle must not turn on wall placement.
        Assert.False(wall.IsWall);
    }

    [Fact]
    public void WithTheWallKickOnEveryNewTurnPlacesTheWallForTheNewBall()
    {
        Prefs.DeleteAll();
        Wall wall = null!;
        var f = _host.Build(() =>
        {
            wall = CreateWall();
            return PitchFixture.Create(PitchParts.Level);
        });
        _host.StepFrames(2);

        // 5 m left of centre, 20 m out: 14° off straight, so five players, 11 m on at z = -9.
        f.NewTurnAt(-5f, -20f);
        // Setting the switch places the wall at once for the current ball, with no Reset in
        // between.
        f.Demo!.IsWallKick = true;
        Assert.Equal(5, wall._bodies.Count);
        Assert.All(wall._bodies, b => Assert.Equal(-9f, b.Transform.Position.Z, 3));

        // The next turn, 15 m left and 12 m out: 51° off, so two players, at z = -1.
        f.NewTurnAt(-15f, -12f);
        f.Demo.Reset(false);
        Assert.Equal(2, wall._bodies.Count);
        Assert.All(wall._bodies, b => Assert.Equal(-1f, b.Transform.Position.Z, 3));
        AssertPartition(wall);

        f.Demo.IsWallKick = false;
        f.Demo.Reset(true);
        Assert.All(wall._bodies.Concat(wall._bodiesEditor), b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void TheBackViewMakesKeeperNetAndWallSeeThrough()
    {
        var (switcher, wall, materials) = _host.Build(() =>
        {
            var w = CreateWall();
            var body = new GameObject("body").AddComponent<MeshRenderer>();
            body.SharedMaterials = new[] { new Material(Shader.Diffuse), new Material(Shader.Diffuse), new Material(Shader.Diffuse) };
            w._renderers = new Renderer[] { body };
            var s = new GameObject("SwitchCamera").AddComponent<SwitchCamera>();
            s._cameraFront = new GameObject("front");
            s._cameraBack = new GameObject("back");
            var m = new[] { new Material(Shader.Diffuse), new Material(Shader.Diffuse), new Material(Shader.Diffuse), new Material(Shader.Diffuse) };
            (s._matGK1, s._matGK2, s._matGK3, s._matNetGoal) = (m[0], m[1], m[2], m[3]);
            return (s, w, m);
        });
        var wallMaterials = wall._renderers[0].Materials;

        // The back view comes first so that the front pass has something to undo: alpha must
        // return from 0.4 to 1 and the swapped shaders to diffuse.
        foreach (bool front in new[] { false, true })
        {
            switcher.IsFront = front;
            float alpha = front ? 1f : 0.4f;
            string shader = front ? ResourcePaths.DiffuseShader : ResourcePaths.TransparentDiffuseShader;
            Assert.Equal(front, switcher._cameraFront!.ActiveSelf);
            Assert.Equal(!front, switcher._cameraBack!.ActiveSelf);
            Assert.All(materials.Concat(wallMaterials), m => Assert.Equal(alpha, m.Color.A, 5));
            Assert.Equal(shader, materials[2].Shader.Name);
            Assert.Equal(shader, wallMaterials[2].Shader.Name);
            // The first keeper material fades in alpha like the rest but keeps its diffuse shader
            // in both views.
            Assert.Equal(ResourcePaths.DiffuseShader, materials[0].Shader.Name);
        }
    }
}
