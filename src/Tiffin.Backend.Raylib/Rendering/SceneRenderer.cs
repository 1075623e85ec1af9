using System.Numerics;
using Raylib_cs;
using Tiffin.Engine;
using Color = Tiffin.Engine.Color;
using EngineCamera = Tiffin.Engine.Camera;
using Material = Tiffin.Engine.Material;
using Mesh = Tiffin.Engine.Mesh;
using RL = Raylib_cs.Raylib;

namespace Tiffin.Backend.Raylib.Rendering;

/// <summary>
/// Draws the engine's 3D scenes: every enabled mesh renderer of active objects, lit by its scene's
/// key light with a filtered shadow map; opaque surfaces grouped by mesh and material into one
/// instanced call each, transparent ones after them from far to near; then world quads, trails and
/// particles. Each camera draws its own scene and the keep-alive scene.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    public static readonly int ShadowMapSize = int.Parse(Environment.GetEnvironmentVariable("SHADOWSIZE") ?? "1024");
    private const int GlFloat = 0x1406;
    private const int MatrixBytes = 64;

    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _depth;
    private readonly ShapeTextures _shapes;
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GpuMesh, int> _lastUsed = new();
    private uint _shadowFbo, _shadowDepth;
    private uint _instanceVbo;
    private int _instanceCapacity;
    private Matrix4x4[] _instances = new Matrix4x4[1024];
    private int _instanceCount;
    private int _frame;

    // What this frame draws, gathered once for every camera.
    private readonly List<DrawItem> _items = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<Light> _lights = new();

    // Per camera.
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _opaque = new();
    private readonly Dictionary<GpuMesh, Batch> _shadowBatchMap = new();
    private readonly List<Batch> _shadowBatches = new();
    private readonly List<(DrawItem Item, float Depth)> _transparent = new();
    private readonly Stack<Batch> _batchPool = new();

    public SceneRenderer(ShapeTextures shapes)
    {
        _shapes = shapes;
        _lit = new ShaderProgram("lit", ShaderSources.LitVertex, ShaderSources.LitFragment);
        _depth = new ShaderProgram("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        CreateShadowMap();
        EnsureInstanceCapacity(4096);
    }

    /// <summary>Draw calls issued in the last frame (instanced calls count once).</summary>
    public int DrawCalls { get; private set; }
    public static long DebugTriangles, DebugVertices;
    private int _drawCalls;

    internal struct DrawItem
    {
        public GpuMesh Mesh;
        public Material Material;
        public Matrix4x4 World;
        public bool Cast, Receive, Mirrored;
        public Scene? Scene;
        public int Layer;
    }

    private readonly record struct BatchKey(GpuMesh Mesh, Material Material, bool Receive, bool Mirrored);

    private sealed class Batch
    {
        public GpuMesh Mesh = null!;
        public Material Material = null!;
        public bool Receive, Mirrored;
        public readonly List<Matrix4x4> Matrices = new();
        public int Offset;
    }

    private void CreateShadowMap()
    {
        _shadowFbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_shadowFbo);
        _shadowDepth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException("the shadow map framebuffer is incomplete");
    }

    private void EnsureInstanceCapacity(int count)
    {
        if (count <= _instanceCapacity) return;
        int cap = Math.Max(count, _instanceCapacity * 2);
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = Rlgl.LoadVertexBuffer(null, cap * MatrixBytes, true);
        _instanceCapacity = cap;
    }

    // ----- gathering ------------------------------------------------------------------------------

    /// <summary>Collects what every camera may draw this frame.</summary>
    public void BeginFrame(Runtime runtime)
    {
        _frame++;
        _drawCalls = 0;
        _items.Clear(); _sprites.Clear(); _particles.Clear(); _trails.Clear(); _lights.Clear();
        var all = runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            switch (c)
            {
                case MeshRenderer mr when mr.IsActiveAndEnabled && mr.Material != null:
                {
                    var filter = mr.GameObject.GetComponent<MeshFilter>();
                    var mesh = filter?.SharedMesh;
                    if (mesh == null || mesh.Vertices.Length == 0 || mesh.Triangles.Length < 3) break;
                    var gpu = Gpu(mesh);
                    if (gpu.Chunks.Count == 0) break;
                    var world = mr.Transform.LocalToWorldMatrix;
                    _items.Add(new DrawItem
                    {
                        Mesh = gpu, Material = mr.Material, World = world,
                        Cast = mr.CastShadows && mr.Material.CastShadows && !mr.Material.Transparent && !mr.Material.Unlit,
                        Receive = mr.ReceiveShadows, Mirrored = world.GetDeterminant() < 0,
                        Scene = mr.GameObject.Scene, Layer = mr.GameObject.Layer,
                    });
                    break;
                }
                case SpriteRenderer sr when sr.IsActiveAndEnabled: _sprites.Add(sr); break;
                case ParticleEffect pe when pe.IsActiveAndEnabled || pe.ParticleCount > 0: _particles.Add(pe); break;
                case TrailRenderer tr when tr.IsActiveAndEnabled: _trails.Add(tr); break;
                case Light l when l.IsActiveAndEnabled: _lights.Add(l); break;
            }
        }
        if (_frame % 120 == 0) ReleaseUnusedMeshes();
    }

    private GpuMesh Gpu(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh(mesh);
            _meshes[mesh] = gpu;
        }
        else gpu.Refresh();
        _lastUsed[gpu] = _frame;
        return gpu;
    }

    private void ReleaseUnusedMeshes()
    {
        List<Mesh>? gone = null;
        foreach (var (mesh, gpu) in _meshes)
            if (_frame - _lastUsed.GetValueOrDefault(gpu) > 240) (gone ??= new()).Add(mesh);
        if (gone == null) return;
        foreach (var m in gone)
        {
            var gpu = _meshes[m];
            gpu.Dispose();
            _meshes.Remove(m);
            _lastUsed.Remove(gpu);
        }
    }

    private static bool Sees(EngineCamera camera, Scene? scene, int layer)
    {
        if ((camera.CullingMask & (1 << (layer & 31))) == 0) return false;
        var own = camera.GameObject.Scene;
        return scene == own || (scene != null && scene.Name == SceneManager.KeepAliveSceneName);
    }

    /// <summary>The key light of the camera's scene (or the keep-alive scene), else the default.</summary>
    private LightSetup LightFor(EngineCamera camera)
    {
        Light? found = null;
        foreach (var l in _lights)
        {
            if (l.GameObject.Scene == camera.GameObject.Scene) { found = l; break; }
            if (found == null && l.GameObject.Scene?.Name == SceneManager.KeepAliveSceneName) found = l;
        }
        return found == null ? LightSetup.Default : new LightSetup(
            SafeDirection(found.Transform.Forward), found.Color * found.Intensity, found.Ambient, found.Shadows);
    }

    private static Vector3 SafeDirection(Vector3 d) => d.LengthSquared() < 1e-8f ? LightSetup.Default.Direction : Vector3.Normalize(d);

    internal readonly record struct LightSetup(Vector3 Direction, Color Color, float Ambient, bool Shadows)
    {
        /// <summary>A warm key light from the upper left, behind the viewer.</summary>
        public static readonly LightSetup Default = new(Vector3.Normalize(new Vector3(0.45f, -1f, 0.4f)), Color.FromHex("#FFF1DC"), 0.45f, true);
    }

    // ----- one camera -----------------------------------------------------------------------------

    /// <summary>Draws one camera into the viewport (GL coordinates, bottom-left origin).</summary>
    public void DrawCamera(EngineCamera camera, (int X, int Y, int W, int H) viewport, int framebufferWidth, int framebufferHeight)
    {
        Rlgl.DrawRenderBatchActive();
        float aspect = viewport.W / (float)Math.Max(1, viewport.H);
        var view = Conventions.View(camera.Transform.Position, camera.Transform.Rotation);
        var proj = Conventions.Projection(camera, aspect);
        var viewProj = view * proj;
        var light = LightFor(camera);

        BuildBatches(camera, view);
        var lightViewProj = Matrix4x4.Identity;
        float texelWorld = 0;
        bool shadows = !DebugSwitches.Has("noshadow") && light.Shadows && _shadowBatches.Count > 0 && FitShadow(light.Direction, out lightViewProj, out texelWorld);
        UploadInstances();

        GlDebug.Mark("before camera");
        if (shadows) DrawShadowPass(lightViewProj);
        GlDebug.Mark("shadow");

        // Clear the viewport as the camera asks.
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.W, viewport.H);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(viewport.X, viewport.Y, viewport.W, viewport.H);
        switch (camera.Clear)
        {
            case CameraClear.SolidColor:
                var bg = camera.BackgroundColor;
                Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        Rlgl.DisableScissorTest();

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        _lit.Use();
        _lit.Set("uViewProj", viewProj);
        _lit.Set("uLightViewProj", lightViewProj);
        _lit.Set("uLightDir", light.Direction);
        _lit.Set("uLightColor", new Vector3(light.Color.R, light.Color.G, light.Color.B));
        _lit.Set("uAmbient", Math.Clamp(light.Ambient, 0f, 1f));
        _lit.Set("uCameraPos", camera.Transform.Position);
        _lit.Set("uShadows", shadows ? 1 : 0);
        _lit.Set("uShadowTexel", 1f / ShadowMapSize);
        _lit.Set("uNormalOffset", texelWorld * 1.5f);
        Rlgl.ActiveTextureSlot(4);
        Rlgl.EnableTexture(_shadowDepth);
        _lit.Set("uShadowMap", 4);
        Rlgl.ActiveTextureSlot(0);

        Rlgl.DisableColorBlend();
        if (!DebugSwitches.Has("noopaque")) foreach (var b in _opaque) DrawBatch(b);
        Rlgl.EnableColorBlend();
        GlDebug.Mark("clear+opaque");

        DrawSprites(camera, view, proj, overlay: false);
        if (_transparent.Count > 0)
        {
            _lit.Use();
            Rlgl.DisableDepthMask();
            int offset = _transparentOffset;
            foreach (var (item, _) in _transparent)
            {
                SetMaterial(item.Material, item.Receive);
                SetCulling(item.Mesh.Winding, item.Mirrored);
                DrawInstanced(item.Mesh, offset++, 1);
            }
            Rlgl.EnableDepthMask();
        }
        DrawTrails(camera, view, proj);
        DrawParticles(camera, view, proj);
        DrawSprites(camera, view, proj, overlay: true);

        GlDebug.Mark("rest3d");
        // Leave the state as raylib's 2D drawing expects it.
        Rlgl.ActiveTextureSlot(4);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        DrawCalls = _drawCalls;
        if (DebugSwitches.Has("count") && _frame % 60 == 1) Console.Error.WriteLine($"draws {_drawCalls} tris {DebugTriangles} verts {DebugVertices}");
        DebugTriangles = 0; DebugVertices = 0;
    }

    private int _transparentOffset;

    private void BuildBatches(EngineCamera camera, in Matrix4x4 view)
    {
        foreach (var b in _opaque) Recycle(b);
        foreach (var b in _shadowBatches) Recycle(b);
        _opaque.Clear(); _batches.Clear(); _shadowBatches.Clear(); _shadowBatchMap.Clear(); _transparent.Clear();
        foreach (var item in _items)
        {
            if (!Sees(camera, item.Scene, item.Layer)) continue;
            if (item.Material.Transparent)
            {
                var centre = Vector3.Transform(item.Mesh.LocalBounds.Center, item.World);
                float depth = Vector3.Transform(centre, view).Z;
                _transparent.Add((item, depth));
            }
            else
            {
                var key = new BatchKey(item.Mesh, item.Material, item.Receive, item.Mirrored);
                if (!_batches.TryGetValue(key, out var batch))
                {
                    batch = Rent();
                    batch.Mesh = item.Mesh; batch.Material = item.Material; batch.Receive = item.Receive; batch.Mirrored = item.Mirrored;
                    _batches[key] = batch;
                    _opaque.Add(batch);
                }
                batch.Matrices.Add(item.World);
            }
            if (item.Cast)
            {
                if (!_shadowBatchMap.TryGetValue(item.Mesh, out var sb))
                {
                    sb = Rent();
                    sb.Mesh = item.Mesh;
                    _shadowBatchMap[item.Mesh] = sb;
                    _shadowBatches.Add(sb);
                }
                sb.Matrices.Add(item.World);
            }
        }
        // Far to near, so blending layers correctly.
        _transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
    }

    private Batch Rent() => _batchPool.Count > 0 ? _batchPool.Pop() : new Batch();

    private void Recycle(Batch b)
    {
        b.Matrices.Clear();
        b.Material = null!;
        _batchPool.Push(b);
    }

    private void UploadInstances()
    {
        _instanceCount = 0;
        foreach (var b in _shadowBatches) Append(b);
        foreach (var b in _opaque) Append(b);
        _transparentOffset = _instanceCount;
        foreach (var (item, _) in _transparent) Push(item.World);
        if (_instanceCount == 0) return;
        EnsureInstanceCapacity(_instanceCount);
        fixed (Matrix4x4* p = _instances)
            Rlgl.UpdateVertexBuffer(_instanceVbo, p, _instanceCount * MatrixBytes, 0);
    }

    private void Append(Batch b)
    {
        b.Offset = _instanceCount;
        foreach (var m in b.Matrices) Push(m);
    }

    private void Push(in Matrix4x4 m)
    {
        if (_instanceCount == _instances.Length) Array.Resize(ref _instances, _instances.Length * 2);
        _instances[_instanceCount++] = m;
    }

    /// <summary>An orthographic light view around the shadow casters, deep enough for every receiver.</summary>
    private bool FitShadow(Vector3 direction, out Matrix4x4 lightViewProj, out float texelWorld)
    {
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Conventions.View(Vector3.Zero, MathX.LookRotation(direction, up));
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var b in _shadowBatches)
            foreach (var m in b.Matrices)
            {
                var lb = b.Mesh.LocalBounds.Transformed(m * lightView);
                min = Vector3.Min(min, lb.Min); max = Vector3.Max(max, lb.Max);
            }
        float zMax = max.Z;
        foreach (var b in _opaque)
            foreach (var m in b.Matrices)
                zMax = MathF.Max(zMax, b.Mesh.LocalBounds.Transformed(m * lightView).Max.Z);
        var size = max - min;
        if (!(size.X > 0 && size.Y > 0)) { lightViewProj = Matrix4x4.Identity; texelWorld = 0; return false; }
        float pad = MathF.Max(size.X, size.Y) * 0.02f + 0.02f;
        var proj = Conventions.OrthographicOffCenter(min.X - pad, max.X + pad, min.Y - pad, max.Y + pad, min.Z - pad - 0.5f, zMax + pad + 0.5f);
        lightViewProj = lightView * proj;
        texelWorld = MathF.Max(size.X, size.Y) / ShadowMapSize;
        return true;
    }

    private void DrawShadowPass(in Matrix4x4 lightViewProj)
    {
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableBackfaceCulling();
        _depth.Use();
        _depth.Set("uViewProj", lightViewProj);
        foreach (var b in _shadowBatches) DrawInstanced(b.Mesh, b.Offset, b.Matrices.Count);
        Rlgl.DisableFramebuffer();
    }

    private void DrawBatch(Batch b)
    {
        SetMaterial(b.Material, b.Receive);
        SetCulling(b.Mesh.Winding, b.Mirrored);
        DrawInstanced(b.Mesh, b.Offset, b.Matrices.Count);
    }

    private void SetMaterial(Material m, bool receive)
    {
        _lit.Set("uColor", m.Color.ToVector4());
        _lit.Set("uEmission", new Vector3(m.Emission.R, m.Emission.G, m.Emission.B));
        _lit.Set("uGloss", Math.Clamp(m.Glossiness, 0f, 1f));
        _lit.Set("uUnlit", m.Unlit ? 1 : 0);
        _lit.Set("uReceiveShadows", receive ? 1 : 0);
    }

    /// <summary>Our projection keeps the engine's left-handed turning, so front faces arrive clockwise:
    /// cull the counter-clockwise ones (GL's "front").</summary>
    private static void SetCulling(Winding winding, bool mirrored)
    {
        if (winding == Winding.Mixed) { Rlgl.DisableBackfaceCulling(); return; }
        Rlgl.EnableBackfaceCulling();
        bool outward = (winding == Winding.Outward) != mirrored;
        Rlgl.SetCullFace(outward ? 0 : 1);
    }

    private void DrawInstanced(GpuMesh mesh, int offset, int count)
    {
        if (count <= 0) return;
        foreach (var chunk in mesh.Chunks)
        {
            Rlgl.EnableVertexArray(chunk.Vao);
            Rlgl.EnableVertexBuffer(_instanceVbo);
            for (uint i = 0; i < 4; i++)
            {
                uint loc = ShaderSources.InstanceLocation + i;
                Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, MatrixBytes, offset * MatrixBytes + (int)i * 16);
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
            Rlgl.DrawVertexArrayElementsInstanced(0, chunk.IndexCount, null, count);
            _drawCalls++;
            DebugTriangles += chunk.IndexCount / 3 * count;
            DebugVertices += chunk.VertexCount * count;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var g in _meshes.Values) g.Dispose();
        _meshes.Clear();
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        Rlgl.UnloadFramebuffer(_shadowFbo);
        Rlgl.UnloadTexture(_shadowDepth);
        _lit.Dispose();
        _depth.Dispose();
    }
}
