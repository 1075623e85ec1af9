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
    private readonly ShaderProgram _copyDepth;
    private readonly Dictionary<MeshRenderer, Stillness> _stillness = new(ReferenceEqualityComparer.Instance);
    private const int StillFrames = 20;

    private struct Stillness
    {
        public Matrix4x4 World;
        public Mesh? Mesh;
        public int MeshVersion;
        public Look Look;
        public int Since;
        public int LookSince;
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
    private readonly List<Batch> _shadowBatches = new();
    private readonly List<(DrawItem Item, float Depth)> _transparent = new();
    private readonly Stack<Batch> _batchPool = new();

    public SceneRenderer(ShapeTextures shapes)
    {
        _shapes = shapes;
        _plain = new ShaderProgram("lit without shadows", ShaderSources.LitVertex, ShaderSources.PlainFragment);
        _depth = new ShaderProgram("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        // Let the texture unit compare and blend the shadow (one lookup a pixel instead of four);
        // where the GL library cannot be reached, the shader does it by hand.
        _filtered = CanCompareDepth();
        _shadowed = _filtered
            ? new ShaderProgram("lit", ShaderSources.LitVertex, ShaderSources.LitFragmentFiltered)
            : new ShaderProgram("lit", ShaderSources.LitVertex, ShaderSources.LitFragment);
        _copyDepth = new ShaderProgram("depth copy", ShaderSources.CopyDepthVertex, ShaderSources.CopyDepthFragment);
        EnsureInstanceCapacity(4096);
    }

    /// <summary>Draw calls issued in the last frame (instanced calls count once).</summary>
    public int DrawCalls { get; private set; }
    private int _drawCalls;

    /// <summary>Opaque triangles gathered before they are sent on: software rendering rasterizes on
    /// other threads, so what is sent early is coloured while the rest is still being prepared.</summary>
    private const int FlushTriangles = 4000;
    private int _pending;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();
    private bool _flushFailed;

    /// <summary>Sends the drawing gathered so far on to be rasterized (where the GL library can be called).</summary>
    private void Flush()
    {
        _pending = 0;
        if (_flushFailed) return;
        try { GlFlush(); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { _flushFailed = true; }
    }

    internal struct DrawItem
    {
        public GpuMesh Mesh;
        public Material Material;
        public Matrix4x4 World;
        public Bounds WorldBounds;
        public bool Cast, Receive, Mirrored, Still;
        /// <summary>Still and unchanged in look too: drawn into the camera's backdrop.</summary>
        public bool Settled;
        public Scene? Scene;
        public int Layer;
    }

    /// <summary>What a material draws with: materials that look alike share one instanced call.</summary>
    private readonly record struct Look(Color Color, Color Emission, float Glossiness, bool Unlit)
    {
        public static Look Of(Material m) => new(m.Color, m.Emission, m.Glossiness, m.Unlit);
    }

    private readonly record struct BatchKey(GpuMesh Mesh, Look Look, bool Receive, bool Mirrored, bool Settled);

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
        /// <summary>Settled surfaces only (see <see cref="DrawItem.Settled"/>).</summary>
        public bool Settled;
        /// <summary>The viewport pixels its instances cover at most.</summary>
        public TexelRect Screen;
        /// <summary>Each instance's pixels and the nearest window depth its box reaches.</summary>
        public readonly List<(TexelRect Screen, float Near)> Shapes = new();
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
        PrepareDetail(runtime);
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
                    var world = mr.Transform.LocalToWorldMatrix;
                    var drawn = Detailed(mr, mesh, world);
                    var gpu = Gpu(drawn);
                    if (gpu.Chunks.Count == 0) break;
                    bool still = StandsStill(mr, world, drawn, Look.Of(mr.Material), out bool settled);
                    _items.Add(new DrawItem
                    {
                        Mesh = gpu, Material = mr.Material, World = world, WorldBounds = gpu.LocalBounds.Transformed(world),
                        Cast = mr.CastShadows && mr.Material.CastShadows && !mr.Material.Transparent && !mr.Material.Unlit,
                        Receive = mr.ReceiveShadows, Mirrored = world.GetDeterminant() < 0, Still = still, Settled = settled,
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
        if (_frame % 120 == 0)
        {
            ReleaseUnusedMeshes();
            ReleaseUnusedShadows();
            ReleaseUnusedBackdrops();
        }
    }

    /// <summary>Whether a renderer has kept its pose and mesh for a while (its shadow is kept between
    /// frames), and whether it kept its look as well (it is drawn into the backdrop).</summary>
    private bool StandsStill(MeshRenderer mr, in Matrix4x4 world, Mesh mesh, Look look, out bool settled)
    {
        ref var s = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_stillness, mr, out bool existed);
        if (!existed || s.World != world || !ReferenceEquals(s.Mesh, mesh) || s.MeshVersion != mesh.Version)
        {
            s.World = world; s.Mesh = mesh; s.MeshVersion = mesh.Version; s.Since = _frame;
        }
        if (!existed || s.Look != look)
        {
            s.Look = look; s.LookSince = _frame;
        }
        s.Seen = _frame;
        bool still = _frame - s.Since >= StillFrames;
        settled = still && _frame - s.LookSince >= StillFrames;
        return still;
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

        BuildBatches(camera, view, viewProj, viewport.W, viewport.H);
        var lightViewProj = Matrix4x4.Identity;
        float texelWorld = 0;
        var cache = light.Shadows && _shadowBatches.Count > 0 ? ShadowsOf(camera) : null;
        bool shadows = cache != null && FitShadow(cache, light.Direction, out lightViewProj, out texelWorld);
        UploadInstances();

        var shadow = shadows ? RenderShadows(cache!, lightViewProj, texelWorld) : default;
        var frame = new FrameLight(viewProj, shadow.LightViewProj, light, camera.Transform.Position, shadow.TexelWorld * 1.5f);

        // A camera that paints its whole viewport can start from its backdrop.
        var backdrop = camera.Clear == CameraClear.SolidColor ? BackdropOf(camera, viewport.W, viewport.H) : null;
        List<TexelRect>? moving = null;
        bool rebuild = false;
        ulong backdropKey = 0;
        if (backdrop != null)
        {
            backdropKey = BackdropKey(viewProj, camera, light, shadows, cache);
            moving = MovingRects(backdrop, backdropKey, viewProj, shadows, viewport.W, viewport.H);
            bool stable = backdropKey == backdrop.Candidate;
            backdrop.Candidate = backdropKey;
            // The view's map must hold the still casters as the backdrop shows them (the frame
            // after they change it may still hold the old ones).
            bool current = !shadows || shadow.StillKey == cache!.StillKey;
            if (!current) moving = null;
            else if (moving != null && backdropKey != backdrop.Key)
            {
                if (stable) rebuild = true;
                else moving = null;
            }
        }

        Rlgl.Viewport(viewport.X, viewport.Y, viewport.W, viewport.H);
        bool clip = viewport.X != 0 || viewport.Y != 0 || viewport.W != framebufferWidth || viewport.H != framebufferHeight;
        if (moving != null)
        {
            if (rebuild)
            {
                // The settled surfaces, lit and shadowed by the still casters alone, drawn in the
                // viewport and kept.
                ClearViewport(camera, viewport, clip);
                bool still = shadows && cache!.StillKey != 0;
                var own = still ? frame with { LightViewProj = cache!.Still.LightViewProj, NormalOffset = cache.Still.TexelWorld * 1.5f } : frame;
                BeginOpaque(own, still ? cache!.Still.Depth : 0);
                foreach (var b in _opaque)
                {
                    if (!b.Settled) continue;
                    DrawBatch(b);
                    if (_pending >= FlushTriangles) Flush();
                }
                KeepBackdrop(backdrop!, viewport);
                backdrop!.Key = backdropKey;
                backdrop.Depths = null;
            }
            else CopyBackdrop(backdrop!, viewport, depth: _transparent.Count > 0 || _sprites.Count > 0 || _trails.Count > 0 || _particles.Count > 0);
            Rlgl.Viewport(viewport.X, viewport.Y, viewport.W, viewport.H);
            Rlgl.EnableScissorTest();
            BeginOpaque(frame, shadows ? shadow.Texture : 0);
            var bg = camera.BackgroundColor;
            Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), 255);
            foreach (var r in moving)
            {
                Rlgl.Scissor(viewport.X + r.X, viewport.Y + r.Y, r.W, r.H);
                Rlgl.ClearScreenBuffers();
                foreach (var b in _opaque)
                {
                    if (!TexelRects.Overlap(b.Screen, r)) continue;
                    DrawBatch(b);
                    if (_pending >= FlushTriangles) Flush();
                }
            }
            Rlgl.DisableScissorTest();
            Rlgl.EnableColorBlend();
            if (CheckEvery > 0 && _frame % CheckEvery == 0) CheckAgainstWhole(camera, viewport, frame, shadows ? shadow.Texture : 0);
        }
        else
        {
            ClearViewport(camera, viewport, clip);
            BeginOpaque(frame, shadows ? shadow.Texture : 0);
            foreach (var b in _opaque)
            {
                DrawBatch(b);
                // Hand what is gathered so far to the rasterizer threads, which then colour those
                // pixels while this thread prepares the rest.
                if (_pending >= FlushTriangles) Flush();
            }
            Rlgl.EnableColorBlend();
        }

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

    /// <summary>Clears the viewport as the camera asks (a clipped clear costs a full draw in software,
    /// so clip only when bars surround the viewport).</summary>
    private static void ClearViewport(EngineCamera camera, (int X, int Y, int W, int H) viewport, bool clip)
    {
        if (clip)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(viewport.X, viewport.Y, viewport.W, viewport.H);
        }
        Rlgl.EnableDepthMask();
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
    }

    /// <summary>Sets what every opaque surface of the camera shares: the light, the shadow map to read
    /// (0: none), depth on, blending off.</summary>
    private void BeginOpaque(in FrameLight frame, uint shadowTexture)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        SetFrame(_plain, frame);
        SetFrame(_shadowed, frame);
        _shadowsOn = shadowTexture != 0;
        _current = null;
        Rlgl.ActiveTextureSlot(4);
        if (_shadowsOn) Rlgl.EnableTexture(shadowTexture);
        else Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableColorBlend();
        _pending = 0;
    }


    private void BuildBatches(EngineCamera camera, in Matrix4x4 view, in Matrix4x4 viewProj, int width, int height)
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
            if (!OnScreen(item.WorldBounds, viewProj, width, height, out var screen, out float near)) continue;
            float depth = Vector3.Transform(item.WorldBounds.Center, view).Z;
            if (item.Material.Transparent)
            {
                _transparent.Add((item, depth));
                continue;
            }
            var key = new BatchKey(item.Mesh, Look.Of(item.Material), item.Receive, item.Mirrored, item.Settled);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = Rent();
                batch.Mesh = item.Mesh; batch.Material = item.Material; batch.Receive = item.Receive; batch.Mirrored = item.Mirrored;
                batch.Settled = item.Settled;
                batch.Depth = float.MaxValue;
                batch.Screen = default;
                _batches[key] = batch;
                _opaque.Add(batch);
            }
            batch.Matrices.Add(item.World);
            batch.Bounds.Add(item.WorldBounds);
            batch.Depth = MathF.Min(batch.Depth, depth);
            batch.Screen = batch.Screen.Union(screen);
            batch.Shapes.Add((screen, near));
        }
        // Opaque near to far, so hidden surfaces fail the depth test before shading; blended far to near.
        _opaque.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        _transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
    }

    /// <summary>False when the box lies wholly outside one plane of the view volume; otherwise the
    /// viewport pixels (bottom-left origin) it may cover, with a margin, the whole viewport when a
    /// corner lies behind the eye, and the nearest window depth (0 near, 1 far) it reaches.</summary>
    internal static bool OnScreen(in Bounds b, in Matrix4x4 viewProj, int width, int height, out TexelRect screen, out float nearest)
    {
        nearest = 1f;
        var min = b.Min; var max = b.Max;
        int left = 0, right = 0, down = 0, up = 0, near = 0, far = 0;
        bool behind = false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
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
            if (c.W <= 1e-4f) { behind = true; continue; }
            float nx = c.X / c.W, ny = c.Y / c.W;
            nearest = MathF.Min(nearest, c.Z / c.W * 0.5f + 0.5f);
            x0 = MathF.Min(x0, nx); x1 = MathF.Max(x1, nx); y0 = MathF.Min(y0, ny); y1 = MathF.Max(y1, ny);
        }
        bool seen = left < 8 && right < 8 && down < 8 && up < 8 && near < 8 && far < 8;
        screen = !seen ? default : behind ? new TexelRect(0, 0, width, height) : PixelRect(x0, y0, x1, y1, width, height);
        if (behind) nearest = 0f;
        return seen;
    }

    /// <summary>Normalised device coordinates to viewport pixels, rounded outwards with a margin of
    /// two pixels and clipped to the viewport.</summary>
    internal static TexelRect PixelRect(float x0, float y0, float x1, float y1, int width, int height)
    {
        const int Margin = 2;
        int px0 = (int)Math.Clamp(MathF.Floor((x0 * 0.5f + 0.5f) * width) - Margin, 0, width);
        int py0 = (int)Math.Clamp(MathF.Floor((y0 * 0.5f + 0.5f) * height) - Margin, 0, height);
        int px1 = (int)Math.Clamp(MathF.Ceiling((x1 * 0.5f + 0.5f) * width) + Margin, 0, width);
        int py1 = (int)Math.Clamp(MathF.Ceiling((y1 * 0.5f + 0.5f) * height) + Margin, 0, height);
        return px1 > px0 && py1 > py0 ? new TexelRect(px0, py0, px1 - px0, py1 - py0) : default;
    }

    private Batch Rent() => _batchPool.Count > 0 ? _batchPool.Pop() : new Batch();

    private void Recycle(Batch b)
    {
        b.Matrices.Clear();
        b.Bounds.Clear();
        b.Shapes.Clear();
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

    private void DrawInstanced(GpuMesh mesh, int offset, int count) => DrawInstanced(mesh.Chunks, offset, count);

    private void DrawInstanced(IReadOnlyList<GpuMesh.Chunk> chunks, int offset, int count)
    {
        if (count <= 0) return;
        foreach (var chunk in chunks)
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
            _pending += chunk.IndexCount / 3 * count;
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
        DisposeShadows();
        DisposeBackdrops();
        _copyDepth.Dispose();
        _shadowed.Dispose();
        _plain.Dispose();
        _depth.Dispose();
    }
}
