using Raylib_cs;
using Tiffin.Backend.Raylib.Rendering;
using Tiffin.Engine;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Tiffin.Backend.Raylib.UI;

/// <summary>Model pictures for the user interface, each drawn once into a render texture and kept as
/// a texture with mipmaps made on the processor (texel rows stay as GL stored them: bottom up).</summary>
internal sealed unsafe class IconCache : IDisposable
{
    public const int Size = 256;
    private readonly SceneRenderer _renderer;
    private readonly Dictionary<GameObject, Texture2D?> _icons = new(ReferenceEqualityComparer.Instance);

    public IconCache(SceneRenderer renderer) { _renderer = renderer; }

    /// <summary>The model's picture (rendered now if new); null when it has no meshes.</summary>
    public Texture2D? Get(GameObject model)
    {
        if (_icons.TryGetValue(model, out var icon)) return icon;
        Texture2D? result = null;
        var rt = RL.LoadRenderTexture(Size, Size);
        if (_renderer.RenderModel(model, rt.Id, Size, RL.GetRenderWidth(), RL.GetRenderHeight()))
            result = WithMipmaps(rt.Texture);
        RL.UnloadRenderTexture(rt);
        _icons[model] = result;
        return result;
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

    /// <summary>Forgets the pictures of destroyed models.</summary>
    public void Prune()
    {
        List<GameObject>? gone = null;
        foreach (var go in _icons.Keys) if (go.IsDestroyed) (gone ??= new()).Add(go);
        if (gone == null) return;
        foreach (var go in gone)
        {
            if (_icons[go] is { } tex) RL.UnloadTexture(tex);
            _icons.Remove(go);
        }
    }

    public void Dispose()
    {
        foreach (var icon in _icons.Values) if (icon is { } tex) RL.UnloadTexture(tex);
        _icons.Clear();
    }
}
