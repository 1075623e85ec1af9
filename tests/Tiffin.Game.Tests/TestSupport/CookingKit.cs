using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game.Tests.TestSupport;

/// <summary>
/// A game with a level scene and mini-game scenes registered by name, for the trips between them.
/// Scene contents are built by callbacks so that fields are set before the creation steps run.
/// </summary>
public sealed class CookingWorld
{
    public const float FrameTime = 1f / 60f;

    public CookingWorld()
    {
        Runtime = new Runtime(new RuntimeOptions { Strict = true });
        Runtime.Log.MinimumLevel = LogLevel.Warning;
        Runtime.Log.KeepRecent = 10_000;
    }

    public Runtime Runtime { get; }
    public SceneManager Scenes => Runtime.Scenes;

    public void Register(string name, Action<Scene> build) => Runtime.Scenes.Register(name, build);

    public Scene LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Single) => Runtime.Scenes.LoadSceneNow(name, mode);

    public void Frame() => Runtime.Tick(FrameTime);
    public void Frames(int n) => Runtime.Run(n, FrameTime);
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / FrameTime - 1e-3f));

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int FramesUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Frame();
        }
        if (condition()) return maxFrames;
        throw new Xunit.Sdk.XunitException($"condition not met within {maxFrames} frames");
    }

    public bool IsLoaded(string scene) => Runtime.Scenes.GetScene(scene) != null;
}

/// <summary>Building blocks of cooking scenes: dishes, raw ingredients, buttons, overlays.</summary>
public static class CookingKit
{
    /// <summary>An object that stands for a raw ingredient or a cooking button on the table.</summary>
    public static GameObject AddMarker(this Scene scene, string name) => scene.CreateObject(name);

    /// <summary>A full-screen fade overlay image with the given alpha.</summary>
    public static Image AddOverlay(this Scene scene, string name, float alpha)
    {
        var image = scene.CreateObject(name).AddComponent<Image>();
        image.Color = Color.Black.WithAlpha(alpha);
        return image;
    }

    /// <summary>A box-collider child with an optional food item and rigid body.</summary>
    public static GameObject AddPart(this GameObject parent, string name, bool food = false, bool body = false, bool active = true)
    {
        var go = parent.CreateChild(name);
        if (body) go.AddComponent<RigidBody>().IsKinematic = true;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        if (food) go.AddComponent<PlacableItem>()._type = FoodType.Tomato;
        go.SetActive(active);
        return go;
    }

    /// <summary>An object with a mesh for drawing and merging.</summary>
    public static MeshFilter AddMesh(this GameObject go, Mesh mesh)
    {
        var filter = go.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        return filter;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        LunchboxAssert.Near(expected, actual, tolerance);

    public static void Near(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        if (MathF.Abs(Quaternion.Dot(expected, actual)) < 1f - tolerance)
            throw new Xunit.Sdk.XunitException($"expected rotation {expected}, got {actual}");
    }
}
