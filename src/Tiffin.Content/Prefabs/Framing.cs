using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>Where world points appear on the reference screen (1080 × 1920, from the bottom left)
/// when the camera stands in a given pose; used to lay buttons out over the 3D scene.</summary>
public static class Framing
{
    public static Vector2 ToReference(Vector3 world, Vector3 cameraPosition, Vector3 cameraEuler, float fieldOfView) =>
        ToReference(world, cameraPosition, MathX.Euler(cameraEuler), fieldOfView);

    public static Vector2 ToReference(Vector3 world, Vector3 cameraPosition, Quaternion rotation, float fieldOfView)
    {
        var local = Vector3.Transform(world - cameraPosition, Quaternion.Inverse(rotation));
        float halfH = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad) * local.Z;
        float halfW = halfH * (Screen.ReferenceWidth / Screen.ReferenceHeight);
        return new Vector2((local.X / halfW + 1f) * 0.5f * Screen.ReferenceWidth, (local.Y / halfH + 1f) * 0.5f * Screen.ReferenceHeight);
    }

    /// <summary>Where a point shows once the camera has moved in over the boxes.</summary>
    public static Vector2 InView(Vector3 world) => ToReference(world, CameraRig.InPosition, CameraRig.InAngles, CameraRig.FieldOfView);

    /// <summary>Where a point shows in the packing view, over the open box and the plates.</summary>
    public static Vector2 PackView(Vector3 world) => ToReference(world, CameraRig.PackPosition, CameraRig.PackAngles, CameraRig.FieldOfView);
}
