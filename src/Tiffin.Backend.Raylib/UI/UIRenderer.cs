using System.Numerics;
using Raylib_cs;
using Tiffin.Backend.Raylib.Rendering;
using Tiffin.Engine;
using EngineColor = Tiffin.Engine.Color;
using Image = Tiffin.Engine.Image;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Tiffin.Backend.Raylib.UI;

/// <summary>
/// Draws the canvases over the 3D view, in sort order, each element after its parent: rounded
/// panels and buttons, shapes, fill bars, model icons and text, scaled from reference pixels into
/// the letterboxed viewport.
/// </summary>
/// <remarks>
/// Redrawing every panel and outlined word each frame costs the software rasteriser dearly, and
/// most of the interface stands still most of the time. So each top-level branch of a canvas (the
/// level label, the order card, a prompt, a button) is compared with what it drew the frame before
/// (<see cref="UISignature"/>); once it draws the same two frames running it is drawn once into
/// a texture of its own, with premultiplied alpha, and from then on that texture is blended over
/// the pixels the branch covers, until the branch changes. A pulsing prompt thus redraws alone
/// while the card beside it comes from its texture. The result is the same picture: blending a
/// premultiplied layer over the view equals blending its parts one by one, to the rounding of
/// the texture's bytes.
/// </remarks>
internal sealed unsafe class UIRenderer : IDisposable
{
    private static readonly EngineColor OutlineInk = EngineColor.FromHex("#3A2A20");
    // GL blend factors and equation.
    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    private readonly FontSet _fonts;
    private readonly ShapeTextures _shapes;
    private readonly IconCache _icons;
    private readonly List<Canvas> _canvases = new();
    private readonly List<string> _lines = new();
    private readonly Dictionary<GameObject, CachedBranch> _branches = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _gone = new();
    private readonly Func<GameObject, int> _iconState;
    private Letterbox _box;
    private long _frame;
    /// <summary>Where the pixels drawn now are noted (null: nowhere).</summary>
    private DisjointRects? _covered;
    /// <summary>The window pixel that the target drawn into has at its top-left corner.</summary>
    private (int X, int Y) _origin;
    private bool _premultiplied, _capturing, _spoiled;

    public UIRenderer(FontSet fonts, ShapeTextures shapes, IconCache icons)
    {
        _fonts = fonts; _shapes = shapes; _icons = icons;
        _iconState = IconState;
    }

    /// <summary>Draws every branch from its texture once it stands still (on by default; off draws
    /// everything directly, as a reference to compare with).</summary>
    public bool Caching { get; set; } = Environment.GetEnvironmentVariable("TIFFIN_UI_CACHE") != "0";

    public void Draw(Runtime runtime, Letterbox box)
    {
        _box = box;
        _frame++;
        _canvases.Clear();
        _canvases.AddRange(runtime.UI.Canvases);
        // Textures are placed in window pixels; with a scaled framebuffer draw directly.
        bool cache = Caching && RL.GetRenderWidth() == RL.GetScreenWidth() && RL.GetRenderHeight() == RL.GetScreenHeight();
        BeginClip();
        foreach (var canvas in _canvases)
        {
            var root = canvas.GameObject;
            if (!root.ActiveSelf || root.IsDestroyed) continue;
            UsePremultiplied(false);
            DrawComponents(root);
            var t = root.Transform;
            for (int i = 0; i < t.ChildCount; i++) DrawBranch(t.GetChild(i).GameObject, cache);
        }
        UsePremultiplied(false);
        EndClip();
        Forget();
    }

    /// <summary>0 while the model's picture is not drawn; then which picture it is.</summary>
    private int IconState(GameObject model) =>
        !_icons.Has(model) ? 0 : _icons.Get(model) is { } tex ? (int)tex.Id : -1;

    private void DrawBranch(GameObject go, bool cache)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (!_branches.TryGetValue(go, out var branch)) _branches[go] = branch = new CachedBranch();
        branch.Seen = _frame;
        branch.Record(go, _iconState, _box);
        if (branch.IsEmpty) { branch.Release(); return; }
        if (cache && branch.Steady)
        {
            if (!branch.Captured) Capture(branch, go);
            if (branch.Captured) { Composite(branch); return; }
        }
        UsePremultiplied(false);
        _covered = branch.Covered;
        _covered.Clear();
        DrawTree(go);
        _covered = null;
    }

    /// <summary>Draws the branch into its texture, where it covered pixels when drawn last frame
    /// (it draws the same now).</summary>
    private void Capture(CachedBranch branch, GameObject go)
    {
        var covered = branch.Covered;
        covered.ClipTo(_box.X, _box.Y, _box.X + _box.Width, _box.Y + _box.Height);
        var (x0, y0, x1, y1) = covered.Bounds;
        if (x1 <= x0 || y1 <= y0) { branch.Captured = true; return; } // nothing shows
        if (!branch.Prepare(x0, y0, x1 - x0, y1 - y0)) return;
        EndClip();
        UsePremultiplied(false);
        RL.BeginTextureMode(branch.Target);
        RL.ClearBackground(new RColor(0, 0, 0, 0));
        // Colour blends as usual; coverage adds up, so the texture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        RL.BeginMode2D(new Camera2D { Offset = new Vector2(-x0, -y0), Zoom = 1f });
        _origin = (x0, y0);
        _capturing = true;
        _spoiled = false;
        BeginClip();
        DrawTree(go);
        EndClip();
        _capturing = false;
        _origin = (0, 0);
        RL.EndMode2D();
        RL.EndBlendMode();
        RL.EndTextureMode();
        BeginClip();
        branch.Captured = !_spoiled;
    }

    /// <summary>Blends the branch's texture over the pixels it covers.</summary>
    private void Composite(CachedBranch branch)
    {
        var items = branch.Covered.Items;
        if (items.Count == 0) return;
        UsePremultiplied(true);
        var tex = branch.Texture;
        var (ox, oy) = branch.Origin;
        for (int i = 0; i < items.Count; i++)
        {
            var (x0, y0, x1, y1) = items[i];
            int w = x1 - x0, h = y1 - y0;
            // Texture rows run bottom up: a negative height reads them top down.
            var src = new Rectangle(x0 - ox, tex.Height - (y0 - oy) - h, w, -h);
            RL.DrawTextureRec(tex, src, new Vector2(x0, y0), RColor.White);
        }
    }

    private void UsePremultiplied(bool on)
    {
        if (on == _premultiplied) return;
        _premultiplied = on;
        if (on) RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        else RL.EndBlendMode();
    }

    /// <summary>Lets go of the branches not drawn this frame.</summary>
    private void Forget()
    {
        foreach (var (go, branch) in _branches)
            if (branch.Seen != _frame) _gone.Add(go);
        foreach (var go in _gone)
        {
            _branches[go].Dispose();
            _branches.Remove(go);
        }
        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var branch in _branches.Values) branch.Dispose();
        _branches.Clear();
    }

    /// <summary>Draws the picture of one model icon that is new on the canvases. Called before the
    /// cameras draw: a new picture is read back once drawn, and early in the frame that read waits
    /// only for the picture, not for the whole view queued before it. One a frame, so icons that
    /// are not shown yet (a checklist still popping in) are spread over the frames before; an icon
    /// shown at once is still drawn in time by <see cref="Draw"/>.</summary>
    public void PrepareIcons(Runtime runtime)
    {
        _canvases.Clear();
        _canvases.AddRange(runtime.UI.Canvases);
        foreach (var canvas in _canvases)
            if (PrepareIcon(canvas.GameObject)) return;
    }

    private bool PrepareIcon(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Image { Enabled: true, Sprite.Model: { } model } && model.IsAlive() && !_icons.Has(model))
            {
                _icons.Get(model);
                return true;
            }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (PrepareIcon(t.GetChild(i).GameObject)) return true;
        return false;
    }

    // Everything stays inside the game viewport.
    private void BeginClip() => Clip(_box.X, _box.Y, _box.Width, _box.Height);
    private void EndClip() => RL.EndScissorMode();

    /// <summary>Clips to a rectangle in window pixels, wherever the target drawn into lies.</summary>
    private void Clip(int x, int y, int width, int height) => RL.BeginScissorMode(x - _origin.X, y - _origin.Y, width, height);

    private void DrawTree(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        DrawComponents(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i).GameObject);
    }

    private void DrawComponents(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image { Enabled: true } img: DrawImage(img); break;
                case Text { Enabled: true } txt: DrawText(txt); break;
            }
        }
    }

    /// <summary>Notes the pixels a rectangle turned about its centre covers, and a margin.</summary>
    private void Cover(Rectangle r, float rotation, float margin)
    {
        if (_covered == null) return;
        float hw = r.Width / 2, hh = r.Height / 2;
        if (rotation != 0)
        {
            float a = rotation * (MathF.PI / 180f), c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
            (hw, hh) = (hw * c + hh * s, hw * s + hh * c);
        }
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
        _covered.Add(cx - hw - margin, cy - hh - margin, cx + hw + margin, cy + hh + margin);
    }

    // ----- geometry -------------------------------------------------------------------------------

    /// <summary>A reference rectangle to window pixels (top-left origin).</summary>
    private Rectangle ToWindow(Vector4 r)
    {
        float s = _box.ReferenceScale;
        var tl = _box.ReferenceToWindow(new Vector2(r.X, r.Y + r.W));
        return new Rectangle(tl.X, tl.Y, r.Z * s, r.W * s);
    }

    private static float RotationOf(UIElement e)
    {
        float z = e.CanvasRotation;
        if (z > 180f) z -= 360f;
        return MathF.Abs(z) < 0.01f ? 0f : -z; // counter-clockwise in the game is clockwise on a y-down screen
    }

    internal static RColor ToRaylib(EngineColor c) =>
        new(SceneRenderer.ToByte(c.R), SceneRenderer.ToByte(c.G), SceneRenderer.ToByte(c.B), SceneRenderer.ToByte(c.A));

    // ----- images ---------------------------------------------------------------------------------

    private void DrawImage(Image img)
    {
        var color = UISignature.Tint(img);
        if (color.A <= 0.003f) return;
        var rect = ToWindow(img.CanvasRect);
        if (rect.Width < 0.5f || rect.Height < 0.5f) return;
        float rotation = RotationOf(img);
        var sprite = img.Sprite ?? Sprite.Rounded;

        // Model icons: render before any clipping starts.
        Texture2D? icon = null;
        bool flipped = false;
        if (sprite.Model is { } model && model.IsAlive())
        {
            // A new picture is drawn into its own target, which the game viewport's clip must not
            // cut: in a window wider than the game the viewport starts right of the picture.
            if (!_icons.Has(model))
            {
                // Not while drawing into a branch's texture: the picture needs the target.
                // (A branch that stands still has all its pictures; this is a safeguard.)
                if (_capturing) { _spoiled = true; return; }
                EndClip();
                _icons.Get(model);
                BeginClip();
            }
            if (_icons.Get(model) is { } picture) { icon = picture; flipped = true; }
        }

        if (img.Shadow)
        {
            float off = 10f * _box.ReferenceScale;
            var sh = new Rectangle(rect.X - off * 0.2f, rect.Y + off, rect.Width + off * 0.4f, rect.Height + off * 0.2f);
            var shadowColor = new EngineColor(0.2f, 0.12f, 0.06f, 0.22f * color.A);
            DrawShape(sprite, icon, flipped, sh, rotation, shadowColor, FillMethod.None, 1f);
        }

        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        var method = img.FillMethod;
        if (method != FillMethod.None && fill <= 0f) return;
        if (method is FillMethod.Horizontal or FillMethod.Vertical && fill < 1f)
        {
            // Clip to the filled part (left to right, bottom to top).
            var clip = method == FillMethod.Horizontal
                ? new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height)
                : new Rectangle(rect.X, rect.Y + rect.Height * (1 - fill), rect.Width, rect.Height * fill);
            Clip((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            DrawShape(sprite, icon, flipped, rect, rotation, color, FillMethod.None, 1f);
            BeginClip();
            return;
        }
        DrawShape(sprite, icon, flipped, rect, rotation, color, method, fill);
    }

    private void DrawShape(Sprite sprite, Texture2D? icon, bool flipped, Rectangle rect, float rotation, EngineColor color, FillMethod method, float fill)
    {
        var c = ToRaylib(color);
        Cover(rect, rotation, 2f);
        bool radial = method == FillMethod.Radial && fill < 1f;
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        bool square = MathF.Abs(rect.Width - rect.Height) < 1f;
        if (icon == null)
        {
            switch (sprite.Shape)
            {
                case SpriteShape.Rectangle when !radial:
                    if (rotation == 0) RL.DrawRectangleRec(rect, c);
                    else RL.DrawRectanglePro(new Rectangle(centre.X, centre.Y, rect.Width, rect.Height), new Vector2(rect.Width / 2, rect.Height / 2), rotation, c);
                    return;
                case SpriteShape.RoundedRectangle when !radial && rotation == 0:
                {
                    float shortSide = MathF.Min(rect.Width, rect.Height);
                    float radius = Math.Clamp(sprite.CornerRadius, 0f, 0.5f) * shortSide;
                    float roundness = shortSide > 0 ? Math.Clamp(2f * radius / shortSide, 0f, 1f) : 0f;
                    RL.DrawRectangleRounded(rect, roundness, Segments(radius), c);
                    return;
                }
                case SpriteShape.Circle when square:
                {
                    float r = rect.Width / 2;
                    if (radial) RL.DrawCircleSector(centre, r, -90f, -90f + 360f * fill, Segments(r) * 4, c);
                    else RL.DrawCircleSector(centre, r, 0f, 360f, Segments(r) * 4, c);
                    return;
                }
                case SpriteShape.Ring when square:
                {
                    float r = rect.Width / 2;
                    RL.DrawRing(centre, r * 0.72f, r, -90f, -90f + 360f * (radial ? fill : 1f), Segments(r) * 4, c);
                    return;
                }
            }
        }
        var tex = icon ?? _shapes.For(sprite);
        if (radial) { RadialFan(tex, flipped, rect, fill, c); return; }
        var src = new Rectangle(0, 0, tex.Width, flipped ? -tex.Height : tex.Height);
        var dest = new Rectangle(centre.X, centre.Y, rect.Width, rect.Height);
        RL.DrawTexturePro(tex, src, dest, new Vector2(rect.Width / 2, rect.Height / 2), rotation, c);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 6, 32);

    /// <summary>A clockwise sweep from twelve o'clock of a textured shape.</summary>
    private static void RadialFan(Texture2D tex, bool flipped, Rectangle rect, float fill, RColor c)
    {
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        float hw = rect.Width / 2, hh = rect.Height / 2;
        int steps = Math.Max(3, (int)(fill * 64));
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        (Vector2 P, Vector2 Uv) At(float t)
        {
            float a = t * fill * MathF.Tau;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            d *= k; // onto the square's edge
            var uv = new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Y * 0.5f);
            if (flipped) uv.Y = 1 - uv.Y;
            return (centre + new Vector2(d.X * hw, d.Y * hh), uv);
        }
        var prev = At(0);
        for (int i = 1; i <= steps; i++)
        {
            var next = At(i / (float)steps);
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.TexCoord2f(next.Uv.X, next.Uv.Y); Rlgl.Vertex2f(next.P.X, next.P.Y);
            Rlgl.TexCoord2f(prev.Uv.X, prev.Uv.Y); Rlgl.Vertex2f(prev.P.X, prev.P.Y);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ----- text -----------------------------------------------------------------------------------

    private void DrawText(Text text)
    {
        if (string.IsNullOrEmpty(text.Value) || text.Color.A <= 0.003f) return;
        var rect = ToWindow(text.CanvasRect);
        float scale = MathF.Abs(text.Transform.LossyScale.Y);
        float size = text.FontSize * scale * _box.ReferenceScale;
        if (size < 2f) return;
        var font = _fonts.Font;
        float spacing = size * 0.01f;

        WrapLines(text.Value, font, size, spacing, rect.Width > 4 ? rect.Width : float.MaxValue);
        // Shrink a word that cannot fit on its own.
        float widest = 0;
        foreach (var l in _lines) widest = MathF.Max(widest, RL.MeasureTextEx(font, l, size, spacing).X);
        if (rect.Width > 4 && widest > rect.Width * 1.02f)
        {
            float k = rect.Width / widest;
            size *= k; spacing *= k;
        }
        float lineHeight = size * 1.12f;
        float total = lineHeight * (_lines.Count - 1) + size;
        float y = rect.Y + rect.Height / 2 - total / 2;
        float rotation = RotationOf(text);
        var color = ToRaylib(text.Color);
        var ink = ToRaylib(OutlineInk.WithAlpha(text.Color.A * 0.9f));
        float outline = MathF.Max(1.2f, size * 0.075f);
        // Glyphs may reach a little past the measured line; the outline past them.
        float margin = size * 0.25f + (text.Outline ? outline : 0f) + 2f;

        foreach (var line in _lines)
        {
            float w = RL.MeasureTextEx(font, line, size, spacing).X;
            float x = text.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) / 2,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (rotation != 0)
            {
                // Rotate about the element's centre.
                var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                var origin = centre - pos;
                if (_covered != null) CoverTurned(new Rectangle(pos.X, pos.Y, w, size), centre, rotation, margin);
                if (text.Outline) DrawOutline(font, line, centre, origin, rotation, size, spacing, outline, ink);
                RL.DrawTextPro(font, line, centre, origin, rotation, size, spacing, color);
            }
            else
            {
                Cover(new Rectangle(pos.X, pos.Y, w, size), 0, margin);
                if (text.Outline) DrawOutline(font, line, pos, Vector2.Zero, 0, size, spacing, outline, ink);
                RL.DrawTextEx(font, line, pos, size, spacing, color);
            }
            y += lineHeight;
        }
    }

    private static void DrawOutline(Font font, string line, Vector2 pos, Vector2 origin, float rotation, float size, float spacing, float r, RColor ink)
    {
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            var o = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            RL.DrawTextPro(font, line, pos + o, origin, rotation, size, spacing, ink);
        }
    }

    /// <summary>Notes the pixels a line turned about <paramref name="pivot"/> covers.</summary>
    private void CoverTurned(Rectangle r, Vector2 pivot, float rotation, float margin)
    {
        float a = rotation * (MathF.PI / 180f), c = MathF.Cos(a), s = MathF.Sin(a);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var d = new Vector2(r.X + (i & 1) * r.Width, r.Y + (i >> 1) * r.Height) - pivot;
            var p = pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        _covered!.Add(x0 - margin, y0 - margin, x1 + margin, y1 + margin);
    }

    /// <summary>Splits on new lines and wraps words to the width.</summary>
    private void WrapLines(string value, Font font, float size, float spacing, float width)
    {
        _lines.Clear();
        foreach (var paragraph in value.Split('\n'))
        {
            if (width == float.MaxValue || RL.MeasureTextEx(font, paragraph, size, spacing).X <= width) { _lines.Add(paragraph); continue; }
            var words = paragraph.Split(' ');
            var current = "";
            foreach (var word in words)
            {
                var trial = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && RL.MeasureTextEx(font, trial, size, spacing).X > width)
                {
                    _lines.Add(current);
                    current = word;
                }
                else current = trial;
            }
            _lines.Add(current);
        }
    }

    /// <summary>The pause screen: the game dimmed, a word in the middle.</summary>
    public void DrawPaused(Letterbox box)
    {
        _box = box;
        RL.DrawRectangle(box.X, box.Y, box.Width, box.Height, new RColor(30, 20, 14, 140));
        var font = _fonts.Font;
        float size = 120f * box.ReferenceScale;
        var title = "Paused";
        var m = RL.MeasureTextEx(font, title, size, size * 0.01f);
        var pos = new Vector2(box.X + (box.Width - m.X) / 2, box.Y + box.Height / 2 - m.Y);
        DrawOutline(font, title, pos, Vector2.Zero, 0, size, size * 0.01f, size * 0.07f, ToRaylib(OutlineInk));
        RL.DrawTextEx(font, title, pos, size, size * 0.01f, RColor.White);
        float small = 48f * box.ReferenceScale;
        var hint = "Esc to resume";
        var hm = RL.MeasureTextEx(font, hint, small, 0);
        RL.DrawTextEx(font, hint, new Vector2(box.X + (box.Width - hm.X) / 2, pos.Y + m.Y + small * 0.6f), small, 0, new RColor(255, 240, 220, 230));
    }
}
