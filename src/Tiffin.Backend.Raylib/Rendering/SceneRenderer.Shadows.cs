using System.Numerics;
using Raylib_cs;
using EngineCamera = Tiffin.Engine.Camera;

namespace Tiffin.Backend.Raylib.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    private readonly Dictionary<EngineCamera, ShadowCache> _shadowCaches = new(ReferenceEqualityComparer.Instance);
    private bool _blitFailed;

    /// <summary>A depth-only target of the shadow map's size.</summary>
    private sealed class DepthTarget : IDisposable
    {
        public readonly uint Fbo, Depth;
        /// <summary>The still casters' map copied in last time (0: none, the target was cleared).</summary>
        public ulong CopiedKey;
        /// <summary>The texels the moving casters covered when the target was last drawn.</summary>
        public readonly List<TexelRect> MovingRects = new();
        /// <summary>The frame it was last drawn in (0: never; a map held over a frame counts as drawn
        /// in it) and the light view it was drawn with.</summary>
        public int Frame;
        public Matrix4x4 LightViewProj;
        public float TexelWorld;

        public DepthTarget(bool compare)
        {
            Fbo = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(Fbo);
            Depth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
            Rlgl.FramebufferAttach(Fbo, Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            bool complete = Rlgl.FramebufferComplete(Fbo);
            Rlgl.DisableFramebuffer();
            if (!complete)
            {
                Dispose();
                throw new InvalidOperationException("the shadow map framebuffer is incomplete");
            }
            if (compare) SetDepthCompare(Depth, true);
        }

        public ShadowRead Read => new(Depth, LightViewProj, TexelWorld, CopiedKey);

        public void Dispose()
        {
            Rlgl.UnloadFramebuffer(Fbo);
            Rlgl.UnloadTexture(Depth);
        }
    }

    /// <summary>The map the lit pixels look up, with the light view it was drawn in and the still
    /// casters it holds (their fingerprint; 0: none).</summary>
    private readonly record struct ShadowRead(uint Texture, Matrix4x4 LightViewProj, float TexelWorld, ulong StillKey);

    /// <summary>
    /// One camera's shadows. The casters that stood still are drawn into a map of their own only when
    /// they (or the light's box) change. Moving casters are drawn each frame over a copy of it, into
    /// one of two maps that take turns: the pixels read the map finished last frame while this
    /// frame's is drawn, so the view never waits for the shadow pass (moving shadows trail by one
    /// frame, a sixtieth of a second).
    /// </summary>
    private sealed class ShadowCache : IDisposable
    {
        public readonly DepthTarget Still;
        public readonly DepthTarget[] Turns;
        public int Next;
        public ulong StillKey;
        public ShadowBox Box;
        public int LastUsed;

        public ShadowCache(bool compare)
        {
            Still = new DepthTarget(compare);
            Turns = [new DepthTarget(compare), new DepthTarget(compare)];
        }

        public void Dispose()
        {
            Still.Dispose();
            foreach (var t in Turns) t.Dispose();
        }
    }

    private ShadowCache ShadowsOf(EngineCamera camera)
    {
        if (!_shadowCaches.TryGetValue(camera, out var cache))
        {
            cache = new ShadowCache(_filtered);
            _shadowCaches[camera] = cache;
        }
        cache.LastUsed = _frame;
        return cache;
    }

    /// <summary>Frees the maps of cameras that have not drawn for a while.</summary>
    private void ReleaseUnusedShadows()
    {
        List<EngineCamera>? gone = null;
        foreach (var (camera, cache) in _shadowCaches)
            if (_frame - cache.LastUsed > 120) (gone ??= new()).Add(camera);
        if (gone == null) return;
        foreach (var camera in gone)
        {
            _shadowCaches[camera].Dispose();
            _shadowCaches.Remove(camera);
        }
    }

    private void DisposeShadows()
    {
        foreach (var cache in _shadowCaches.Values) cache.Dispose();
        _shadowCaches.Clear();
    }

    /// <summary>
    /// An orthographic light view over what the camera sees. Light-space x and y do not change
    /// along a light ray, so only the footprint of the visible receivers matters: casters outside
    /// it are dropped, and the depth range runs from the nearest caster to the farthest receiver.
    /// </summary>
    // The light's view and the map's texel as the last fit left them.
    private Matrix4x4 _lightView;
    private float _shadowTexelWorld;

    private bool FitShadow(ShadowCache cache, Vector3 direction, out Matrix4x4 lightViewProj, out float texelWorld)
    {
        lightViewProj = Matrix4x4.Identity; texelWorld = 0;
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Conventions.View(Vector3.Zero, Tiffin.Engine.MathX.LookRotation(direction, up));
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
        _lightView = lightView;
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
        if (!cache.Box.Holds(box)) cache.Box = box.Grown(0.08f);
        box = cache.Box;
        var proj = Conventions.OrthographicOffCenter(box.X0, box.X1, box.Y0, box.Y1, box.Near, box.Far);
        lightViewProj = lightView * proj;
        texelWorld = MathF.Max(box.X1 - box.X0, box.Y1 - box.Y0) / ShadowMapSize;
        _shadowTexelWorld = texelWorld;
        return true;
    }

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

    /// <summary>A fingerprint of everything the still casters' map depends on, so an unchanged map is kept.</summary>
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
        return h | 1; // never 0, which stands for "no still map copied"
    }

    /// <summary>Draws this frame's shadows and returns the map the pixels should read.</summary>
    private ShadowRead RenderShadows(ShadowCache cache, in Matrix4x4 lightViewProj, float texelWorld)
    {
        bool anyStill = false, anyMoving = false, redrawn = false;
        foreach (var b in _shadowBatches) { if (b.Still) anyStill = true; else anyMoving = true; }
        if (anyStill)
        {
            var key = ShadowKey(lightViewProj);
            if (key != cache.StillKey)
            {
                BeginDepthTarget(cache.Still.Fbo, lightViewProj);
                DrawCasters(still: true);
                Rlgl.DisableFramebuffer();
                cache.StillKey = key;
                cache.Still.CopiedKey = key;
                redrawn = true;
            }
            cache.Still.LightViewProj = lightViewProj;
            cache.Still.TexelWorld = texelWorld;
            cache.Still.Frame = _frame;
            if (!anyMoving) return cache.Still.Read;
        }
        else cache.StillKey = 0;

        var target = cache.Turns[cache.Next];
        var last = cache.Turns[1 - cache.Next];
        if (redrawn && last.Frame == _frame - 1)
        {
            // Copying the still map while it is being drawn would wait for it: the view keeps last
            // frame's shadows one frame longer, and the next frame copies the finished map.
            last.Frame = _frame;
            return last.Read;
        }
        cache.Next = 1 - cache.Next;
        // A blit overwrites what it covers, so the target needs no clear first. While the target
        // holds the still map copied in last time, only the texels the moving casters covered then
        // or cover now change.
        MovingFootprints(lightViewProj, _movingNow);
        bool copy = anyStill && !_blitFailed;
        bool partial = copy && target.CopiedKey == cache.StillKey;
        BeginDepthTarget(target.Fbo, lightViewProj, clear: !copy);
        if (anyStill)
        {
            _copyRects.Clear();
            if (partial)
            {
                _copyRects.AddRange(target.MovingRects);
                _copyRects.AddRange(_movingNow);
                TexelRects.Merge(_copyRects);
            }
            else _copyRects.Add(new TexelRect(0, 0, ShadowMapSize, ShadowMapSize));
            CopyStillDepth(cache.Still, target, _copyRects);
        }
        target.CopiedKey = anyStill && !_blitFailed ? cache.StillKey : 0;
        target.MovingRects.Clear();
        target.MovingRects.AddRange(_movingNow);
        _depth.Use();
        DrawCasters(still: false);
        Rlgl.DisableFramebuffer();
        target.Frame = _frame;
        target.LightViewProj = lightViewProj;
        target.TexelWorld = texelWorld;
        // Last frame's map is finished: reading it does not wait for this one. After a pause in the
        // motion (or on the first frame) there is none, and this frame's map is read.
        return last.Frame == _frame - 1 ? last.Read : target.Read;
    }

    private readonly List<TexelRect> _movingNow = new();
    private readonly List<TexelRect> _copyRects = new();

    /// <summary>The texels each moving caster's box covers in the light's (orthographic) view, with a
    /// margin, merged into a few rectangles.</summary>
    private void MovingFootprints(in Matrix4x4 lightViewProj, List<TexelRect> into)
    {
        into.Clear();
        foreach (var b in _shadowBatches)
        {
            if (b.Still) continue;
            foreach (var wb in b.Bounds)
            {
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                var min = wb.Min; var max = wb.Max;
                for (int i = 0; i < 8; i++)
                {
                    var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                    var c = Vector4.Transform(new Vector4(p, 1), lightViewProj);
                    x0 = MathF.Min(x0, c.X); x1 = MathF.Max(x1, c.X); y0 = MathF.Min(y0, c.Y); y1 = MathF.Max(y1, c.Y);
                }
                int tx0 = Math.Clamp((int)MathF.Floor((x0 * 0.5f + 0.5f) * ShadowMapSize) - 2, 0, ShadowMapSize);
                int ty0 = Math.Clamp((int)MathF.Floor((y0 * 0.5f + 0.5f) * ShadowMapSize) - 2, 0, ShadowMapSize);
                int tx1 = Math.Clamp((int)MathF.Ceiling((x1 * 0.5f + 0.5f) * ShadowMapSize) + 2, 0, ShadowMapSize);
                int ty1 = Math.Clamp((int)MathF.Ceiling((y1 * 0.5f + 0.5f) * ShadowMapSize) + 2, 0, ShadowMapSize);
                if (tx1 > tx0 && ty1 > ty0) into.Add(new TexelRect(tx0, ty0, tx1 - tx0, ty1 - ty0));
            }
        }
        TexelRects.Merge(into);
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
            // Moving shadows are drawn every frame, from the coarse copies; still ones once, in full.
            DrawInstanced(still ? b.Mesh.Chunks : b.Mesh.ShadowChunks, b.Offset, b.Matrices.Count);
        }
    }

    // raylib's blit (Raylib-cs declares it without its arguments).
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlDepthBufferBit = 0x100;

    /// <summary>Copies the still casters' depth into the bound target: a framebuffer blit, or a
    /// quad writing depth where the blit is not available.</summary>
    private void CopyStillDepth(DepthTarget still, DepthTarget target, List<TexelRect> rects)
    {
        if (!_blitFailed)
        {
            try
            {
                Rlgl.BindFramebuffer(GlReadFramebuffer, still.Fbo);
                Rlgl.BindFramebuffer(GlDrawFramebuffer, target.Fbo);
                foreach (var r in rects)
                    BlitFramebuffer(r.X, r.Y, r.X + r.W, r.Y + r.H, r.X, r.Y, r.X + r.W, r.Y + r.H, GlDepthBufferBit);
                Rlgl.EnableFramebuffer(target.Fbo);
                return;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                _blitFailed = true;
                Rlgl.EnableFramebuffer(target.Fbo);
            }
        }
        // The copy reads plain depth values, so the map stops comparing for it.
        if (_filtered) SetDepthCompare(still.Depth, false);
        CopyDepth(still.Depth);
        if (_filtered) SetDepthCompare(still.Depth, true);
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(int target, int name, int value);
    private const int GlTexture2D = 0x0DE1, GlMinFilter = 0x2801, GlMagFilter = 0x2800, GlLinear = 0x2601, GlNearest = 0x2600;
    private const int GlWrapS = 0x2802, GlWrapT = 0x2803, GlClampToEdge = 0x812F;
    private const int GlCompareMode = 0x884C, GlCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E, GlNone = 0, GlLequal = 0x0203;

    /// <summary>Whether the GL library answers texture parameters (the texture unit can then compare
    /// and blend the shadow itself).</summary>
    private static bool CanCompareDepth()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            GlTexParameteri(GlTexture2D, GlWrapS, GlClampToEdge); // harmless on whatever is bound
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return false; }
    }

    /// <summary>Turns the depth comparison (with a filtered result) of a depth texture on or off.</summary>
    private static void SetDepthCompare(uint texture, bool on)
    {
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
        }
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
}
