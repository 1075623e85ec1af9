using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Backend.Raylib;

/// <summary>
/// How the engine's numbers become pixels. The engine's world is left-handed (x right, y up,
/// z forward) and its screen is the viewport from the bottom-left corner, y up. OpenGL wants a
/// right-handed eye space looking down -z; our projections fold that mirror of z in, so a point a
/// camera sees at +x lands on the right of the picture and +y at the top, exactly as
/// <see cref="Camera.WorldToScreenPoint"/> computes. Matrices here are System.Numerics (row vectors).
/// </summary>
public static class Conventions
{
    /// <summary>World to camera space: x right, y up, z the distance in front of the camera.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>Camera space to clip space for a perspective view. Depth maps near..far to -1..1.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Camera space to clip space for an orthographic box (half sizes, depth range).</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) =>
        OrthographicOffCenter(-halfWidth, halfWidth, -halfHeight, halfHeight, near, far);

    public static Matrix4x4 OrthographicOffCenter(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2f / (right - left), 0, 0, 0,
            0, 2f / (top - bottom), 0, 0,
            0, 0, 2f / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>The projection the camera draws with, for a viewport of the given aspect.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float near = MathF.Max(camera.NearClipPlane, 1e-3f);
        float far = MathF.Max(camera.FarClipPlane, near + 1e-3f);
        return camera.Orthographic
            ? Orthographic(camera.OrthographicSize * aspect, camera.OrthographicSize, near, far)
            : Perspective(camera.FieldOfView, aspect, near, far);
    }

    /// <summary>View then projection for a camera.</summary>
    public static Matrix4x4 ViewProjection(Camera camera, float aspect) =>
        View(camera.Transform.Position, camera.Transform.Rotation) * Projection(camera, aspect);

    /// <summary>A world point through a view-projection to viewport pixels (bottom-left origin, y up).</summary>
    public static Vector2 ToViewportPixels(Vector3 world, in Matrix4x4 viewProjection, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector2((x + 1f) * 0.5f * width, (y + 1f) * 0.5f * height);
    }

    /// <summary>A matrix in the layout raylib's rlgl expects (column vectors).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
