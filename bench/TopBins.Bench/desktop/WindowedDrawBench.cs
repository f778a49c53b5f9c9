/*
 * Draws one scene in one window by two routes and compares their frame times. Run opens the
 * windowed host, fills it through BuildScene and hooks PaintInterface in as the overlay. BareLoop
 * then takes the finished scene and the host's GPU resources and prepares its own draw list. The
 * routes alternate in blocks, and medians are compared at the end. BareLoop borrows meshes and the
 * sprite texture from the host, so it must be built after the scene and disposed before the host.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TopBins.Platform;
using TopBins.Platform.Desktop;
using Material = TopBins.Platform.Material;
using Mesh = TopBins.Platform.Mesh;
using PColor = TopBins.Platform.Color;
using Shader = TopBins.Platform.Shader;

namespace TopBins.Bench.Desktop;

/// <summary>
/// Frame time of the windowed host drawing 200 renderers and 20 interface elements, against a bare
/// Raylib loop drawing the same meshes in the same places with the same shader, in one window and
/// one run (blocks alternate so drift hits both). Needs a display; re-runs itself under Xvfb when
/// there is none.
/// </summary>
public static class WindowedDrawBench
{
    private const int Width = 1280, Height = 720;
    private const int Blocks = 6, FramesPerBlock = 60, WarmUp = 30;

    [Benchmark("desktop-draw")]
    public static void Run(BenchReport report)
    {
        // On false there is nothing to measure in this process, so the method returns without
        // opening a window.
        if (!VirtualScreen.EnsureDisplay("desktop-draw", report)) return;
        // VSync is off because waiting for the screen's refresh would hide the difference between
        // the two routes.
        var host = new WindowedHost(new WindowedHostOptions { Width = Width, Height = Height, VSync = false });
        if (!host.IsOpen)
        {
            report.Line("skipped: no window could be opened");
            host.Dispose();
            return;
        }
        var sprite = new Sprite("bench", MakeTexture());
        var scene = BuildScene(host);
        host.Renderer!.PaintOverlay = p => PaintInterface(p, sprite);
        // The constructor reads the main camera, the main light and each transform once, so
        // changes made to the scene afterwards would appear only in the host's picture.
        var bare = new BareLoop(scene, host.Renderer.Resources, sprite);

        var engineTimes = new List<double>();
        var bareTimes = new List<double>();
        for (int i = 0; i < WarmUp; i++) { host.RunFrame(); bare.Frame(); }
        // Six blocks of 60 frames give 360 samples for each route.
        for (int block = 0; block < Blocks; block++)
        {
            for (int i = 0; i < FramesPerBlock; i++) engineTimes.Add(BenchReport.Time(() => host.RunFrame()));
            for (int i = 0; i < FramesPerBlock; i++) bareTimes.Add(BenchReport.Time(bare.Frame));
        }
        int draws = host.Renderer.DrawCalls;
        // The bare loop's resources go while the window (and its GL context) is still open.
        bare.Dispose();
        host.Dispose();

        double engine = BenchReport.Median(engineTimes) * 1000, raw = BenchReport.Median(bareTimes) * 1000;
        report.Line($"{Width}x{Height}, {scene.Count} renderers ({draws} draws), 20 interface elements, {engineTimes.Count} frames each");
        report.Line($"windowed host: median {engine:0.000} ms, p90 {BenchReport.Percentile(engineTimes, 90) * 1000:0.000} ms");
        report.Line($"bare Raylib:   median {raw:0.000} ms, p90 {BenchReport.Percentile(bareTimes, 90) * 1000:0.000} ms");
        report.Line($"ratio {engine / raw:0.00} (goal at most 1.3)");
    }

    private static Texture MakeTexture()
    {
        var t = new Texture("bench", 64, 64);
        // Squares of 8 pixels, eight to a side: pixel (9, 3) gives 1 + 0, which is odd, so it gets
        // the coloured tone, while (9, 9) gives 2 and is white.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                t.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? PColor.White : new PColor(0.9f, 0.3f, 0.2f));
        t.WrapMode = TextureWrapMode.Clamp;
        return t;
    }

    /// <summary>A camera, a sun, a ground and 199 objects on a grid; every tenth is see-through.</summary>
    private static List<MeshRenderer> BuildScene(WindowedHost host) => host.Build(() =>
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0f, 7f, -20f);
        camera.Transform.EulerAngles = new Vector3(18f, 0f, 0f);
        camera.AddComponent<Camera>();
        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, 30f, 0f);

        var renderers = new List<MeshRenderer>();
        var ground = new GameObject("Ground").AddComponent<MeshRenderer>().Set(Mesh.Plane(200f, 200f), new Material { Color = new PColor(0.2f, 0.55f, 0.2f) });
        renderers.Add(ground);
        Mesh[] meshes = { Mesh.Box(), Mesh.Sphere(), Mesh.Cylinder(0.4f, 1.2f), Mesh.Capsule(0.35f, 1.4f) };
        for (int i = 0; i < 199; i++)
        {
            // Rows of twenty: object 198 stands in column 18 of row 9. Subtracting 9.5 centres the
            // columns, so x runs from -14.25 to 14.25.
            int col = i % 20, row = i / 20;
            var obj = new GameObject("Object " + i);
            obj.Transform.Position = new Vector3((col - 9.5f) * 1.5f, 0.7f, row * 2.2f);
            obj.Transform.EulerAngles = new Vector3(0f, i * 17f, 0f);
            // True for 0, 10, up to 190, so 20 of the 199 objects are see-through. With four
            // meshes in rotation, these indices pick only boxes and cylinders.
            bool glass = i % 10 == 0;
            // Each object gets a material of its own. The remainders run from 0 to 69, which keeps
            // each colour channel between 0.3 and 0.99.
            var material = new Material(glass ? Shader.TransparentDiffuse : Shader.Diffuse)
            {
                Color = new PColor(0.3f + (i * 37 % 70) / 100f, 0.3f + (i * 53 % 70) / 100f, 0.3f + (i * 71 % 70) / 100f, glass ? 0.5f : 1f),
            };
            renderers.Add(obj.AddComponent<MeshRenderer>().Set(meshes[i % meshes.Length], material));
        }
        return renderers;
    });

    /// <summary>Twenty elements: twelve panels, four texts and four pictures.</summary>
    private static void PaintInterface(ICanvasPainter p, Sprite sprite)
    {
        // These rectangles count y from the bottom edge, while Raylib counts from the top.
        // BareLoop converts by hand: a panel at 620 with height 80 begins 720 - 620 - 80 = 20
        // pixels from the top. A change here needs the same change in BareLoop.Frame.
        for (int i = 0; i < 12; i++) p.FillRect(new Rect(20 + i * 100, 620, 90, 80), new PColor(0.1f, 0.1f, 0.2f, 0.7f));
        for (int i = 0; i < 4; i++) p.DrawText("Score 1234", new Rect(20 + i * 300, 20, 280, 50), 28f, PColor.White, TextAlignment.MiddleCenter);
        for (int i = 0; i < 4; i++) p.DrawSprite(new Rect(40 + i * 300, 90, 64, 64), sprite, PColor.White);
    }

    /// <summary>The same picture drawn straight with Raylib: matrices, draw list and text positions worked out once.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly LitShader _shader = new();
        /// <summary>
        /// A struct whose Shader is assigned in place by the constructor and by Dispose, so the
        /// field cannot be readonly.
        /// </summary>
        private Raylib_cs.Material _material;
        private readonly (Raylib_cs.Mesh mesh, Matrix4x4 model, Raylib_cs.Color color, bool blended)[] _items;
        private readonly Matrix4x4 _view, _projection;
        private readonly Raylib_cs.Color _sky;
        private readonly Font _font;
        private readonly Texture2D _sprite;
        private readonly Vector2[] _textAt = new Vector2[4];

        public BareLoop(List<MeshRenderer> scene, GpuResources gpu, Sprite sprite)
        {
            var camera = Camera.Main!;
            _view = GraphicsFrame.ToRaylib(GraphicsFrame.View(camera));
            _projection = GraphicsFrame.ToRaylib(GraphicsFrame.Projection(camera, Width / (float)Height));
            _sky = new Raylib_cs.Color(camera.BackgroundColor.R8, camera.BackgroundColor.G8, camera.BackgroundColor.B8, (byte)255);
            Vector3 eye = camera.Transform.Position;
            // False sorts before true, so opaque items come first. See-through ones follow from
            // farthest to nearest, as blending needs; opaque ones share the key 0 and keep their
            // scene order because the sort is stable.
            _items = scene
                .OrderBy(r => r.SharedMaterial!.IsTransparent)
                .ThenByDescending(r => r.SharedMaterial!.IsTransparent ? Vector3.DistanceSquared(r.Bounds.Center, eye) : 0f)
                .Select(r =>
                {
                    var c = r.SharedMaterial!.Color;
                    return (gpu.Get(r.Mesh!)[0], GraphicsFrame.ToRaylib(r.Transform.LocalToWorld), new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8), r.SharedMaterial.IsTransparent);
                })
                .ToArray();
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader.Shader;
            _shader.SetLight(Light.Main!.Direction, new Vector3(1f), new Vector3(Light.DefaultAmbient.R, Light.DefaultAmbient.G, Light.DefaultAmbient.B));
            // Loaded at 28 pixels, the size it is drawn at, so the glyphs are not scaled.
            _font = Raylib.LoadFontEx(RaylibCanvasPainter.FontPath, 28, null!, 0);
            _sprite = gpu.Get(sprite.Texture);
            // Centres the text in its 280 by 50 box: a width of 140 would put the first text at x
            // = 20 + 70 = 90, and y is 650 + 11 = 661.
            float w = Raylib.MeasureTextEx(_font, "Score 1234", 28f, 0f).X;
            for (int i = 0; i < 4; i++) _textAt[i] = new Vector2(MathF.Round(20 + i * 300 + (280 - w) / 2), MathF.Round(Height - 70 + (50 - 28) / 2f));
        }

        /// <summary>
        /// Draws the 3D items under the camera's matrices, then restores the 2D state for the
        /// interface. What is changed for the scene has to be put back before the panels are drawn.
        /// </summary>
        public unsafe void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_sky);
            // Flushes shapes already queued, which would otherwise be drawn later under the
            // camera's matrices.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Saves Raylib's own 2D projection, which the matching PopMatrix brings back for the
            // interface.
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(_projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(_view);
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            bool blending = false;
            foreach (var (mesh, model, color, blended) in _items)
            {
                // Because the list is sorted, this switch happens at most once a frame. Depth
                // writes go off so that a see-through item does not block what is drawn after it;
                // the depth test stays on, so opaque items still hide it.
                if (blended && !blending) { blending = true; _shader.SetBlended(true); Rlgl.DisableDepthMask(); }
                _material.Maps[0].Color = color;
                Raylib.DrawMesh(mesh, _material, model);
            }
            // Needed for the next frame as well: OpenGL does not clear the depth buffer while
            // depth writes are off.
            Rlgl.EnableDepthMask();
            _shader.SetBlended(false);
            Rlgl.SetCullFace(1);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            // The model-view matrix was overwritten without being saved, so it is reset to
            // identity rather than popped.
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            // The interface's panel colour in bytes: 0.1 becomes 26, 0.2 becomes 51 and the alpha
            // of 0.7 becomes 179.
            var panel = new Raylib_cs.Color(26, 26, 51, 179);
            for (int i = 0; i < 12; i++) Raylib.DrawRectangle(20 + i * 100, Height - 700, 90, 80, panel);
            for (int i = 0; i < 4; i++) Raylib.DrawTextEx(_font, "Score 1234", _textAt[i], 28f, 0f, Raylib_cs.Color.White);
            for (int i = 0; i < 4; i++)
                Raylib.DrawTexturePro(_sprite, new Rectangle(0, 0, 64, 64), new Rectangle(40 + i * 300, Height - 154, 64, 64), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Releases only what the constructor loaded itself; the meshes and the sprite texture came
        /// from the host's resources and are left alone.
        /// </summary>
        public unsafe void Dispose()
        {
            Raylib.UnloadFont(_font);
            _material.Maps[0].Texture = GpuResources.White;
            // UnloadMaterial also unloads a shader that is not the default one. Putting the
            // default back first leaves the lit shader for _shader.Dispose to release, so it is
            // not released twice.
            _material.Shader = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Raylib.UnloadMaterial(_material);
            _shader.Dispose();
        }
    }
}
