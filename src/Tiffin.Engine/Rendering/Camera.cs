using System.Numerics;

namespace Tiffin.Engine;

public enum CameraClear { SolidColor, DepthOnly, Nothing }

/// <summary>
/// A perspective (or orthographic) camera looking along its transform's forward (+z). Screen
/// points are pixels of the game viewport from the bottom-left corner, y up; z is a distance in
/// front of the camera.
/// </summary>
public sealed class Camera : Component
{

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 100f;
    /// <summary>Cameras draw in ascending depth; the highest takes pointer presses first.</summary>
    public float Depth { get; set; }
    public CameraClear Clear { get; set; } = CameraClear.SolidColor;
    public Color BackgroundColor { get; set; } = Color.Black;
    public int CullingMask { get; set; } = ~0;
    public bool Orthographic { get; set; }
    /// <summary>Half the vertical size of the view in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float Aspect => (float)Runtime.Screen.Width / Runtime.Screen.Height;

    internal override void EngineEnable() => Runtime.CamerasInternal.Add(this);
    internal override void EngineDisable() => Runtime.CamerasInternal.Remove(this);
    internal override void EngineDestroy() => Runtime.CamerasInternal.Remove(this);

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        var s = (Camera)source;
        FieldOfView = s.FieldOfView; NearClipPlane = s.NearClipPlane; FarClipPlane = s.FarClipPlane;
        Depth = s.Depth; Clear = s.Clear; BackgroundColor = s.BackgroundColor; CullingMask = s.CullingMask;
        Orthographic = s.Orthographic; OrthographicSize = s.OrthographicSize;
    }

    /// <summary>The world point at <paramref name="screen"/>.z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var local = LocalPointAt(new Vector2(screen.X, screen.Y), screen.Z);
        return Transform.TransformPointUnscaled(local);
    }

    /// <summary>A ray from the near plane through the screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var p = new Vector2(screen.X, screen.Y);
        var near = Transform.TransformPointUnscaled(LocalPointAt(p, NearClipPlane));
        if (Orthographic) return new Ray(near, Transform.Forward);
        var far = Transform.TransformPointUnscaled(LocalPointAt(p, NearClipPlane + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>Screen pixels (x, y) and the distance in front of the camera (z) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        float halfH = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad) * local.Z;
        float halfW = halfH * Aspect;
        if (MathF.Abs(halfH) < 1e-9f) return new Vector3(w / 2, h / 2, local.Z);
        float nx = local.X / halfW, ny = local.Y / halfH;
        return new Vector3((nx + 1f) * 0.5f * w, (ny + 1f) * 0.5f * h, local.Z);
    }

    private Vector3 LocalPointAt(Vector2 screen, float depth)
    {
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        float nx = screen.X / w * 2f - 1f;
        float ny = screen.Y / h * 2f - 1f;
        float halfH = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad) * depth;
        float halfW = halfH * Aspect;
        return new Vector3(nx * halfW, ny * halfH, depth);
    }

    /// <summary>View matrix (world to camera, camera looks along +z) for hosts that draw.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>The enabled cameras of loaded scenes, highest depth first (allocation free).</summary>
    internal static IReadOnlyList<Camera> AllByDepthDescending(Runtime runtime)
    {
        var list = runtime.CamerasInternal;
        // Insertion sort: a handful of cameras, kept sorted between frames.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Depth < c.Depth) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
        return list;
    }

    /// <summary>The enabled cameras, lowest depth first, in the order hosts draw them.</summary>
    public static IReadOnlyList<Camera> DrawOrder(Runtime runtime)
    {
        var list = runtime.CamerasDrawOrder;
        list.Clear();
        list.AddRange(AllByDepthDescending(runtime));
        list.Reverse();
        return list;
    }
}
