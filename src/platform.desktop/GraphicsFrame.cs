using System.Numerics;

namespace TopBins.Platform.Desktop;

/// <summary>
/// The matrices that carry the left-handed world into the graphics library's right-handed frame.
/// All in System.Numerics' row-vector order (a point times the matrix); transpose before handing one
/// to Raylib. Pure maths, so tests check the mirror without a window.
/// </summary>
public static class GraphicsFrame
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// World to eye: the inverse of the camera's placement, then z flipped, so the camera's +z
    /// becomes the graphics library's -z (its viewing direction) and +x stays on the right.
    /// The flip is a mirror: triangle winding reverses on screen.
    /// </summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 placement = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(placement, out var inverse);
        return inverse * FlipZ;
    }

    public static Matrix4x4 View(Camera camera) => View(camera.Transform.Position, camera.Transform.WorldRotation);

    /// <summary>Eye to clip space with depth in [-1, 1], as OpenGL wants it.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float near = MathF.Max(camera.NearClip, 1e-4f);
        float far = MathF.Max(camera.FarClip, near + 1e-3f);
        if (camera.Orthographic)
        {
            float top = camera.OrthographicSize, right = top * aspect;
            return new Matrix4x4(
                1f / right, 0f, 0f, 0f,
                0f, 1f / top, 0f, 0f,
                0f, 0f, -2f / (far - near), 0f,
                0f, 0f, -(far + near) / (far - near), 1f);
        }
        float f = 1f / MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>
    /// Where the graphics pipeline puts a world point: pixels from the bottom-left, and depth in
    /// [-1, 1] (outside when clipped). What the window shows, computed the way it draws.
    /// </summary>
    public static Vector3 ProjectToScreen(Vector3 world, Camera camera, int width, int height)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), View(camera) * Projection(camera, width / (float)height));
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f * width, (clip.Y / w + 1f) * 0.5f * height, clip.Z / w);
    }

    /// <summary>Raylib's matrices are column-vector ones: the transpose of ours.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
