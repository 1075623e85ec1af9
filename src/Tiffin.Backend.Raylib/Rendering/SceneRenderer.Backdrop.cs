using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tiffin.Engine;
using EngineCamera = Tiffin.Engine.Camera;

namespace Tiffin.Backend.Raylib.Rendering;

/// <summary>
/// The backdrop: what a camera sees of the surfaces that stand still (the room, the table, the
/// plates, food at rest), kept in a picture of its own with its depth. While it stays right, a
/// frame copies it in and draws again only the rectangles where something moves, or where a moving
/// thing's shadow can fall; most of a level's frames then shade a small part of the view. Each
/// rectangle is cleared and drawn in full, with every surface that reaches into it, so the frame
/// is the one a full drawing would give.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Above this share of the view in moving rectangles, the frame is drawn whole.</summary>
    private const float MostMovingShare = 0.6f;
    /// <summary>Separate rectangles drawn at most (each draws the surfaces that reach into it).</summary>
    private const int MostMovingRects = 4;

    private readonly Dictionary<EngineCamera, BackdropTarget> _backdrops = new(ReferenceEqualityComparer.Instance);
    private readonly List<TexelRect> _moving = new();
    private readonly List<TexelRect> _lastMoving = new();
    private readonly List<TexelRect> _movingAll = new();
    private bool _backdropFailed;

    /// <summary>How one camera's frame is drawn.</summary>
    private enum Drawing { Whole, Backdrop }

    /// <summary>A colour picture with its depth, the size of the camera's viewport.</summary>
    private sealed class BackdropTarget : IDisposable
    {
        public readonly uint Fbo, Color, Depth;
        public readonly int Width, Height;
        /// <summary>The fingerprint of what the picture holds (0: nothing yet).</summary>
        public ulong Key;
        /// <summary>Last frame's fingerprint: a picture is made once it holds for two frames running.</summary>
        public ulong Candidate;
        /// <summary>The rectangles last frame's moving things covered (their shadows show a frame late),
        /// less those hidden behind the picture, and all of them; and the fingerprint of that frame.</summary>
        public readonly List<TexelRect> LastMoving = new(), LastMovingAll = new();
        public ulong LastKey;
        public int LastUsed;
        /// <summary>The farthest depth the picture holds in each tile of <see cref="Tile"/> pixels (null:
        /// not read back yet; the picture is read the frame after it is made, when it is finished).</summary>
        public float[]? Depths;
        public int TilesX, TilesY;
        public const int Tile = 16;

        /// <summary>Whether what reaches no nearer than <paramref name="near"/> within the rectangle lies
        /// wholly behind the settled surfaces there.</summary>
        public bool Hides(TexelRect r, float near)
        {
            if (Depths == null || r.IsEmpty) return false;
            int tx0 = r.X / Tile, ty0 = r.Y / Tile;
            int tx1 = Math.Min(TilesX - 1, (r.X + r.W - 1) / Tile), ty1 = Math.Min(TilesY - 1, (r.Y + r.H - 1) / Tile);
            for (int ty = ty0; ty <= ty1; ty++)
                for (int tx = tx0; tx <= tx1; tx++)
                    if (Depths[ty * TilesX + tx] >= near) return false;
            return true;
        }

        /// <summary>Reads the picture's depth back into tiles.</summary>
        public void ReadDepths()
        {
            var depth = new float[Width * Height];
            Rlgl.BindFramebuffer(GlReadFramebuffer, Fbo);
            fixed (float* p = depth) GlReadPixels(0, 0, Width, Height, GlDepthComponent, GlFloatType, p);
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
            TilesX = (Width + Tile - 1) / Tile; TilesY = (Height + Tile - 1) / Tile;
            var tiles = Depths?.Length == TilesX * TilesY ? Depths : new float[TilesX * TilesY];
            Array.Clear(tiles);
            for (int y = 0; y < Height; y++)
            {
                int row = y / Tile * TilesX;
                for (int x = 0; x < Width; x++)
                {
                    float d = depth[y * Width + x];
                    ref float t = ref tiles[row + x / Tile];
                    if (d > t) t = d;
                }
            }
            Depths = tiles;
        }

        public BackdropTarget(int width, int height)
        {
            Width = width; Height = height;
            Fbo = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(Fbo);
            Color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            // A render buffer takes the window's depth format, which a depth copy needs.
            Depth = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(Fbo, Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(Fbo, Depth, FramebufferAttachType.Depth, RenderBufferAttachment, 0);
            bool complete = Rlgl.FramebufferComplete(Fbo);
            Rlgl.DisableFramebuffer();
            if (!complete)
            {
                Dispose();
                throw new InvalidOperationException("the backdrop framebuffer is incomplete");
            }
        }

        public void Dispose()
        {
            Rlgl.UnloadFramebuffer(Fbo);
            Rlgl.UnloadTexture(Color);
            UnloadRenderBuffer(Depth);
        }
    }

    // raylib attaches a render buffer for this value (Raylib-cs leaves it out of its enumeration).
    private const FramebufferAttachTextureType RenderBufferAttachment = (FramebufferAttachTextureType)200;

    [DllImport("libGL.so.1", EntryPoint = "glDeleteRenderbuffers")]
    private static extern void GlDeleteRenderbuffers(int n, uint* ids);

    private static void UnloadRenderBuffer(uint id)
    {
        try { GlDeleteRenderbuffers(1, &id); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    [DllImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static extern void GlReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);
    private const int GlDepthComponent = 0x1902, GlFloatType = 0x1406;

    /// <summary>Whether cameras start from their backdrops: off unless TIFFIN_BACKDROP=1 is in the
    /// environment. Measured under Mesa's software GL (15 threads), the two full-screen copies
    /// (colour, and depth when something is drawn after the opaque surfaces) and the rectangles'
    /// search cost more than the surfaces they spare: frame p95 and main-thread time came out a
    /// little worse with it on. It may pay where copies are cheap or shading dear.</summary>
    public bool Backdrops { get; set; } = Environment.GetEnvironmentVariable("TIFFIN_BACKDROP") == "1";

    private BackdropTarget? BackdropOf(EngineCamera camera, int width, int height)
    {
        if (!Backdrops || _backdropFailed || _blitFailed) return null;
        if (_backdrops.TryGetValue(camera, out var target) && (target.Width != width || target.Height != height))
        {
            target.Dispose();
            _backdrops.Remove(camera);
            target = null;
        }
        if (target == null)
        {
            try { target = new BackdropTarget(width, height); }
            catch (InvalidOperationException) { _backdropFailed = true; return null; }
            _backdrops[camera] = target;
        }
        target.LastUsed = _frame;
        return target;
    }

    /// <summary>Frees the backdrops of cameras that have not drawn for a while.</summary>
    private void ReleaseUnusedBackdrops()
    {
        List<EngineCamera>? gone = null;
        foreach (var (camera, target) in _backdrops)
            if (_frame - target.LastUsed > 120) (gone ??= new()).Add(camera);
        if (gone == null) return;
        foreach (var camera in gone)
        {
            _backdrops[camera].Dispose();
            _backdrops.Remove(camera);
        }
    }

    private void DisposeBackdrops()
    {
        foreach (var target in _backdrops.Values) target.Dispose();
        _backdrops.Clear();
    }

    /// <summary>A fingerprint of everything the backdrop picture depends on.</summary>
    private ulong BackdropKey(in Matrix4x4 viewProj, EngineCamera camera, in LightSetup light, bool shadows, ShadowCache? cache)
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v) { h ^= v; h *= 1099511628211UL; h ^= h >> 29; }
        void MixFloat(float f) => Mix((ulong)BitConverter.SingleToInt32Bits(f));
        void MixMatrix(in Matrix4x4 m)
        {
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    MixFloat(m[r, c]);
        }
        void MixColor(Tiffin.Engine.Color c) { MixFloat(c.R); MixFloat(c.G); MixFloat(c.B); MixFloat(c.A); }
        MixMatrix(viewProj);
        var eye = camera.Transform.Position;
        MixFloat(eye.X); MixFloat(eye.Y); MixFloat(eye.Z);
        MixColor(camera.BackgroundColor);
        MixFloat(light.Direction.X); MixFloat(light.Direction.Y); MixFloat(light.Direction.Z);
        MixColor(light.Color); MixFloat(light.Ambient);
        Mix(shadows ? 1UL : 2UL);
        if (shadows && cache != null)
        {
            Mix(cache.StillKey);
            MixMatrix(cache.Still.LightViewProj);
            MixFloat(cache.Still.TexelWorld);
        }
        foreach (var b in _opaque)
        {
            if (!b.Settled) continue;
            Mix((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b.Mesh));
            Mix((ulong)b.Mesh.UploadedVersion);
            var look = Look.Of(b.Material);
            MixColor(look.Color); MixColor(look.Emission); MixFloat(look.Glossiness); Mix(look.Unlit ? 3UL : 4UL);
            Mix(b.Receive ? 5UL : 6UL); Mix(b.Mirrored ? 7UL : 8UL);
            Mix((ulong)b.Matrices.Count);
            foreach (var m in b.Matrices) MixMatrix(m);
        }
        return h | 1; // never 0, which stands for "no picture"
    }

    /// <summary>
    /// The viewport rectangles that differ from the backdrop this frame: where surfaces that are not
    /// settled lie, and where the shadows of moving casters can fall (from the caster down along the
    /// light to the farthest surface that takes shadows), now and last frame. Null when they cover
    /// too much of the view for the backdrop to pay.
    /// </summary>
    private List<TexelRect>? MovingRects(BackdropTarget target, ulong key, in Matrix4x4 viewProj, bool shadows, int width, int height)
    {
        if (target.Depths == null && target.Key != 0) target.ReadDepths();
        // What moves behind the settled surfaces (the customer behind the counter while the box is
        // packed) changes no pixel; that is known only against the picture this frame starts from.
        bool occlude = target.Depths != null && target.Key == key;
        _moving.Clear();
        _movingAll.Clear();
        foreach (var b in _opaque)
            if (!b.Settled)
                foreach (var (rect, near) in b.Shapes)
                {
                    _movingAll.Add(rect);
                    if (!occlude || !target.Hides(rect, near)) _moving.Add(rect);
                }
        if (shadows) ShadowVolumes(occlude ? target : null, viewProj, width, height, _moving, _movingAll);
        TexelRects.Absorb(_moving);
        TexelRects.Absorb(_movingAll);
        // Last frame's shadows still show (the view reads last frame's map); what hid them then
        // hides them now only when this frame starts from the same picture.
        var last = occlude && target.LastKey == key ? target.LastMoving : target.LastMovingAll;
        _lastMoving.Clear();
        _lastMoving.AddRange(last);
        target.LastMoving.Clear();
        target.LastMoving.AddRange(_moving);
        target.LastMovingAll.Clear();
        target.LastMovingAll.AddRange(_movingAll);
        target.LastKey = key;
        if (!occlude) { _moving.Clear(); _moving.AddRange(_movingAll); }
        _moving.AddRange(_lastMoving);
        TexelRects.Absorb(_moving);
        TexelRects.Merge(_moving, MostMovingRects);
        long area = 0;
        foreach (var r in _moving) area += r.Area;
        return area > MostMovingShare * width * height ? null : _moving;
    }

    /// <summary>
    /// Adds the screen rectangles the shadows of the moving casters can darken: a caster's shadow
    /// lies within its footprint seen from the light, beyond the caster, and on a surface that takes
    /// shadows, so it is looked for only in the cells of those surfaces' meshes that reach into that
    /// column (each cut to the column) and seen in this view.
    /// </summary>
    private void ShadowVolumes(BackdropTarget? occluder, in Matrix4x4 viewProj, int width, int height, List<TexelRect> visible, List<TexelRect> all)
    {
        Matrix4x4.Invert(_lightView, out var lightToWorld);
        // A shadow is looked up a little along the surface's normal and blended over neighbouring
        // texels: widen each caster's footprint by a few texels of the map.
        float pad = _shadowTexelWorld * 3f + 0.002f;
        _columns.Clear();
        foreach (var b in _shadowBatches)
        {
            if (b.Still) continue;
            foreach (var wb in b.Bounds)
            {
                var lb = wb.Transformed(_lightView);
                _columns.Add((new Vector3(lb.Min.X - pad, lb.Min.Y - pad, lb.Min.Z - pad), new Vector3(lb.Max.X + pad, lb.Max.Y + pad, float.MaxValue)));
            }
        }
        if (_columns.Count == 0) return;
        MergeColumns();
        var toClip = lightToWorld * viewProj;
        _columnRects.Clear();
        _columnRectsAll.Clear();
        for (int i = 0; i < _columns.Count; i++) { _columnRects.Add(default); _columnRectsAll.Add(default); }
        foreach (var r in _opaque)
        {
            if (!r.Receive) continue;
            var cells = r.Mesh.Cells;
            for (int k = 0; k < r.Matrices.Count; k++)
            {
                // Most receivers lie wholly outside every column.
                var whole = r.Bounds[k].Transformed(_lightView);
                if (!InAnyColumn(whole.Min, whole.Max)) continue;
                var toLight = r.Matrices[k] * _lightView;
                foreach (var cell in cells)
                {
                    var lc = cell.Transformed(toLight);
                    Bounds? inWorld = null;
                    for (int j = 0; j < _columns.Count; j++)
                    {
                        var (lo, hi) = _columns[j];
                        if (lc.Max.X < lo.X || lc.Min.X > hi.X || lc.Max.Y < lo.Y || lc.Min.Y > hi.Y || lc.Max.Z < lo.Z) continue;
                        // The part of the column within the cell's box seen from the light; cut
                        // along the light into slices, of which only those that reach the cell's
                        // box in the world are kept (a table top crosses the column in one or two).
                        inWorld ??= cell.Transformed(r.Matrices[k]);
                        var a = Vector3.Max(lc.Min, lo);
                        var c = Vector3.Min(lc.Max, hi);
                        float step = (c.Z - a.Z) / Slices;
                        int first = -1, last = -1;
                        for (int n = 0; n < Slices; n++)
                        {
                            var sa = a with { Z = a.Z + step * n };
                            var sc = c with { Z = a.Z + step * (n + 1) };
                            if (!Bounds.FromMinMax(sa, sc).Transformed(lightToWorld).Intersects(inWorld.Value)) continue;
                            if (first < 0) first = n;
                            last = n;
                        }
                        if (first < 0) continue;
                        // The slices between the first and the last that reach, as one box.
                        var rect = ProjectBox(a with { Z = a.Z + step * first }, c with { Z = a.Z + step * (last + 1) }, toClip, width, height, out float near);
                        _columnRectsAll[j] = _columnRectsAll[j].Union(rect);
                        if (occluder == null || !occluder.Hides(rect, near)) _columnRects[j] = _columnRects[j].Union(rect);
                    }
                }
            }
        }
        foreach (var rect in _columnRects)
            if (!rect.IsEmpty) visible.Add(rect);
        foreach (var rect in _columnRectsAll)
            if (!rect.IsEmpty) all.Add(rect);
    }

    private readonly List<TexelRect> _columnRects = new(), _columnRectsAll = new();

    /// <summary>Slices a column is cut into along the light within each surface cell.</summary>
    private const int Slices = 4;

    /// <summary>Joins columns that overlap seen from the light (the parts of one customer), so each
    /// surface cell is tested against a few.</summary>
    private void MergeColumns()
    {
        for (int i = 0; i < _columns.Count; i++)
        {
            for (int j = i + 1; j < _columns.Count; j++)
            {
                var (alo, ahi) = _columns[i];
                var (blo, bhi) = _columns[j];
                if (ahi.X < blo.X || alo.X > bhi.X || ahi.Y < blo.Y || alo.Y > bhi.Y) continue;
                _columns[i] = (Vector3.Min(alo, blo), Vector3.Max(ahi, bhi));
                _columns.RemoveAt(j);
                j = i; // the grown column may now reach ones passed over
            }
        }
    }

    private readonly List<(Vector3 Lo, Vector3 Hi)> _columns = new();

    private bool InAnyColumn(Vector3 min, Vector3 max)
    {
        foreach (var (lo, hi) in _columns)
            if (!(max.X < lo.X || min.X > hi.X || max.Y < lo.Y || min.Y > hi.Y || max.Z < lo.Z)) return true;
        return false;
    }

    /// <summary>The viewport pixels a box given in the light's space covers in this view.</summary>
    private static TexelRect ProjectBox(Vector3 lo, Vector3 hi, in Matrix4x4 toClip, int width, int height, out float near)
    {
        near = 0f;
        float nearest = 1f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var c = Vector4.Transform(new Vector4(p, 1), toClip);
            if (c.W <= 1e-4f) return new TexelRect(0, 0, width, height);
            x0 = MathF.Min(x0, c.X / c.W); x1 = MathF.Max(x1, c.X / c.W);
            y0 = MathF.Min(y0, c.Y / c.W); y1 = MathF.Max(y1, c.Y / c.W);
            nearest = MathF.Min(nearest, c.Z / c.W * 0.5f + 0.5f);
        }
        near = nearest;
        return PixelRect(x0, y0, x1, y1, width, height);
    }

    /// <summary>Copies the viewport's colour and depth into the backdrop picture.</summary>
    private static void KeepBackdrop(BackdropTarget target, (int X, int Y, int W, int H) viewport)
    {
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, target.Fbo);
        BlitFramebuffer(viewport.X, viewport.Y, viewport.X + viewport.W, viewport.Y + viewport.H, 0, 0, target.Width, target.Height,
            GlColorBufferBit | GlDepthBufferBit);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Copies the backdrop picture, and its depth when something drawn after the opaque
    /// surfaces needs it, into the viewport (the moving rectangles are cleared and drawn whole).</summary>
    private static void CopyBackdrop(BackdropTarget target, (int X, int Y, int W, int H) viewport, bool depth)
    {
        Rlgl.DisableScissorTest();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        Rlgl.BindFramebuffer(GlReadFramebuffer, target.Fbo);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, target.Width, target.Height, viewport.X, viewport.Y, viewport.X + viewport.W, viewport.Y + viewport.H,
            depth ? GlColorBufferBit | GlDepthBufferBit : GlColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    private const int GlColorBufferBit = 0x4000;

    // ----- self-check ----------------------------------------------------------------------------

    /// <summary>Every this many frames a frame drawn from the backdrop is read back, drawn whole over
    /// itself and the two compared (0: never). A maintainer's check that the rectangles drawn again
    /// cover everything that moved; slow, since it waits for the drawing.</summary>
    public int CheckEvery { get; set; }

    /// <summary>Where the check says what it found.</summary>
    public Action<string>? CheckReport { get; set; }

    /// <summary>Counts the pixels (a channel off by more than 2) where the viewport drawn from the
    /// backdrop differs from the camera's opaque surfaces drawn whole.</summary>
    private void CheckAgainstWhole(EngineCamera camera, (int X, int Y, int W, int H) viewport, in FrameLight frame, uint shadowTexture)
    {
        // Read what the backdrop gave, then draw the view whole over it (the frame shows that one).
        var shown = ReadWindow(viewport.X, viewport.Y, viewport.W, viewport.H);
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.W, viewport.H);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(viewport.X, viewport.Y, viewport.W, viewport.H);
        var bg = camera.BackgroundColor;
        Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), 255);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        BeginOpaque(frame, shadowTexture);
        foreach (var b in _opaque) DrawBatch(b);
        Rlgl.EnableColorBlend();
        var whole = ReadWindow(viewport.X, viewport.Y, viewport.W, viewport.H);
        int differ = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int i = 0; i < viewport.W * viewport.H; i++)
        {
            int o = i * 4;
            if (Math.Abs(whole[o] - shown[o]) <= 2 && Math.Abs(whole[o + 1] - shown[o + 1]) <= 2 && Math.Abs(whole[o + 2] - shown[o + 2]) <= 2) continue;
            differ++;
            int x = i % viewport.W, y = i / viewport.W;
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
        }
        CheckReport?.Invoke(differ == 0
            ? $"backdrop check: frame {_frame}, {camera.GameObject.Name}: 0 pixels differ"
            : $"backdrop check: frame {_frame}, {camera.GameObject.Name}: {differ} pixels differ, within x {x0}..{x1}, y {y0}..{y1}");
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.W, viewport.H);
        BeginOpaque(frame, shadowTexture);
        Rlgl.EnableColorBlend();
    }

    private const int GlRgba = 0x1908, GlUnsignedByteType = 0x1401;

    /// <summary>The window's pixels in a rectangle (bottom-left origin), four bytes each.</summary>
    private static byte[] ReadWindow(int x, int y, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        fixed (byte* p = pixels) GlReadPixels(x, y, width, height, GlRgba, GlUnsignedByteType, p);
        return pixels;
    }
}
