using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Showcase;

/// <summary>
/// A bare check of the picture's orientation: one red cube to the camera's right (+x) and one blue
/// cube above the centre (+y), on a plain background. The window test reads its screenshot.
/// </summary>
public static class ProbeScene
{
    public const string Name = "Showcase Probe";

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.BackgroundColor = Color.White;
        var light = scene.CreateObject("Light").AddComponent<Light>();
        light.Transform.Rotation = MathX.LookRotation(new Vector3(0, 0, 1));
        light.Shadows = false;
        Cube(scene, "Right Cube", new Vector3(2.5f, 0, 0), new Color(1, 0, 0));
        Cube(scene, "Top Cube", new Vector3(0, 4f, 0), new Color(0, 0, 1));
    }

    private static void Cube(Scene scene, string name, Vector3 at, Color color)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(1.2f, 1.2f, 1.2f);
        go.AddComponent<MeshRenderer>().Material = new Material(color) { Unlit = true };
        go.Transform.Position = at;
    }
}
