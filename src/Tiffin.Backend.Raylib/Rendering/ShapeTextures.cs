/*
 * Turns the painters of ShapeRaster into GPU textures looked up by name. Painting is CPU work on
 * the thread pool and yields names with RGBA bytes; the constructor waits for that list and
 * uploads each entry, so it must run on the thread that owns the GL context, after the window
 * opens. From then on the dictionary is only read, through the indexer and the For overloads,
 * until Dispose unloads the textures.
 */
using System.Numerics;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;
using Tiffin.Engine;
using static Tiffin.Backend.Raylib.Rendering.ShapeRaster;

namespace Tiffin.Backend.Raylib.Rendering;

/// <summary>White (tintable) textures of every procedural shape, made once at start-up, mipmapped.</summary>
internal sealed unsafe class ShapeTextures : IDisposable
{
    /// <summary>
    /// Side of the largest mip level in pixels. Painting and upload must agree on it, because the
    /// upload passes a bare pointer with no length.
    /// </summary>
    private const int Size = 128;
    private readonly Dictionary<string, Texture2D> _textures = new();

    /// <summary>The pictures, painted on worker threads; start it before the window opens
    /// (<see cref="Paint"/>), and the textures only need uploading once it is there.</summary>
    public ShapeTextures(Task<IReadOnlyList<(string Name, byte[] Rgba)>>? painted = null)
    {
        // Blocks until painting ends, starting it here when no task was given. An exception in a
        // painter surfaces here, before anything is uploaded.
        foreach (var (name, rgba) in (painted ?? Paint()).GetAwaiter().GetResult()) Upload(name, rgba);
    }

    private static IEnumerable<(string Name, Painter Painter)> Painters()
    {
        yield return ("rect", Solid(p => Box(p, new Vector2(1f, 1f), 0f)));
        yield return ("rounded", Solid(p => Box(p, new Vector2(0.98f, 0.98f), 0.35f)));
        yield return ("circle", Solid(p => Circle(p, 0.96f)));
        // The band where the distance to radius 0.82 is under 0.13, so radii 0.69 to 0.95.
        yield return ("ring", Solid(p => MathF.Abs(Circle(p, 0.82f)) - 0.13f));
        yield return ("star", Solid(p => Star(p - new Vector2(0, -0.06f), 1.0f, 0.45f)));
        yield return ("heart", Solid(p => Heart(p * 1.02f)));
        yield return ("tick", Solid(Tick));
        yield return ("cross", Solid(CrossMark));
        yield return ("arrow", Solid(Arrow));
        yield return ("hand", PaintHand);
        yield return ("gear", Solid(Gear));
        yield return ("sound-off", Solid(SoundOff));
        yield return ("spark", PaintSpark);
        yield return ("glow", PaintGlow);
        // Keys take the enum member's name, such as "face-StarEyes"; For builds the same string
        // from FaceFor, so the two must change together.
        foreach (var face in Enum.GetValues<Face>()) yield return ("face-" + face, PaintFace(face));
    }

    /// <summary>Paints every picture into RGBA bytes with its mipmaps, each on its own worker (no GL involved).</summary>
    public static Task<IReadOnlyList<(string Name, byte[] Rgba)>> Paint()
    {
        var painters = Painters().ToArray();
        var jobs = painters.Select(p => Task.Run(() => MipChain.Build(Render(Size, p.Painter), Size, Size, 4))).ToArray();
        // WhenAll returns results in job order, not finishing order, so index i pairs each name
        // with its own bytes.
        return Task.WhenAll(jobs).ContinueWith(
            done => (IReadOnlyList<(string, byte[])>)painters.Select((p, i) => (p.Name, done.Result[i])).ToArray(),
            TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>
    /// Throws KeyNotFoundException for a name that Painters does not yield.
    /// </summary>
    public Texture2D this[string name] => _textures[name];

    /// <summary>The texture of a sprite's shape (icons without a model draw as emoji faces).</summary>
    public Texture2D For(Sprite sprite) => sprite.Shape switch
    {
        SpriteShape.Rectangle => _textures["rect"],
        SpriteShape.RoundedRectangle => _textures["rounded"],
        SpriteShape.Circle => _textures["circle"],
        SpriteShape.Ring => _textures["ring"],
        SpriteShape.Star => _textures["star"],
        SpriteShape.Heart => _textures["heart"],
        SpriteShape.Tick => _textures["tick"],
        SpriteShape.Cross => _textures["cross"],
        SpriteShape.Arrow => _textures["arrow"],
        SpriteShape.Hand => _textures["hand"],
        SpriteShape.Gear => _textures["gear"],
        SpriteShape.SoundOff => _textures["sound-off"],
        _ => _textures["face-" + FaceFor(sprite.Icon)],
    };

    public Texture2D For(ParticleShape shape, Sprite? sprite) => shape switch
    {
        ParticleShape.Circle => _textures["circle"],
        ParticleShape.Square => _textures["rect"],
        ParticleShape.Confetti => _textures["rect"],
        ParticleShape.Star => _textures["star"],
        ParticleShape.Heart => _textures["heart"],
        ParticleShape.Spark => _textures["spark"],
        _ => sprite != null ? For(sprite) : _textures["face-Happy"],
    };

    private void Upload(string name, byte[] data)
    {
        // Pins the array so the garbage collector cannot move it while native code reads through
        // the pointer.
        fixed (byte* p = data)
        {
            // Mipmaps must equal the number of levels packed into data, or the native read would
            // run past the array.
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = MipChain.Levels(Size, Size), Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
            RL.SetTextureWrap(tex, TextureWrap.Clamp);
            _textures[name] = tex;
        }
    }

    /// <summary>
    /// Needs the GL context still alive. Clearing the dictionary makes a second call harmless.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures.Values) RL.UnloadTexture(t);
        _textures.Clear();
    }
}
