/*
 * Turns the scene into Raylib calls, once per Draw. For each camera, DrawCamera loads the
 * matrices, Collect splits the visible mesh parts into an opaque and a transparent list, and these
 * are drawn in that order, then the trails; the 2D layers follow over the finished view. One
 * native material, one shader and four scratch lists are shared and overwritten along the way, so
 * the drawing must not be nested. Meshes are drawn at once, while trails and 2D shapes wait in
 * rlgl's batch, which is why the batch is flushed around changes of matrix and state. The shader
 * and material are made in the first Draw and released in Shutdown.
 */
using System.Numerics;
using Raylib_cs;

namespace TopBins.Platform.Desktop;

/// <summary>
/// Draws the 3D view of every active camera in depth order, then the interface above it. Runs in
/// the engine's drawing phase; the windowed host opens and presents the frame around it.
/// </summary>
public sealed class SceneRenderer : EngineModule
{
    private readonly GpuResources _gpu = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<Vector3> _trailPoints = new();
    private readonly List<float> _trailAges = new();
    private LitShader? _shader;
    /// <summary>
    /// One native material serves all meshes; DrawItemNow overwrites its albedo colour and texture
    /// before each draw.
    /// </summary>
    private Raylib_cs.Material _material;
    private bool _ready;

    /// <summary>
    /// Starts true so the first Draw warms up even if no scene-loaded event has come.
    /// </summary>
    private bool _warmUp = true;

    public override bool ShowsScene => true;

    public SceneRenderer(RaylibCanvasPainter? painter = null)
    {
        // The default painter borrows _gpu, so sprites and meshes share one texture cache and
        // disposing that painter leaves the cache alone.
        Painter = painter ?? new RaylibCanvasPainter(_gpu);
        _adPainter = new TestAdPainter(Painter);
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    private readonly TestAdPainter _adPainter;

    private void OnSceneLoaded(string name) => _warmUp = true;

    public RaylibCanvasPainter Painter { get; }

    /// <summary>The web views' pictures, drawn above the interface.</summary>
    public WebViewLayer WebViewLayer { get; } = new();
    public GpuResources Resources => _gpu;

    /// <summary>Painted after the interface, above everything (stand-ins, debugging overlays, benchmarks).</summary>
    public Action<ICanvasPainter>? PaintOverlay { get; set; }

    /// <summary>Mesh parts drawn in the last frame, over all cameras.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Distance only orders the transparent parts of one camera. Its unit depends on the
    /// projection, so values from different cameras must not be compared.
    /// </summary>
    private readonly record struct DrawItem(Raylib_cs.Mesh Part, Material Material, Matrix4x4 Model, float Distance);

    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        _shader = new LitShader();
        if (!_shader.IsValid) Log.Error("The 3D shader did not compile; drawing unlit.");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public override void Draw()
    {
        EnsureReady();
        DrawCalls = 0;
        if (_warmUp) WarmUp();
        var cameras = Camera.AllActive;
        // With no camera nothing else would wipe the previous picture from the buffer.
        if (cameras.Count == 0) Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (var camera in cameras)
        {
            // Caught per camera, so one that fails costs neither the remaining cameras nor the
            // interface.
            try { DrawCamera(camera); }
            catch (Exception e) { Log.Error($"Drawing camera '{camera.Name}' failed: {e.Message}"); }
        }
        // The four layers share one try: if an earlier one throws, those after it are skipped for
        // this frame.
        try
        {
            UiSystem.Paint(Painter);
            // Pages below the ad network's own ads, which also take the pointer first.
            WebViewLayer.Draw();
            AdScreen.Paint(_adPainter);
            PaintOverlay?.Invoke(Painter);
        }
        catch (Exception e)
        {
            Log.Error("Painting the interface failed: " + e.Message);
        }
    }

    /// <summary>
    /// In the first frame of a scene, paints its whole interface, hidden panels included, and wipes it
    /// before the view is drawn: textures go up and the graphics driver prepares its drawing states
    /// now (software GL compiles one per new combination, tens of milliseconds), not when a panel opens.
    /// </summary>
    private void WarmUp()
    {
        // Cleared before the attempt, so an interface that throws is logged once per scene load
        // and not every frame.
        _warmUp = false;
        try
        {
            UiSystem.PaintAll(Painter);
            // Without this flush the batched shapes would reach the driver only after the clear
            // below, and the hidden panels would show on screen.
            Rlgl.DrawRenderBatchActive();
        }
        catch (Exception e)
        {
            Log.Error("Preparing the interface failed: " + e.Message);
        }
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    private void DrawCamera(Camera camera)
    {
        int width = Screen.Width, height = Screen.Height;
        if (camera.ClearsBackground) Raylib.ClearBackground(camera.BackgroundColor.ToRaylib());
        else
        {
            // Depth only: this camera draws over the earlier ones.
            Rlgl.DrawRenderBatchActive();
            // The clear wipes colour and depth together; with colour writes masked off only the
            // depth is reset and the earlier cameras' picture stays.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        Matrix4x4 view = GraphicsFrame.View(camera);
        Matrix4x4 projection = GraphicsFrame.Projection(camera, width / (float)height);
        // Same row-vector order, view then projection, that the Frustum constructor relies on.
        var frustum = new Frustum(view * projection);
        Vector3 eye = camera.Transform.Position;
        Vector3 forward = camera.Transform.Forward;

        // Batched vertices are transformed by the matrices in force when they are flushed, so
        // pending ones must go out before the camera's are loaded.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GraphicsFrame.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GraphicsFrame.ToRaylib(view));
        Rlgl.EnableDepthTest();
        // The z flip mirrors the picture, so front faces arrive wound the other way.
        Rlgl.SetCullFace(0);
        try
        {
            Collect(frustum, eye, forward, camera.Orthographic);
            SetLight();
            foreach (var item in _opaque) DrawItemNow(item, blended: false);
            if (_transparent.Count > 0)
            {
                // Lower render queue first, then farthest first within a queue, so nearer surfaces
                // blend over those behind: at equal queues, distance 25 is drawn before distance
                // 4.
                _transparent.Sort(static (a, b) =>
                {
                    int queue = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
                    return queue != 0 ? queue : b.Distance.CompareTo(a.Distance);
                });
                // Transparent parts are still tested against the opaque depth, but write none, so
                // they cannot hide one another.
                Rlgl.DisableDepthMask();
                foreach (var item in _transparent) DrawItemNow(item, blended: true);
                Rlgl.EnableDepthMask();
            }
            DrawTrails(eye, frustum);
        }
        finally
        {
            // Flushes while the camera's matrices still hold, then puts back the state the 2D
            // painting expects. Being in finally, this also happens when a mesh or trail throws.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
        }
    }

    private void Collect(in Frustum frustum, Vector3 eye, Vector3 forward, bool orthographic)
    {
        _opaque.Clear();
        _transparent.Clear();
        var all = Renderer.All;
        for (int r = 0; r < all.Count; r++)
        {
            if (all[r] is not MeshRenderer renderer || !renderer.IsVisible || renderer.Mesh == null) continue;
            var materials = renderer.SharedMaterials;
            if (materials.Length == 0) continue;
            Matrix4x4 model = renderer.Transform.LocalToWorld;
            Bounds bounds = Renderer.TransformBounds(renderer.Mesh.Bounds, model);
            if (!frustum.Intersects(bounds)) continue;
            var parts = _gpu.Get(renderer.Mesh);
            if (parts.Length == 0) continue;
            // Depth along the view direction for parallel projection, otherwise squared distance,
            // which sorts the same as the true one without a square root.
            float distance = orthographic ? Vector3.Dot(bounds.Center - eye, forward) : Vector3.DistanceSquared(bounds.Center, eye);
            // One item per material slot: three materials on two parts give parts 0, 1, 1, while
            // one material on three parts draws part 0 alone.
            for (int i = 0; i < materials.Length; i++)
            {
                var material = materials[i];
                if (material == null) continue;
                // More materials than parts draw the last part again, as the usual engines do.
                var item = new DrawItem(parts[Math.Min(i, parts.Length - 1)], material, model, distance);
                (material.IsTransparent ? _transparent : _opaque).Add(item);
            }
        }
    }

    private void SetLight()
    {
        var light = Light.Main;
        Vector3 direction = light?.Direction ?? Light.DefaultDirection;
        Color color = light?.Color ?? Color.White;
        float intensity = light?.Intensity ?? 0.9f;
        Color ambient = light?.Ambient ?? Light.DefaultAmbient;
        // Intensity is multiplied into the light colour only, so with no light in the scene white
        // at 0.9 is sent as (0.9, 0.9, 0.9); ambient goes unscaled.
        _shader!.SetLight(direction, new Vector3(color.R, color.G, color.B) * intensity, new Vector3(ambient.R, ambient.G, ambient.B));
    }

    private unsafe void DrawItemNow(in DrawItem item, bool blended)
    {
        if (item.Part.VertexCount == 0) return;
        var material = item.Material;
        // Points into the native map array, so the writes change _material itself. Both fields are
        // set each time, or the previous item's would carry over.
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = material.Color.ToRaylib();
        map->Texture = material.MainTexture != null ? _gpu.Get(material.MainTexture) : GpuResources.White;
        _shader!.SetBlended(blended);
        _shader.SetUvTransform(material.MainTextureScale, material.MainTextureOffset);
        Raylib.DrawMesh(item.Part, _material, GraphicsFrame.ToRaylib(item.Model));
        DrawCalls++;
    }

    private void DrawTrails(Vector3 eye, in Frustum frustum)
    {
        bool any = false;
        var all = Renderer.All;
        for (int r = 0; r < all.Count; r++)
        {
            if (all[r] is not TrailRenderer trail || !trail.IsShown || !frustum.Intersects(trail.Bounds)) continue;
            // State changes wait for the first visible trail, so a view without trails costs no
            // flush. Culling goes off because a ribbon may be seen from either side.
            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
            }
            DrawTrail(trail, eye);
        }
        if (!any) return;
        // The ribbons are still in the batch and must be drawn before depth writes and culling
        // return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A ribbon through the recorded points, turned to face the camera.</summary>
    private void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        _trailPoints.Clear();
        _trailAges.Clear();
        float now = Time.SinceStart;
        foreach (var p in trail.Points)
        {
            _trailPoints.Add(p.Position);
            // Age as a share of the trail's lifetime: a point recorded 0.5 s ago in a 2 s trail
            // gets 0.25.
            _trailAges.Add(MathUtil.Clamp01((now - p.Time) / trail.Time));
        }
        Vector3 head = trail.Head;
        // Joins the ribbon to the object's present position, unless the last point is already
        // within 0.0001 of it. Needs at least one recorded point, as [^1] throws on an empty list.
        if (Vector3.DistanceSquared(_trailPoints[^1], head) > 1e-8f)
        {
            _trailPoints.Add(head);
            _trailAges.Add(0f);
        }
        int n = _trailPoints.Count;
        if (n < 2) return;
        Color tint = trail.SharedMaterial?.Color ?? Color.White;
        // Two triangles per segment, so 4 points need 18 vertices. Room is made before Begin so
        // the ribbon is not cut by a full batch.
        Rlgl.CheckRenderBatchLimit((n - 1) * 6);
        Rlgl.Begin(DrawMode.Triangles);
        Vector3 prevLeft = default, prevRight = default;
        Raylib_cs.Color prevColor = default;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = _trailPoints[i];
            // Direction from the previous to the next neighbour; the clamped indices make it
            // one-sided at both ends.
            Vector3 tangent = _trailPoints[Math.Min(i + 1, n - 1)] - _trailPoints[Math.Max(i - 1, 0)];
            Vector3 side = Vector3.Cross(tangent, eye - p);
            // The cross product vanishes when the trail points straight at the eye or its points
            // coincide; normalising it would give NaN.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            side *= trail.WidthAt(_trailAges[i]) * 0.5f;
            Color c = trail.ColorAt(_trailAges[i]);
            var color = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A).ToRaylib();
            Vector3 left = p - side, right = p + side;
            if (i > 0)
            {
                Vertex(prevLeft, prevColor); Vertex(prevRight, prevColor); Vertex(right, color);
                Vertex(prevLeft, prevColor); Vertex(right, color); Vertex(left, color);
            }
            prevLeft = left;
            prevRight = right;
            prevColor = color;
        }
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        // rlgl gives a vertex the colour current at that moment, so the colour must come first.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public override unsafe void Shutdown()
    {
        // Done before the ready check, so the static event lets go of this object even if nothing
        // was ever drawn.
        SceneManager.SceneLoaded -= OnSceneLoaded;
        if (!_ready) return;
        _ready = false;
        // The material must not take the cached textures or our shader with it.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuResources.White;
        // UnloadMaterial leaves the default shader alone, so ours is released just once, by
        // _shader.Dispose below.
        _material.Shader = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        _shader?.Dispose();
        _gpu.Dispose();
        WebViewLayer.Dispose();
        Painter.Dispose();
    }

    /// <summary>The six planes of a view-projection, for skipping what the camera cannot see.</summary>
    private readonly struct Frustum
    {
        private readonly Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

        public Frustum(Matrix4x4 m)
        {
            // Row-vector matrices: clip = v * m, so each clip coordinate is a column.
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            // Each pair keeps one clip coordinate between -w and w; for x, c4 + c1 >= 0 means x >=
            // -w. The planes are left unnormalised, since Inside scales both sides alike.
            _p0 = c4 + c1; _p1 = c4 - c1; _p2 = c4 + c2; _p3 = c4 - c2; _p4 = c4 + c3; _p5 = c4 - c3;
        }

        public bool Intersects(Bounds b) =>
            Inside(_p0, b) && Inside(_p1, b) && Inside(_p2, b) && Inside(_p3, b) && Inside(_p4, b) && Inside(_p5, b);

        private static bool Inside(Vector4 plane, Bounds b)
        {
            Vector3 n = new(plane.X, plane.Y, plane.Z);
            // The box's half-size along the plane normal. With normal (1, 0, 0), W 5, centre x -6
            // and extent 2, -1 >= -2 holds and the box is kept. A box near a frustum corner may
            // pass unseen, which costs only a draw.
            float reach = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
            return Vector3.Dot(n, b.Center) + plane.W >= -reach;
        }
    }
}
