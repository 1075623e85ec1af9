using Raylib_cs;
using Tiffin.Backend.Raylib.Rendering;
using Tiffin.Engine;
using RL = Raylib_cs.Raylib;

namespace Tiffin.Backend.Raylib.UI;

/// <summary>Model pictures for the user interface, each drawn once into its own render texture.</summary>
internal sealed class IconCache : IDisposable
{
    public const int Size = 256;
    private readonly SceneRenderer _renderer;
    private readonly Dictionary<GameObject, RenderTexture2D?> _icons = new(ReferenceEqualityComparer.Instance);

    public IconCache(SceneRenderer renderer) { _renderer = renderer; }

    /// <summary>Whether the model's picture has been made (or found to be empty).</summary>
    public bool Has(GameObject model) => _icons.ContainsKey(model);

    /// <summary>The model's picture (rendered now if new); null when it has no meshes. Draw a new
    /// one outside any scissor clip.</summary>
    public RenderTexture2D? Get(GameObject model)
    {
        if (_icons.TryGetValue(model, out var icon)) return icon;
        RenderTexture2D? result = null;
        var rt = RL.LoadRenderTexture(Size, Size);
        if (_renderer.RenderModel(model, rt.Id, Size, RL.GetRenderWidth(), RL.GetRenderHeight()))
        {
            var tex = rt.Texture;
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
            rt.Texture = tex;
            result = rt;
        }
        else RL.UnloadRenderTexture(rt);
        _icons[model] = result;
        return result;
    }

    /// <summary>Forgets the pictures of destroyed models.</summary>
    public void Prune()
    {
        List<GameObject>? gone = null;
        foreach (var go in _icons.Keys) if (go.IsDestroyed) (gone ??= new()).Add(go);
        if (gone == null) return;
        foreach (var go in gone)
        {
            if (_icons[go] is { } rt) RL.UnloadRenderTexture(rt);
            _icons.Remove(go);
        }
    }

    public void Dispose()
    {
        foreach (var rt in _icons.Values) if (rt is { } r) RL.UnloadRenderTexture(r);
        _icons.Clear();
    }
}
