/*
 * Draws sprites, trails and particles as world-space quads. Each of the three draw methods walks
 * its own list, skips what the camera does not see, and calls BeginImmediate only at the first
 * item that passes, so an empty pass touches no GL state. Quads then queue in raylib's batch, and
 * EndImmediate flushes them and puts the matrices back. The saved matrices live in two fields
 * shared by the passes, so one pass must end before the next begins.
 */
using System.Numerics;
using Raylib_cs;
using Tiffin.Engine;
using Color = Tiffin.Engine.Color;
using EngineCamera = Tiffin.Engine.Camera;

namespace Tiffin.Backend.Raylib.Rendering;

// World quads, trails and particles: unlit, blended, drawn through raylib's immediate batch with
// the camera's matrices, depth tested against the meshes but not writing depth.
internal sealed partial class SceneRenderer
{
    private Matrix4x4 _savedProjection, _savedModelView;

    /// <summary>
    /// Saves the current matrices and loads the camera's; each call needs a matching EndImmediate.
    /// </summary>
    private void BeginImmediate(in Matrix4x4 view, in Matrix4x4 proj, bool depthTest)
    {
        // The batch is drawn with the matrices set at flush time, so vertices already queued must
        // go out before these change.
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Conventions.ToRaylib(proj));
        Rlgl.SetMatrixModelView(Conventions.ToRaylib(view));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (depthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
    }

    private void EndImmediate()
    {
        // Flush first: the queued quads still need the camera's matrices and this pass's depth
        // state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        // Counts one per pass, however many times the batch was flushed within it.
        _drawCalls++;
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void SetColor(Color c) => Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>A textured quad from four corners: bottom-left, bottom-right, top-right, top-left.</summary>
    private static void Quad(uint texture, Color color, Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl)
    {
        // Makes room for all four vertices before Begin, so a full batch is flushed between quads
        // and not inside one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        SetColor(color);
        // V runs downwards: the bottom corners take 1 and the top ones 0, which puts the image's
        // first row at the top edge.
        Vertex(bl, 0, 1);
        Vertex(br, 1, 1);
        Vertex(tr, 1, 0);
        Vertex(tl, 0, 0);
        Rlgl.End();
    }

    /// <summary>
    /// The overlay flag both picks which sprites are drawn and turns the depth test off for them.
    /// </summary>
    private void DrawSprites(EngineCamera camera, in Matrix4x4 view, in Matrix4x4 proj, bool overlay)
    {
        bool any = false;
        foreach (var s in _sprites)
        {
            if (s.Overlay != overlay || !Sees(camera, s.GameObject.Scene, s.GameObject.Layer) || s.Color.A <= 0.001f) continue;
            if (!any) { BeginImmediate(view, proj, depthTest: !overlay); any = true; }
            var t = s.Transform;
            // Half extents about the sprite's origin: a size of 2 by 1 gives local corners at ±1
            // and ±0.5, which the transform carries into the world.
            float hx = s.Size.X * 0.5f, hy = s.Size.Y * 0.5f;
            var tex = _shapes.For(s.Sprite ?? Sprite.Rounded);
            Quad(tex.Id, s.Color,
                t.TransformPoint(new Vector3(-hx, -hy, 0)), t.TransformPoint(new Vector3(hx, -hy, 0)),
                t.TransformPoint(new Vector3(hx, hy, 0)), t.TransformPoint(new Vector3(-hx, hy, 0)));
        }
        if (any) EndImmediate();
    }

    private void DrawTrails(EngineCamera camera, in Matrix4x4 view, in Matrix4x4 proj)
    {
        bool any = false;
        var eye = camera.Transform.Position;
        uint white = Rlgl.GetTextureIdDefault();
        foreach (var trail in _trails)
        {
            var pts = trail.Points;
            if (pts.Length < 2 || !Sees(camera, trail.GameObject.Scene, trail.GameObject.Layer)) continue;
            if (!any) { BeginImmediate(view, proj, depthTest: true); any = true; }
            // The floor keeps a zero lifetime from dividing by zero below.
            float life = MathF.Max(trail.Lifetime, 1e-3f);
            Vector3 prevL = default, prevR = default; Color prevC = default;
            for (int i = 0; i < pts.Length; i++)
            {
                var p = pts[i].Point;
                // Neighbours on both sides give the direction; the clamped indices make it
                // one-sided at the ends. With 5 points, point 2 uses 3 minus 1 and point 4 uses 4
                // minus 3.
                var tangent = pts[Math.Min(i + 1, pts.Length - 1)].Point - pts[Math.Max(i - 1, 0)].Point;
                var side = Vector3.Cross(tangent, eye - p);
                // The cross product vanishes where points coincide or the trail runs straight at
                // the eye; normalizing it would give NaN, so a fixed axis stands in.
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
                float k = Math.Clamp(pts[i].Age / life, 0f, 1f);
                // Half the width at this age: from 0.2 to 0 at k = 0.5, the full width is 0.1 and
                // w is 0.05.
                float w = (trail.StartWidth + (trail.EndWidth - trail.StartWidth) * k) * 0.5f;
                var c = Color.Lerp(trail.StartColor, trail.EndColor, k);
                Vector3 l = p - side * w, r = p + side * w;
                // The first point only sets the leading edge, so n points make n - 1 quads, each
                // sharing an edge and its colour with the one before.
                if (i > 0)
                {
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(white);
                    Rlgl.Begin(DrawMode.Quads);
                    SetColor(prevC); Vertex(prevL, 0, 0); Vertex(prevR, 1, 0);
                    // Right before left here, so the corners go round the quad's outline and its
                    // sides do not cross.
                    SetColor(c); Vertex(r, 1, 1); Vertex(l, 0, 1);
                    Rlgl.End();
                }
                prevL = l; prevR = r; prevC = c;
            }
        }
        if (any) EndImmediate();
    }

    private void DrawParticles(EngineCamera camera, in Matrix4x4 view, in Matrix4x4 proj)
    {
        bool any = false;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var forward = camera.Transform.Forward;
        foreach (var fx in _particles)
        {
            var list = fx.Particles;
            if (list.Length == 0 || !Sees(camera, fx.GameObject.Scene, fx.GameObject.Layer)) continue;
            if (!any) { BeginImmediate(view, proj, depthTest: true); any = true; }
            var tex = _shapes.For(fx.Shape, fx.Sprite).Id;
            for (int i = 0; i < list.Length; i++)
            {
                ref readonly var p = ref list[i];
                if (p.Color.A <= 0.003f || p.Size <= 0) continue;
                float h = p.Size * 0.5f;
                Vector3 ax, ay;
                if (fx.Shape == ParticleShape.Spark)
                {
                    // Streaks lie along their motion across the screen.
                    var v = p.Velocity - forward * Vector3.Dot(p.Velocity, forward);
                    // A spark at rest, or moving straight along the view, has no direction on
                    // screen and stands upright instead.
                    ay = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : up;
                    ax = Vector3.Normalize(Vector3.Cross(forward, ay));
                    // Size 1 gives a streak 0.45 wide and 2.2 long, as h is already half the size.
                    ax *= h * 0.45f;
                    ay *= h * 2.2f;
                }
                else
                {
                    // Rotation is in degrees and turns both axes in the camera's plane: at 90, ax
                    // points along up and ay along minus right.
                    float rad = p.Rotation * MathF.PI / 180f;
                    float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
                    ax = (right * cs + up * sn) * h;
                    ay = (up * cs - right * sn) * h;
                    // Confetti tumbles: its height swings with its spin.
                    if (fx.Shape == ParticleShape.Confetti) { ax *= 0.6f; ay *= 0.35f + 0.65f * MathF.Abs(MathF.Cos(p.Age * 9f + i)); }
                }
                var c = p.Position;
                Quad(tex, p.Color, c - ax - ay, c + ax - ay, c + ax + ay, c - ax + ay);
            }
        }
        if (any) EndImmediate();
    }
}
