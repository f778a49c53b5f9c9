/*
 * Checks the content that fills a scene around the figures: hit markers, shop kit materials, the
 * ball with its trail and shadow, the pitch and the ball's texture. Registered content is loaded
 * by name from Resources, while the ball and the pitch are built on a headless host and measured
 * through their world bounds. Registration goes into static resources, so tests that load by name
 * call RegisterAll themselves.
 */
using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Tests.Content;

public sealed class SceneContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheHitMarkerTemplatesExistAndBuildTransparentPictures()
    {
        GameContent.RegisterAll();
        GameContent.RegisterAll(); // a second boot registers the same things again
        foreach (var name in new[] { TemplateNames.CenterNormal, TemplateNames.CenterCritical })
        {
            var template = Resources.Load<Template>(name);
            Assert.NotNull(template);
            var made = GameObject.Instantiate(template!, new Vector3(1f, 2f, 0.5f), Quaternion.Identity);
            var renderer = made.GetComponentInChildren<MeshRenderer>();
            Assert.NotNull(renderer);
            Assert.True(renderer!.IsVisible && renderer.SharedMaterial!.IsTransparent);
            Assert.NotNull(renderer.SharedMaterial.MainTexture);
            // The template was placed at x = 1, so this shows that its picture follows the given
            // position and is centred on it.
            Assert.InRange(renderer.Bounds.Center.X, 0.99f, 1.01f);
        }
    }

    [Fact]
    public void TheShopKitMaterialsAreRegisteredUnderTheirCountryNames()
    {
        GameContent.RegisterAll();
        var rusia = Resources.Load<Material>("Paises/Rusia/cuerpo");
        Assert.NotNull(rusia);
        // Same compares references, so BodyKitTextures.For has to return one texture object for a
        // country on every call.
        Assert.Same(BodyKitTextures.For(Country.Russia), rusia!.MainTexture);
        // Counts the kits whose name leads to a material, so a kit without one lowers the count
        // and a newly added kit calls for a new number here.
        Assert.Equal(11, ShopKits.All.Count(k => Resources.Load<Material>("Paises/" + k.name + "/cuerpo") != null));
    }

    [Fact]
    public void TheBallHasItsTrailAndAShadowDiscOnTheGround()
    {
        // A height of 0.16 is half the ball's width of 0.32, so the ball just touches the ground.
        var ball = _host.Build(() => BallContent.Build(new Vector3(1f, 0.16f, -20f)));
        Assert.Equal(Tags.Ball, ball.Ball.Tag);
        Assert.InRange(ball.Renderer.Bounds.Size.X, 0.319f, 0.321f);
        Assert.Same(ball.Trail, ball.Ball.GetComponent<TrailRenderer>());
        Assert.Equal(0.25f, ball.Trail.StartWidth);
        // The trail narrows to nothing and fades out, so it has no hard edge at its end.
        Assert.Equal(0f, ball.Trail.EndWidth);
        Assert.Equal(0f, ball.Trail.EndColor.A);
        Assert.NotSame(ball.Ball, ball.Shadow);
        // The shadow takes x and z from the ball but keeps its own height of 0.015, just above the
        // grass.
        Assert.Equal(new Vector3(1f, 0.015f, -20f), ball.Shadow.Transform.Position);
        Assert.InRange(ball.ShadowRenderer.Bounds.Size.X, 0.35f, 0.37f);
        Assert.True(ball.ShadowRenderer.SharedMaterial!.IsTransparent);
    }

    [Fact]
    public void ThePitchLiesUnderTheGoalEndWithItsMarkingsJustAboveTheGrass()
    {
        var pitch = _host.Build(() => PitchContent.Build());
        Bounds grass = pitch.GrassRenderer.Bounds;
        Assert.Equal(0f, grass.Max.Y, 4);
        Assert.True(grass.Contains(new Vector3(0, 0, -55f)) && grass.Contains(new Vector3(30f, 0, 12f)));
        Bounds lines = pitch.Markings.GetComponent<MeshRenderer>()!.Bounds;
        // The lines must lie above the grass, whose top is at 0, as surfaces at the same depth
        // would flicker.
        Assert.InRange(lines.Min.Y, 0.001f, 0.03f);
        Assert.InRange(lines.Min.X, -34.2f, -33.9f);
        // The goal line is centred near z = 0, so only part of its width reaches past it.
        Assert.True(lines.Max.Z > 0f && lines.Max.Z < 0.1f);
        // The boards and the stands close the view behind the goal.
        foreach (var r in pitch.Stands.GetComponentsInChildren<MeshRenderer>().Concat(pitch.Hoardings.GetComponentsInChildren<MeshRenderer>()))
            Assert.True(r.Bounds.Max.Z > 3f);
    }

    [Fact]
    public void TheBallTextureReadsAsDarkPanelsOnWhite()
    {
        var t = ContentTextures.Ball;
        int dark = 0, light = 0;
        // Each pixel takes four entries and only the first channel is read, which is enough to
        // tell dark from white. Values from 60 to 200 count as neither, so the two shares need not
        // add up to 1.
        for (int i = 0; i < t.Pixels.Length; i += 4)
        {
            if (t.Pixels[i] < 60) dark++;
            else if (t.Pixels[i] > 200) light++;
        }
        float total = t.Width * t.Height;
        Assert.InRange(dark / total, 0.15f, 0.45f);
        Assert.InRange(light / total, 0.4f, 0.85f);
    }
}
