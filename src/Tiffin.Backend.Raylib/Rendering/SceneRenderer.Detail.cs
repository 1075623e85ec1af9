using System.Numerics;
using Tiffin.Engine;
using EngineCamera = Tiffin.Engine.Camera;
using Mesh = Tiffin.Engine.Mesh;

namespace Tiffin.Backend.Raylib.Rendering;

// Choosing the coarser versions of meshes for the objects drawn small.
internal sealed unsafe partial class SceneRenderer
{
    private readonly List<(EngineCamera Camera, Matrix4x4 ViewProj)> _detailViews = new();
    private int _detailHeight;

    /// <summary>This frame's cameras and their view-projections, in the order they draw.</summary>
    private void PrepareDetail(Runtime runtime)
    {
        _detailViews.Clear();
        _detailHeight = runtime.Screen.Height;
        float aspect = runtime.Screen.Width / (float)Math.Max(1, runtime.Screen.Height);
        foreach (var camera in EngineCamera.DrawOrder(runtime))
            _detailViews.Add((camera, Conventions.ViewProjection(camera, aspect)));
    }

    /// <summary>The version of a renderer's mesh that suits its size in the first camera that sees
    /// it (the main view); the mesh itself where no camera does.</summary>
    private Mesh Detailed(MeshRenderer renderer, Mesh mesh, in Matrix4x4 world)
    {
        if (mesh.Lods.Count == 0) return mesh;
        var go = renderer.GameObject;
        // The mesh's own box carried into the world: an axis-aligned world box would grow by up to
        // the square root of three as the object turns, and a turning fruit is no larger on screen.
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        var seen = new Bounds(Vector3.Transform(mesh.Bounds.Center, world), mesh.Bounds.Size * scale);
        foreach (var (camera, viewProj) in _detailViews)
        {
            if (!Sees(camera, go.Scene, go.Layer)) continue;
            var previous = _stillness.TryGetValue(renderer, out var s) ? s.Mesh : null;
            return LevelOfDetail.Choose(mesh, seen, viewProj, _detailHeight, previous);
        }
        return mesh;
    }
}
