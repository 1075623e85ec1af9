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
    public const int ShadowMapSize = 768;
    private const int GlFloat = 0x1406;
    private const int MatrixBytes = 64;

    private readonly ShaderProgram _shadowed;
    private readonly ShaderProgram _plain;
    private ShaderProgram? _current;
    private bool _shadowsOn;
    private readonly ShaderProgram _depth;
    private readonly bool _filtered;
    private readonly ShapeTextures _shapes;
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GpuMesh, int> _lastUsed = new();
    private uint _shadowFbo, _shadowDepth;     // what the pixels read: still casters and moving ones
    private uint _stillFbo, _stillDepth;       // casters that have stood still, kept between frames
    private readonly ShaderProgram _copyDepth;
    private readonly Dictionary<MeshRenderer, Stillness> _stillness = new(ReferenceEqualityComparer.Instance);
    private const int StillFrames = 20;

    private struct Stillness
    {
        public Matrix4x4 World;
        public int MeshVersion;
        public int Since;
        public int Seen;
    }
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
    private readonly Dictionary<(GpuMesh, bool, bool), Batch> _shadowBatchMap = new();
    private ulong _shadowKey;
    private readonly List<Batch> _shadowBatches = new();
    private readonly List<(DrawItem Item, float Depth)> _transparent = new();
    private readonly Stack<Batch> _batchPool = new();

    public SceneRenderer(ShapeTextures shapes)
    {
        _shapes = shapes;
        _plain = new ShaderProgram("lit without shadows", ShaderSources.LitVertex, ShaderSources.PlainFragment);
        _depth = new ShaderProgram("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        (_shadowFbo, _shadowDepth) = CreateDepthTarget();
        (_stillFbo, _stillDepth) = CreateDepthTarget();
        // Let the texture unit compare and blend the shadow (one lookup a pixel instead of four);
        // where the GL library cannot be reached, the shader does it by hand.
        _filtered = SetDepthCompare(_shadowDepth, true) && SetDepthCompare(_stillDepth, true);
        _shadowed = _filtered
            ? new ShaderProgram("lit", ShaderSources.LitVertex, ShaderSources.LitFragmentFiltered)
            : new ShaderProgram("lit", ShaderSources.LitVertex, ShaderSources.LitFragment);
        _copyDepth = new ShaderProgram("depth copy", ShaderSources.CopyDepthVertex, ShaderSources.CopyDepthFragment);
        EnsureInstanceCapacity(4096);
    }

    /// <summary>Draw calls issued in the last frame (instanced calls count once).</summary>
    public int DrawCalls { get; private set; }
    private int _drawCalls;

    internal struct DrawItem
    {
        public GpuMesh Mesh;
        public Material Material;
        public Matrix4x4 World;
        public Bounds WorldBounds;
        public bool Cast, Receive, Mirrored, Still;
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
        public readonly List<Bounds> Bounds = new();
        public int Offset;
        public float Depth;
        public bool Still;
    }

    private static (uint Fbo, uint Depth) CreateDepthTarget()
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException("the shadow map framebuffer is incomplete");
        return (fbo, depth);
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
                    bool still = StandsStill(mr, world, mesh.Version);
                    _items.Add(new DrawItem
                    {
                        Mesh = gpu, Material = mr.Material, World = world, WorldBounds = gpu.LocalBounds.Transformed(world),
                        Cast = mr.CastShadows && mr.Material.CastShadows && !mr.Material.Transparent && !mr.Material.Unlit,
                        Receive = mr.ReceiveShadows, Mirrored = world.GetDeterminant() < 0, Still = still,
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

    /// <summary>Whether a renderer has kept its pose and mesh for a while (its shadow is kept between frames).</summary>
    private bool StandsStill(MeshRenderer mr, in Matrix4x4 world, int meshVersion)
    {
        ref var s = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_stillness, mr, out bool existed);
        if (!existed || s.World != world || s.MeshVersion != meshVersion)
        {
            s.World = world; s.MeshVersion = meshVersion; s.Since = _frame;
        }
        s.Seen = _frame;
        return _frame - s.Since >= StillFrames;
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
        List<MeshRenderer>? stale = null;
        foreach (var (mr, st) in _stillness) if (_frame - st.Seen > 60) (stale ??= new()).Add(mr);
        if (stale != null) foreach (var mr in stale) _stillness.Remove(mr);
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

        BuildBatches(camera, view, viewProj);
        var lightViewProj = Matrix4x4.Identity;
        float texelWorld = 0;
        bool shadows = light.Shadows && _shadowBatches.Count > 0 && FitShadow(light.Direction, out lightViewProj, out texelWorld);
        UploadInstances();

        uint shadowMap = _shadowDepth;
        if (shadows) shadowMap = RenderShadows(lightViewProj);

        // Clear the viewport as the camera asks (a clipped clear costs a full draw in software, so
        // clip only when bars surround the viewport).
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.W, viewport.H);
        bool clip = viewport.X != 0 || viewport.Y != 0 || viewport.W != framebufferWidth || viewport.H != framebufferHeight;
        if (clip)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(viewport.X, viewport.Y, viewport.W, viewport.H);
        }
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
        var frame = new FrameLight(viewProj, lightViewProj, light, camera.Transform.Position, texelWorld * 1.5f);
        SetFrame(_plain, frame);
        SetFrame(_shadowed, frame);
        _shadowsOn = shadows;
        _current = null;
        Rlgl.ActiveTextureSlot(4);
        Rlgl.EnableTexture(shadowMap);
        Rlgl.ActiveTextureSlot(0);

        Rlgl.DisableColorBlend();
        foreach (var b in _opaque) DrawBatch(b);
        Rlgl.EnableColorBlend();

        DrawSprites(camera, view, proj, overlay: false);
        if (_transparent.Count > 0)
        {
            _current = null;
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
    }

    private int _transparentOffset;

    private void BuildBatches(EngineCamera camera, in Matrix4x4 view, in Matrix4x4 viewProj)
    {
        foreach (var b in _opaque) Recycle(b);
        foreach (var b in _shadowBatches) Recycle(b);
        _opaque.Clear(); _batches.Clear(); _shadowBatches.Clear(); _shadowBatchMap.Clear(); _transparent.Clear();
        foreach (var item in _items)
        {
            if (!Sees(camera, item.Scene, item.Layer)) continue;
            if (item.Cast)
            {
                // Casters out of view may still throw shadows into it.
                var skey = (item.Mesh, item.Mirrored, item.Still);
                if (!_shadowBatchMap.TryGetValue(skey, out var sb))
                {
                    sb = Rent();
                    sb.Mesh = item.Mesh; sb.Mirrored = item.Mirrored; sb.Still = item.Still;
                    _shadowBatchMap[skey] = sb;
                    _shadowBatches.Add(sb);
                }
                sb.Matrices.Add(item.World);
                sb.Bounds.Add(item.WorldBounds);
            }
            if (!InView(item.WorldBounds, viewProj)) continue;
            float depth = Vector3.Transform(item.WorldBounds.Center, view).Z;
            if (item.Material.Transparent)
            {
                _transparent.Add((item, depth));
                continue;
            }
            var key = new BatchKey(item.Mesh, item.Material, item.Receive, item.Mirrored);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = Rent();
                batch.Mesh = item.Mesh; batch.Material = item.Material; batch.Receive = item.Receive; batch.Mirrored = item.Mirrored;
                batch.Depth = float.MaxValue;
                _batches[key] = batch;
                _opaque.Add(batch);
            }
            batch.Matrices.Add(item.World);
            batch.Bounds.Add(item.WorldBounds);
            batch.Depth = MathF.Min(batch.Depth, depth);
        }
        // Opaque near to far, so hidden surfaces fail the depth test before shading; blended far to near.
        _opaque.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        _transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
    }

    /// <summary>False when the box lies wholly outside one plane of the view volume.</summary>
    private static bool InView(in Bounds b, in Matrix4x4 viewProj)
    {
        var min = b.Min; var max = b.Max;
        int left = 0, right = 0, down = 0, up = 0, near = 0, far = 0;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(p, 1), viewProj);
            if (c.X < -c.W) left++;
            if (c.X > c.W) right++;
            if (c.Y < -c.W) down++;
            if (c.Y > c.W) up++;
            if (c.Z < -c.W) near++;
            if (c.Z > c.W) far++;
        }
        return left < 8 && right < 8 && down < 8 && up < 8 && near < 8 && far < 8;
    }

    private Batch Rent() => _batchPool.Count > 0 ? _batchPool.Pop() : new Batch();

    private void Recycle(Batch b)
    {
        b.Matrices.Clear();
        b.Bounds.Clear();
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

    /// <summary>
    /// An orthographic light view over what the camera sees. Light-space x and y do not change
    /// along a light ray, so only the footprint of the visible receivers matters: casters outside
    /// it are dropped, and the depth range runs from the nearest caster to the farthest receiver.
    /// </summary>
    private bool FitShadow(Vector3 direction, out Matrix4x4 lightViewProj, out float texelWorld)
    {
        lightViewProj = Matrix4x4.Identity; texelWorld = 0;
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Conventions.View(Vector3.Zero, MathX.LookRotation(direction, up));
        var rMin = new Vector3(float.MaxValue); var rMax = new Vector3(float.MinValue);
        foreach (var b in _opaque)
        {
            if (!b.Receive) continue;
            foreach (var wb in b.Bounds)
            {
                var lb = wb.Transformed(lightView);
                rMin = Vector3.Min(rMin, lb.Min); rMax = Vector3.Max(rMax, lb.Max);
            }
        }
        if (rMin.X > rMax.X) return false;
        var cMin = new Vector3(float.MaxValue); var cMax = new Vector3(float.MinValue);
        foreach (var b in _shadowBatches)
        {
            for (int i = b.Matrices.Count - 1; i >= 0; i--)
            {
                var lb = b.Bounds[i].Transformed(lightView);
                var lo = lb.Min; var hi = lb.Max;
                if (hi.X < rMin.X || lo.X > rMax.X || hi.Y < rMin.Y || lo.Y > rMax.Y || lo.Z > rMax.Z)
                {
                    b.Matrices.RemoveAt(i); b.Bounds.RemoveAt(i);
                    continue;
                }
                cMin = Vector3.Min(cMin, lo); cMax = Vector3.Max(cMax, hi);
            }
        }
        for (int i = _shadowBatches.Count - 1; i >= 0; i--)
        {
            if (_shadowBatches[i].Matrices.Count > 0) continue;
            Recycle(_shadowBatches[i]);
            _shadowBatches.RemoveAt(i);
        }
        if (cMin.X > cMax.X) return false;
        float x0 = MathF.Max(cMin.X, rMin.X), x1 = MathF.Min(cMax.X, rMax.X);
        float y0 = MathF.Max(cMin.Y, rMin.Y), y1 = MathF.Min(cMax.Y, rMax.Y);
        // A caster's shadow covers exactly its own footprint: the map needs only the overlap.
        if (!(x1 > x0 && y1 > y0)) return false;
        float size = MathF.Max(x1 - x0, y1 - y0);
        float pad = size * 0.02f + 0.02f;
        var box = new ShadowBox(direction, x0 - pad, x1 + pad, y0 - pad, y1 + pad, cMin.Z - pad - 0.5f, MathF.Max(rMax.Z, cMax.Z) + pad + 0.5f);
        // Keep last frame's box while the new one fits in it and is not much smaller, so that a
        // little motion at the edge of the view does not redraw the shadows of everything still.
        if (!_shadowBox.Holds(box)) _shadowBox = box.Grown(0.08f);
        box = _shadowBox;
        var proj = Conventions.OrthographicOffCenter(box.X0, box.X1, box.Y0, box.Y1, box.Near, box.Far);
        lightViewProj = lightView * proj;
        texelWorld = MathF.Max(box.X1 - box.X0, box.Y1 - box.Y0) / ShadowMapSize;
        return true;
    }

    private ShadowBox _shadowBox;

    /// <summary>The light's view volume in light space.</summary>
    private readonly record struct ShadowBox(Vector3 Direction, float X0, float X1, float Y0, float Y1, float Near, float Far)
    {
        public bool Holds(in ShadowBox b) =>
            Direction == b.Direction && b.X0 >= X0 && b.X1 <= X1 && b.Y0 >= Y0 && b.Y1 <= Y1 && b.Near >= Near && b.Far <= Far &&
            (X1 - X0) * (Y1 - Y0) <= 1.5f * (b.X1 - b.X0) * (b.Y1 - b.Y0);

        public ShadowBox Grown(float k)
        {
            float gx = (X1 - X0) * k, gy = (Y1 - Y0) * k, gz = (Far - Near) * k;
            return this with { X0 = X0 - gx, X1 = X1 + gx, Y0 = Y0 - gy, Y1 = Y1 + gy, Near = Near - gz, Far = Far + gz };
        }
    }

    /// <summary>A fingerprint of everything the shadow map depends on, so an unchanged map is kept.</summary>
    private ulong ShadowKey(in Matrix4x4 lightViewProj)
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v) { h ^= v; h *= 1099511628211UL; h ^= h >> 29; }
        void MixMatrix(in Matrix4x4 m)
        {
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    Mix((ulong)BitConverter.SingleToInt32Bits(m[r, c]));
        }
        MixMatrix(lightViewProj);
        foreach (var b in _shadowBatches)
        {
            if (!b.Still) continue;
            Mix((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b.Mesh));
            Mix((ulong)b.Mesh.UploadedVersion);
            Mix((ulong)b.Matrices.Count);
            foreach (var m in b.Matrices) MixMatrix(m);
        }
        return h;
    }

    /// <summary>
    /// Casters that stood still are drawn into their own map only when they (or the light's box)
    /// change; each frame the moving casters are drawn over a copy of it. Returns the map to read.
    /// </summary>
    private uint RenderShadows(in Matrix4x4 lightViewProj)
    {
        bool anyStill = false, anyMoving = false;
        foreach (var b in _shadowBatches) { if (b.Still) anyStill = true; else anyMoving = true; }
        if (anyStill)
        {
            var key = ShadowKey(lightViewProj);
            if (key != _shadowKey)
            {
                BeginDepthTarget(_stillFbo, lightViewProj);
                DrawCasters(still: true);
                Rlgl.DisableFramebuffer();
                _shadowKey = key;
            }
            if (!anyMoving) return _stillDepth;
        }
        else _shadowKey = 0;
        // A blit overwrites the whole target, so it needs no clear first. While the still map is the
        // one copied last frame, only the texels the moving casters covered then or cover now change.
        var rect = MovingFootprint(lightViewProj);
        bool partial = anyStill && !_blitFailed && _copiedKey == _shadowKey && _movingRect.W > 0;
        BeginDepthTarget(_shadowFbo, lightViewProj, clear: !anyStill || _blitFailed);
        if (anyStill) CopyStillDepth(partial ? _movingRect.Union(rect) : TexelRect.Full);
        _copiedKey = anyStill && !_blitFailed ? _shadowKey : 0;
        _movingRect = rect;
        _depth.Use();
        DrawCasters(still: false);
        Rlgl.DisableFramebuffer();
        return _shadowDepth;
    }

    private ulong _copiedKey;
    private TexelRect _movingRect;

    /// <summary>A rectangle of shadow-map texels.</summary>
    private readonly record struct TexelRect(int X, int Y, int W, int H)
    {
        public static readonly TexelRect Full = new(0, 0, ShadowMapSize, ShadowMapSize);
        public TexelRect Union(TexelRect o)
        {
            if (o.W <= 0 || o.H <= 0) return this;
            if (W <= 0 || H <= 0) return o;
            int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y);
            return new TexelRect(x0, y0, Math.Max(X + W, o.X + o.W) - x0, Math.Max(Y + H, o.Y + o.H) - y0);
        }
    }

    /// <summary>The texels the moving casters' boxes cover in the light's (orthographic) view, with a margin.</summary>
    private TexelRect MovingFootprint(in Matrix4x4 lightViewProj)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var b in _shadowBatches)
        {
            if (b.Still) continue;
            foreach (var wb in b.Bounds)
            {
                var min = wb.Min; var max = wb.Max;
                for (int i = 0; i < 8; i++)
                {
                    var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                    var c = Vector4.Transform(new Vector4(p, 1), lightViewProj);
                    x0 = MathF.Min(x0, c.X); x1 = MathF.Max(x1, c.X); y0 = MathF.Min(y0, c.Y); y1 = MathF.Max(y1, c.Y);
                }
            }
        }
        if (x0 > x1) return default;
        int tx0 = Math.Clamp((int)MathF.Floor((x0 * 0.5f + 0.5f) * ShadowMapSize) - 2, 0, ShadowMapSize);
        int ty0 = Math.Clamp((int)MathF.Floor((y0 * 0.5f + 0.5f) * ShadowMapSize) - 2, 0, ShadowMapSize);
        int tx1 = Math.Clamp((int)MathF.Ceiling((x1 * 0.5f + 0.5f) * ShadowMapSize) + 2, 0, ShadowMapSize);
        int ty1 = Math.Clamp((int)MathF.Ceiling((y1 * 0.5f + 0.5f) * ShadowMapSize) + 2, 0, ShadowMapSize);
        return tx1 > tx0 && ty1 > ty0 ? new TexelRect(tx0, ty0, tx1 - tx0, ty1 - ty0) : default;
    }

    private void BeginDepthTarget(uint fbo, in Matrix4x4 lightViewProj, bool clear = true)
    {
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        if (clear) Rlgl.ClearScreenBuffers();
        _depth.Use();
        _depth.Set("uViewProj", lightViewProj);
    }

    private void DrawCasters(bool still)
    {
        // Only the faces towards the light: the light looks along its direction as a camera would.
        foreach (var b in _shadowBatches)
        {
            if (b.Still != still) continue;
            SetCulling(b.Mesh.Winding, b.Mirrored);
            DrawInstanced(b.Mesh, b.Offset, b.Matrices.Count);
        }
    }

    // raylib's blit (Raylib-cs declares it without its arguments).
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlDepthBufferBit = 0x100;
    private bool _blitFailed;

    /// <summary>Copies the still casters' depth into the bound target: a framebuffer blit, or a
    /// quad writing depth where the blit is not available.</summary>
    private void CopyStillDepth(TexelRect r)
    {
        if (!_blitFailed)
        {
            try
            {
                Rlgl.BindFramebuffer(GlReadFramebuffer, _stillFbo);
                Rlgl.BindFramebuffer(GlDrawFramebuffer, _shadowFbo);
                BlitFramebuffer(r.X, r.Y, r.X + r.W, r.Y + r.H, r.X, r.Y, r.X + r.W, r.Y + r.H, GlDepthBufferBit);
                Rlgl.EnableFramebuffer(_shadowFbo);
                return;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                _blitFailed = true;
                Rlgl.EnableFramebuffer(_shadowFbo);
            }
        }
        // The copy reads plain depth values, so the map stops comparing for it.
        if (_filtered) SetDepthCompare(_stillDepth, false);
        CopyDepth(_stillDepth);
        if (_filtered) SetDepthCompare(_stillDepth, true);
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(int target, int name, int value);
    private const int GlTexture2D = 0x0DE1, GlMinFilter = 0x2801, GlMagFilter = 0x2800, GlLinear = 0x2601, GlNearest = 0x2600;
    private const int GlWrapS = 0x2802, GlWrapT = 0x2803, GlClampToEdge = 0x812F;
    private const int GlCompareMode = 0x884C, GlCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E, GlNone = 0, GlLequal = 0x0203;

    /// <summary>Turns the depth comparison (with a filtered result) of a depth texture on or off.
    /// False when the GL library cannot be called.</summary>
    private static bool SetDepthCompare(uint texture, bool on)
    {
        if (!OperatingSystem.IsLinux()) return false;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        try
        {
            GlTexParameteri(GlTexture2D, GlCompareMode, on ? GlCompareRefToTexture : GlNone);
            GlTexParameteri(GlTexture2D, GlCompareFunc, GlLequal);
            GlTexParameteri(GlTexture2D, GlMinFilter, on ? GlLinear : GlNearest);
            GlTexParameteri(GlTexture2D, GlMagFilter, on ? GlLinear : GlNearest);
            GlTexParameteri(GlTexture2D, GlWrapS, GlClampToEdge);
            GlTexParameteri(GlTexture2D, GlWrapT, GlClampToEdge);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return false; }
        finally { Rlgl.DisableTexture(); }
    }

    /// <summary>Writes a depth texture into the bound depth buffer with one quad over the whole target.</summary>
    private void CopyDepth(uint depthTexture)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginShaderMode(_copyDepth.Shader);
        Rlgl.SetTexture(depthTexture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        _drawCalls++;
    }

    private void DrawBatch(Batch b)
    {
        SetMaterial(b.Material, b.Receive);
        SetCulling(b.Mesh.Winding, b.Mirrored);
        DrawInstanced(b.Mesh, b.Offset, b.Matrices.Count);
    }

    internal readonly record struct FrameLight(Matrix4x4 ViewProj, Matrix4x4 LightViewProj, LightSetup Light, Vector3 CameraPosition, float NormalOffset);

    /// <summary>The uniforms every surface of a camera shares.</summary>
    private static void SetFrame(ShaderProgram p, in FrameLight f)
    {
        p.Use();
        p.Set("uViewProj", f.ViewProj);
        p.Set("uLightViewProj", f.LightViewProj);
        p.Set("uLightDir", f.Light.Direction);
        p.Set("uLightColor", new Vector3(f.Light.Color.R, f.Light.Color.G, f.Light.Color.B));
        p.Set("uAmbient", Math.Clamp(f.Light.Ambient, 0f, 1f));
        p.Set("uCameraPos", f.CameraPosition);
        p.Set("uShadowTexel", 1f / ShadowMapSize);
        p.Set("uNormalOffset", f.NormalOffset);
        p.Set("uShadowMap", 4);
    }

    /// <summary>Picks the program (the shadow lookup only where a shadow can fall) and sets the material.</summary>
    private void SetMaterial(Material m, bool receive)
    {
        var p = _shadowsOn && receive && !m.Unlit ? _shadowed : _plain;
        if (!ReferenceEquals(p, _current)) { p.Use(); _current = p; }
        p.Set("uColor", m.Color.ToVector4());
        p.Set("uEmission", new Vector3(m.Emission.R, m.Emission.G, m.Emission.B));
        p.Set("uGloss", Math.Clamp(m.Glossiness, 0f, 1f));
        p.Set("uUnlit", m.Unlit ? 1 : 0);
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
        Rlgl.UnloadFramebuffer(_stillFbo);
        Rlgl.UnloadTexture(_stillDepth);
        _copyDepth.Dispose();
        _shadowed.Dispose();
        _plain.Dispose();
        _depth.Dispose();
    }
}
