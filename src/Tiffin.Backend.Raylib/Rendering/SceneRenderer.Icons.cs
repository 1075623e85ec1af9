/*
 * Renders a still picture of a model into a caller's square framebuffer, for use in the interface.
 * RenderModel has Collect walk the object tree through Parts, fits an orthographic box round the
 * meshes found, then draws them one by one with a fixed light and no shadows. It borrows the
 * instance buffer, plain shader and mesh cache that the camera passes use, so it overwrites their
 * instance data and must put the GL state back before returning.
 */
using System.Numerics;
using Raylib_cs;
using Tiffin.Engine;
using Color = Tiffin.Engine.Color;
using Material = Tiffin.Engine.Material;
using Mesh = Tiffin.Engine.Mesh;

namespace Tiffin.Backend.Raylib.Rendering;

// Pictures of models for the user interface: an object's meshes seen from the front and a little
// above, fitted into a square render target with a transparent background.
internal sealed unsafe partial class SceneRenderer
{
    private readonly List<(GpuMesh Mesh, Material Material, Matrix4x4 World)> _iconItems = new();

    /// <summary>Draws the model into the framebuffer; false when it has nothing to draw.</summary>
    public bool RenderModel(GameObject root, uint framebuffer, int size, int framebufferWidth, int framebufferHeight)
    {
        _iconItems.Clear();
        // Undoing the root's own transform makes the picture independent of where the model
        // stands, how it is turned and its scale.
        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var toRoot);
        // Front view, tilted down a little so that tops show.
        var tilt = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(MathX.Euler(28f, 0f, 0f)));
        Collect(root, toRoot * tilt);
        // Leaves before any GL call, so the framebuffer keeps its old contents.
        if (_iconItems.Count == 0) return false;

        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var (mesh, _, world) in _iconItems)
        {
            var b = mesh.LocalBounds.Transformed(world);
            min = Vector3.Min(min, b.Min); max = Vector3.Max(max, b.Max);
        }
        var centre = (min + max) * 0.5f;
        // The longer side sets the square, with 8% to spare: a 2 by 1 model gives half = 1.08. The
        // small constant keeps the box from having zero width when the model has no extent.
        float half = MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f * 1.08f + 1e-4f;
        var proj = Conventions.OrthographicOffCenter(centre.X - half, centre.X + half, centre.Y - half, centre.Y + half, min.Z - 1f, max.Z + 1f);

        _instanceCount = 0;
        foreach (var item in _iconItems) Push(item.World);
        EnsureInstanceCapacity(_instanceCount);
        // Pinned only after the pushes, since Push may replace the array as it grows.
        fixed (Matrix4x4* p = _instances)
            Rlgl.UpdateVertexBuffer(_instanceVbo, p, _instanceCount * 64, 0);

        // Flushes raylib's pending 2D drawing first, or it would land in the icon.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        var light = new LightSetup(Vector3.Normalize(new Vector3(0.5f, -0.8f, 0.6f)), new Color(1f, 0.97f, 0.92f), 0.55f, false);
        SetFrame(_plain, new FrameLight(proj, Matrix4x4.Identity, light, new Vector3(centre.X, centre.Y, min.Z - 10f), 0f));
        _current = _plain;
        // With this off, SetMaterial picks the plain program even for lit materials.
        _shadowsOn = false;
        for (int i = 0; i < _iconItems.Count; i++)
        {
            // Items were pushed in list order from zero, so i is also the instance offset.
            var (mesh, material, world) = _iconItems[i];
            SetMaterial(material, false);
            SetCulling(mesh.Winding, world.GetDeterminant() < 0);
            DrawInstanced(mesh, i, 1);
        }
        Rlgl.EnableColorBlend();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        return true;
    }

    private void Collect(GameObject go, in Matrix4x4 toIcon)
    {
        foreach (var (mr, mesh, world) in Parts(go, toIcon))
        {
            // Gpu also marks the mesh as used this frame, which delays its release.
            var gpu = Gpu(mesh);
            if (gpu.Chunks.Count > 0) _iconItems.Add((gpu, mr.Material!, world));
        }
    }

    /// <summary>What an icon of the model shows: every drawn, opaque mesh of its active objects
    /// with its pose in <paramref name="toIcon"/>'s frame.</summary>
    internal static IEnumerable<(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 World)> Parts(GameObject go, Matrix4x4 toIcon)
    {
        var mr = go.GetComponent<MeshRenderer>();
        var mesh = go.GetComponent<MeshFilter>()?.SharedMesh;
        if (mr is { Enabled: true, Material: not null } && mesh != null && mesh.Vertices.Length > 0 && mesh.Triangles.Length >= 3 && !mr.Material.Transparent)
            yield return (mr, mesh, go.Transform.LocalToWorldMatrix * toIcon);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // An inactive child hides its whole subtree; the root's own active flag is not
            // checked.
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            foreach (var part in Parts(child, toIcon)) yield return part;
        }
    }
}
