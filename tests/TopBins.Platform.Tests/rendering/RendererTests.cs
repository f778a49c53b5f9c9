/*
 * Checks renderers and what they depend on: world bounds, materials and shaders, the list of live
 * renderers, trails, the shadow disc and the main light. Each test that needs scene objects opens
 * a headless host and creates them through host.Build, with MakeBox as the shortcut for a box.
 * Bounds and materials are read straight after a change, while trails, shadows and destruction
 * need a host step to take effect. Renderer.All, Light.Main and Log are static, so tests rely on a
 * fresh engine or clear the log first.
 */
using System.Numerics;

namespace TopBins.Platform.Tests.Rendering;

public sealed class RendererTests
{
    private static MeshRenderer MakeBox(HeadlessHost host, string name, Material material) =>
        host.Build(() => new GameObject(name).AddComponent<MeshRenderer>().Set(Mesh.Box(), material));

    [Fact]
    public void WorldBoundsFollowPositionRotationScaleAndParent()
    {
        using var host = new HeadlessHost();
        var renderer = MakeBox(host, "box", new Material());
        renderer.Transform.Position = new Vector3(3, 1, 0);
        renderer.Transform.LocalScale = new Vector3(2, 1, 4);
        // No step runs between the change and the read, so the bounds must follow the transform on
        // demand.
        Assert.Equal(new Vector3(3, 1, 0), renderer.Bounds.Center);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 4), renderer.Bounds.Size) < 1e-4f);

        // A quarter turn swaps the x and z extents.
        renderer.Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.True(Vector3.Distance(new Vector3(4, 1, 2), renderer.Bounds.Size) < 1e-4f, renderer.Bounds.ToString());

        var parent = host.Build(() => new GameObject("parent"));
        parent.Transform.Position = new Vector3(0, 10, 0);
        // With false the box keeps its local position (3, 1, 0), so the parent's height of 10
        // lifts its centre to y = 11.
        renderer.Transform.SetParent(parent.Transform, false);
        Assert.True(Vector3.Distance(new Vector3(3, 11, 0), renderer.Bounds.Center) < 1e-4f);
    }

    [Fact]
    public void ARenderersOwnMaterialLeavesOthersSharingItAlone()
    {
        using var host = new HeadlessHost();
        var shared = new Material { Color = Color.White };
        var a = MakeBox(host, "a", shared);
        var b = MakeBox(host, "b", shared);

        // Reading Material gives this renderer a copy of its own, which SharedMaterial returns
        // from then on; b and the shared object keep white.
        a.Material!.Color = Color.Red;
        Assert.Equal(Color.Red, a.SharedMaterial!.Color);
        Assert.Equal(Color.White, b.SharedMaterial!.Color);
        Assert.Equal(Color.White, shared.Color);
        // Later reads must return the same copy, or a colour set through one read would be lost at
        // the next.
        Assert.Same(a.Material, a.Material);

        // Changing the shared material reaches everyone still using it.
        b.SharedMaterial!.Color = Color.Blue;
        Assert.Equal(Color.Blue, shared.Color);
    }

    [Theory]
    [InlineData("Diffuse", false, 2000)]
    [InlineData("Transparent/Diffuse", true, 3000)]
    public void ShadersByNameSetTransparencyAndQueue(string name, bool transparent, int queue)
    {
        // Cleared first so that the check for an empty log sees only what this test causes.
        Log.Clear();
        var shader = Shader.Find(name);
        Assert.NotNull(shader);
        var material = new Material(shader);
        Assert.Equal(transparent, material.IsTransparent);
        Assert.Equal(queue, material.RenderQueue);
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void UnknownShaderIsNullSilentlyAndAMaterialKeepsItsOwn()
    {
        Log.Clear();
        Assert.Null(Shader.Find("Legacy Shaders/Bumped"));
        Assert.Null(Shader.Find(null));
        // The initializer runs after the constructor and assigns null, since no shader is called
        // nope; the setter must ignore it and keep the transparent shader. The exclamation mark
        // only quiets the compiler.
        var material = new Material(Shader.TransparentDiffuse) { Shader = Shader.Find("nope")! };
        Assert.Same(Shader.TransparentDiffuse, material.Shader);
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void RegistryListsRenderersUntilDestroyedAndForgetsThemWithTheEngine()
    {
        using (var host = new HeadlessHost())
        {
            var kept = MakeBox(host, "kept", new Material());
            var gone = MakeBox(host, "gone", new Material());
            Assert.Contains(kept, Renderer.All);
            Assert.Contains(gone, Renderer.All);
            GameObject.Destroy(gone.GameObject);
            // The destroyed object leaves the list by the end of this step.
            host.Step();
            Assert.DoesNotContain(gone, Renderer.All);
            Assert.Contains(kept, Renderer.All);
            kept.Enabled = false;
            Assert.False(kept.IsVisible);
        }
        using var fresh = new HeadlessHost();
        // The kept renderer was never destroyed, so only the disposal of its host can have emptied
        // the list.
        Assert.Empty(Renderer.All);
    }

    [Fact]
    public void TrailRecordsWhileMovingExpiresAfterItsTimeAndHidesAtZero()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var trail = host.Build(() => new GameObject("ball").AddComponent<TrailRenderer>(t => { t.Time = 0.5f; t.MinVertexDistance = 0.05f; }));
        // Each 0.1 s frame moves the ball 1 m, well over the minimum distance of 0.05, so four
        // frames leave four points at x = 0 to 3.
        for (int i = 0; i < 4; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }
        Assert.Equal(4, trail.Points.Count);
        Assert.Equal(new Vector3(3, 0, 0), trail.Points[^1].Position);
        Assert.True(trail.IsShown);
        Assert.True(trail.Bounds.Contains(new Vector3(0, 0, 0)) && trail.Bounds.Contains(new Vector3(3, 0, 0)));

        // Standing still adds nothing; after the trail's time the old points are gone.
        host.StepFrames(5);
        // After five more frames the four points would be about 0.8, 0.7, 0.6 and 0.5 s old
        // against a trail time of 0.5 s; one point is left.
        Assert.Single(trail.Points);

        trail.Transform.Position = new Vector3(5, 0, 0);
        host.Step();
        // A time of 0 empties the trail at once, without waiting for a step, and later movement
        // adds nothing.
        trail.Time = 0f;
        Assert.Empty(trail.Points);
        Assert.False(trail.IsShown);
        trail.Transform.Position = new Vector3(7, 0, 0);
        host.Step();
        Assert.Empty(trail.Points);
    }

    [Fact]
    public void ShadowDiscLiesUnderItsTargetAndFadesAsItRises()
    {
        using var host = new HeadlessHost();
        var ball = host.Build(() => new GameObject("ball"));
        var shadow = host.Build(() => new GameObject("shadow").AddComponent<ShadowDisc>(s => { s.Target = ball.Transform; s.FadeHeight = 2f; }));
        ball.Transform.Position = new Vector3(1, 0.11f, 2);
        host.Step();
        // The disc copies the target's x and z but stays just above the ground at y = 0.01,
        // whatever the ball's height.
        Assert.True(Vector3.Distance(new Vector3(1, 0.01f, 2), shadow.Transform.Position) < 1e-5f);
        // The material is fetched once and read after each step, so the fade has to change this
        // same object.
        var material = shadow.Renderer!.SharedMaterial!;
        Assert.True(material.IsTransparent);
        float low = material.Color.A;
        ball.Transform.Position = new Vector3(1, 1.01f, 2);
        host.Step();
        Assert.True(material.Color.A < low && material.Color.A > 0f);
        // Height 5 lies beyond the fade height of 2, so alpha must be exactly 0 and not negative.
        ball.Transform.Position = new Vector3(1, 5f, 2);
        host.Step();
        Assert.Equal(0f, material.Color.A);
    }

    [Fact]
    public void LightShinesAlongItsForwardAxis()
    {
        using var host = new HeadlessHost();
        Assert.Null(Light.Main);
        var light = host.Build(() => new GameObject("sun").AddComponent<Light>());
        // A pitch of 90 degrees turns the forward axis from +z to straight down.
        light.Transform.EulerAngles = new Vector3(90, 0, 0);
        Assert.Same(light, Light.Main);
        Assert.True(Vector3.Distance(-Vector3.UnitY, light.Direction) < 1e-5f);
    }
}
