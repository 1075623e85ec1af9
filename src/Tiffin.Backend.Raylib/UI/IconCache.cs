using Raylib_cs;
using Tiffin.Backend.Raylib.Rendering;
using Tiffin.Engine;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Tiffin.Backend.Raylib.UI;

/// <summary>
/// Model pictures for the user interface, each drawn once into a render texture and kept as a
/// texture with mipmaps made on the processor (texel rows stay as GL stored them: bottom up).
/// Models that look alike (<see cref="IconSignature"/>) share one picture, and pictures outlive
/// their models for a while, so a scene loaded again, or a later level with the same food, finds
/// its icons drawn already.
/// </summary>
internal sealed unsafe class IconCache : IDisposable
{
    public const int Size = 256;
    /// <summary>Pictures no live model shows that are kept for a later scene: enough for the next
    /// levels' food, not every customer's face of a long session (each picture with its mipmaps
    /// holds about 350 KB of texture).</summary>
    public const int KeptUnused = 16;

    private sealed class Entry
    {
        public Texture2D? Texture;
        public int Users;
        public long LastUsed;
    }

    private readonly SceneRenderer _renderer;
    private readonly Dictionary<GameObject, Entry> _byModel = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<IconSignature, Entry> _bySignature = new();
    private long _clock;

    public IconCache(SceneRenderer renderer) { _renderer = renderer; }

    /// <summary>Whether the model's picture has been made (or found to be empty).</summary>
    public bool Has(GameObject model) => _byModel.ContainsKey(model);

    /// <summary>Pictures drawn so far (for tests and figures).</summary>
    public int Drawn { get; private set; }

    /// <summary>The model's picture (drawn now if nothing alike was drawn before); null when it has no
    /// meshes. Draw a new one outside any scissor clip.</summary>
    public Texture2D? Get(GameObject model)
    {
        if (_byModel.TryGetValue(model, out var known)) return known.Texture;
        var signature = IconSignature.Of(model);
        if (!_bySignature.TryGetValue(signature, out var entry))
        {
            entry = new Entry { Texture = Draw(model) };
            _bySignature[signature] = entry;
        }
        entry.Users++;
        _byModel[model] = entry;
        return entry.Texture;
    }

    private Texture2D? Draw(GameObject model)
    {
        Drawn++;
        Texture2D? result = null;
        var rt = RL.LoadRenderTexture(Size, Size);
        if (_renderer.RenderModel(model, rt.Id, Size, RL.GetRenderWidth(), RL.GetRenderHeight()))
            result = WithMipmaps(rt.Texture);
        RL.UnloadRenderTexture(rt);
        return result;
    }

    /// <summary>Forgets destroyed models; lets go of the pictures unused the longest beyond <see cref="KeptUnused"/>.</summary>
    public void Prune()
    {
        List<GameObject>? gone = null;
        foreach (var go in _byModel.Keys) if (go.IsDestroyed) (gone ??= new()).Add(go);
        if (gone == null) return;
        foreach (var go in gone)
        {
            var entry = _byModel[go];
            _byModel.Remove(go);
            if (--entry.Users == 0) entry.LastUsed = ++_clock;
        }
        int unused = 0;
        foreach (var e in _bySignature.Values) if (e.Users == 0) unused++;
        if (unused <= KeptUnused) return;
        foreach (var (signature, e) in _bySignature.Where(p => p.Value.Users == 0).OrderBy(p => p.Value.LastUsed).Take(unused - KeptUnused).ToList())
        {
            if (e.Texture is { } tex) RL.UnloadTexture(tex);
            _bySignature.Remove(signature);
        }
    }

    private static Texture2D? WithMipmaps(Texture2D drawn)
    {
        var image = RL.LoadImageFromTexture(drawn);
        if (image.Data == null) return null;
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width != Size || image.Height != Size) return null;
            var chain = MipChain.Build(new ReadOnlySpan<byte>(image.Data, Size * Size * 4), Size, Size, 4);
            Texture2D tex;
            fixed (byte* p = chain)
                tex = RL.LoadTextureFromImage(new Image
                {
                    Data = p, Width = Size, Height = Size, Mipmaps = MipChain.Levels(Size, Size), Format = PixelFormat.UncompressedR8G8B8A8,
                });
            if (tex.Id == 0) return null;
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
            return tex;
        }
        finally { RL.UnloadImage(image); }
    }

    public void Dispose()
    {
        foreach (var e in _bySignature.Values) if (e.Texture is { } tex) RL.UnloadTexture(tex);
        _bySignature.Clear();
        _byModel.Clear();
    }
}
