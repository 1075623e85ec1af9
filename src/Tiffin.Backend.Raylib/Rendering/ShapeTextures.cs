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
    private const int Size = 128;
    private readonly Dictionary<string, Texture2D> _textures = new();

    public ShapeTextures()
    {
        Add("rect", Solid(p => Box(p, new Vector2(1f, 1f), 0f)));
        Add("rounded", Solid(p => Box(p, new Vector2(0.98f, 0.98f), 0.35f)));
        Add("circle", Solid(p => Circle(p, 0.96f)));
        Add("ring", Solid(p => MathF.Abs(Circle(p, 0.82f)) - 0.13f));
        Add("star", Solid(p => Star(p - new Vector2(0, -0.06f), 1.0f, 0.45f)));
        Add("heart", Solid(p => Heart(p * 1.02f)));
        Add("tick", Solid(Tick));
        Add("cross", Solid(CrossMark));
        Add("arrow", Solid(Arrow));
        Add("hand", PaintHand);
        Add("gear", Solid(Gear));
        Add("sound-off", Solid(SoundOff));
        Add("spark", PaintSpark);
        Add("glow", PaintGlow);
        foreach (var face in Enum.GetValues<Face>()) Add("face-" + face, PaintFace(face));
    }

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

    private void Add(string name, Painter painter)
    {
        var data = Render(Size, painter);
        fixed (byte* p = data)
        {
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(image);
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
            RL.SetTextureWrap(tex, TextureWrap.Clamp);
            _textures[name] = tex;
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) RL.UnloadTexture(t);
        _textures.Clear();
    }
}
