/*
 * Checks where GraphicsFrame.ProjectToScreen puts points of the left-handed world on the screen.
 * Each test starts its own headless host, has MakeCamera build a camera in it, and projects
 * through that camera at the one screen size W by H. The results are read as pixels with y growing
 * upwards, plus a depth that must lie between -1 and 1 for a point in view. The winding test rests
 * on the same upward y, so a flipped axis would reverse its sign too.
 */
using System.Numerics;
using TopBins.Platform.Desktop;

namespace TopBins.Platform.Tests.Desktop;

/// <summary>The left-handed world drawn through the graphics library's frame: sides, agreement and winding.</summary>
public sealed class GraphicsFrameTests
{
    private const int W = 1280, H = 720;

    /// <summary>
    /// Angles are in degrees as pitch, yaw and roll: positive pitch looks down, and a yaw of 90
    /// faces +x.
    /// </summary>
    private static Camera MakeCamera(HeadlessHost host, Vector3 position, Vector3 euler, bool orthographic = false) =>
        host.Build(() =>
        {
            var obj = new GameObject("cam");
            obj.Transform.Position = position;
            obj.Transform.EulerAngles = euler;
            return obj.AddComponent<Camera>(c => { c.Orthographic = orthographic; c.OrthographicSize = 5f; });
        });

    /// <summary>
    /// A side of 0 means unchecked, not centred. The goal post row gives 0 for y although the point
    /// is slightly low: ten units ahead, the view's centre is at about 2 - 10 * tan 5° = 1.13, and
    /// the point is at 1.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, Vector3, int, int> Sides => new()
    {
        // camera position, camera euler, orthographic, world point, expected x side, expected y side (-1 left/below, +1 right/above)
        { Vector3.Zero, Vector3.Zero, false, new Vector3(1, 0, 5), 1, 0 },
        { Vector3.Zero, Vector3.Zero, false, new Vector3(-1, 0, 5), -1, 0 },
        { Vector3.Zero, Vector3.Zero, false, new Vector3(0, 1, 5), 0, 1 },
        { Vector3.Zero, Vector3.Zero, true, new Vector3(1, -1, 5), 1, -1 },
        // Turned to face +x: +z is now on the left.
        { Vector3.Zero, new Vector3(0, 90, 0), false, new Vector3(5, 0, 1), -1, 0 },
        // Turned round to face -z: +x is on the left.
        { Vector3.Zero, new Vector3(0, 180, 0), false, new Vector3(1, 0, -5), -1, 0 },
        // The free-kick view: behind the ball, pitched down; the goal's right post and the ground ahead.
        { new Vector3(2, 2, -10), new Vector3(5, 0, 0), false, new Vector3(5, 1, 0), 1, 0 },
        { new Vector3(2, 2, -10), new Vector3(5, 0, 0), false, new Vector3(2, 0, -5), 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void KnownPointsLandOnTheExpectedSideOfTheScreen(Vector3 position, Vector3 euler, bool ortho, Vector3 point, int xSide, int ySide)
    {
        using var host = new HeadlessHost(W, H);
        var camera = MakeCamera(host, position, euler, ortho);
        Vector3 screen = GraphicsFrame.ProjectToScreen(point, camera, W, H);
        Assert.InRange(screen.Z, -1f, 1f);
        // The centre is (640, 360), so the sign of the offset from it is the side.
        if (xSide != 0) Assert.Equal(xSide, MathF.Sign(screen.X - W / 2f));
        if (ySide != 0) Assert.Equal(ySide, MathF.Sign(screen.Y - H / 2f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DrawingMatricesAgreeWithTheCamerasOwnProjection(bool orthographic)
    {
        using var host = new HeadlessHost(W, H);
        var camera = MakeCamera(host, new Vector3(1.5f, 3f, -12f), new Vector3(8f, -15f, 0f), orthographic);
        camera.FieldOfView = 40f;
        // The fixed seed gives the same 50 points on every run, so a failure can be repeated.
        var random = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            // Points lie 2 to 32 units ahead, moved up to 2 along world x and y. With this pitch
            // and yaw the move costs at most about 0.8 of depth, so every point stays in front of
            // the camera.
            Vector3 p = camera.Transform.Position + camera.Transform.Forward * (2f + (float)random.NextDouble() * 30f)
                + new Vector3((float)random.NextDouble() * 4f - 2f, (float)random.NextDouble() * 4f - 2f, 0f);
            Vector3 drawn = GraphicsFrame.ProjectToScreen(p, camera, W, H);
            Vector3 expected = camera.WorldToScreenPoint(p);
            Assert.True(MathF.Abs(drawn.X - expected.X) < 0.05f && MathF.Abs(drawn.Y - expected.Y) < 0.05f,
                $"{p}: drawn at {drawn}, camera says {expected}");
        }
    }

    [Fact]
    public void NearerPointsGetSmallerDepth()
    {
        using var host = new HeadlessHost(W, H);
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        float near = GraphicsFrame.ProjectToScreen(new Vector3(0, 0, 2), camera, W, H).Z;
        float far = GraphicsFrame.ProjectToScreen(new Vector3(0, 0, 50), camera, W, H).Z;
        Assert.True(near < far);
        // Such a point still gets a result; only its depth, outside -1 to 1, tells that it is not
        // visible.
        Assert.True(GraphicsFrame.ProjectToScreen(new Vector3(0, 0, -2), camera, W, H).Z is < -1f or > 1f, "behind the camera is clipped");
    }

    // The renderer culls the faces the graphics library calls front (anticlockwise on screen). A box
    // face turned to the camera must reach the screen clockwise, or it would be culled.
    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(180f)]
    public void FacesTurnedToTheCameraReachTheScreenClockwise(float yaw)
    {
        using var host = new HeadlessHost(W, H);
        var camera = MakeCamera(host, new Vector3(0, 1, -6), new Vector3(5, 0, 0));
        var box = Mesh.Box();
        // Row vectors apply the left factor first: the box turns about its own origin, then rises
        // to the camera's height.
        Matrix4x4 model = Matrix4x4.CreateFromQuaternion(Rotation.Euler(0, yaw, 0)) * Matrix4x4.CreateTranslation(0, 1, 0);
        int towards = 0;
        var t = box.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = Vector3.Transform(box.Vertices[t[i]], model);
            Vector3 b = Vector3.Transform(box.Vertices[t[i + 1]], model);
            Vector3 c = Vector3.Transform(box.Vertices[t[i + 2]], model);
            Vector3 normal = Mesh.FaceNormal(a, b, c);
            // Skips triangles turned away or edge-on, whose area on screen has the other sign or
            // is close to zero.
            if (Vector3.Dot(normal, camera.Transform.Position - a) <= 1e-4f) continue;
            towards++;
            Vector3 sa = GraphicsFrame.ProjectToScreen(a, camera, W, H);
            Vector3 sb = GraphicsFrame.ProjectToScreen(b, camera, W, H);
            Vector3 sc = GraphicsFrame.ProjectToScreen(c, camera, W, H);
            // Twice the triangle's area, negative when clockwise with y upwards: (0,0), (0,1),
            // (1,0) gives 0 * 0 - 1 * 1 = -1.
            float signedArea = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y);
            Assert.True(signedArea < 0f, $"triangle {i / 3} facing the camera is anticlockwise on screen");
        }
        // Without this the test would pass if the loop skipped every triangle; one visible side of
        // a box is two triangles.
        Assert.True(towards >= 2);
    }
}
