using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tiffin.Backend.Raylib.UI;

/// <summary>
/// One top-level branch of a canvas as the renderer last drew it: what it drew this frame and the
/// frame before (<see cref="UISignature"/>), the pixels it covered, and, once it has stood still,
/// a texture holding its picture (premultiplied alpha) placed at <see cref="Origin"/> in the window.
/// </summary>
internal sealed class CachedBranch : IDisposable
{
    /// <summary>Texture sizes grow in steps of this many pixels, so a branch that changes size a
    /// little keeps its texture.</summary>
    private const int Step = 64;

    private UISignature _now = new(), _before = new();
    private Letterbox _box, _boxBefore;
    private RenderTexture2D? _target;

    /// <summary>The pixels the branch covered when last drawn directly.</summary>
    public DisjointRects Covered { get; } = new();

    /// <summary>The frame the branch was last seen in.</summary>
    public long Seen { get; set; }

    /// <summary>Whether <see cref="Texture"/> holds the branch as it draws now.</summary>
    public bool Captured { get; set; }

    /// <summary>The window pixel at the texture's top-left corner.</summary>
    public (int X, int Y) Origin { get; private set; }

    public bool IsEmpty => _now.IsEmpty;

    /// <summary>Whether this frame draws exactly what the last one did, in the same viewport.</summary>
    public bool Steady { get; private set; }

    /// <summary>Records this frame's signature, keeping the last one to compare with.</summary>
    public void Record(Tiffin.Engine.GameObject root, Func<Tiffin.Engine.GameObject, int> iconState, Letterbox box)
    {
        (_now, _before) = (_before, _now);
        _boxBefore = _box;
        _box = box;
        _now.Record(root, iconState);
        Steady = _box == _boxBefore && _now.SameAs(_before);
        if (!Steady) Captured = false;
    }

    public Texture2D Texture => _target!.Value.Texture;

    /// <summary>A texture at least <paramref name="width"/> × <paramref name="height"/> placed at
    /// (x, y); the one held is kept when it is large enough and not wastefully so. False when
    /// none could be made.</summary>
    public bool Prepare(int x, int y, int width, int height)
    {
        Origin = (x, y);
        int w = (width + Step - 1) / Step * Step, h = (height + Step - 1) / Step * Step;
        if (_target is { } t && t.Texture.Width >= w && t.Texture.Height >= h && t.Texture.Width * t.Texture.Height <= 4 * w * h) return true;
        Release();
        var made = RL.LoadRenderTexture(w, h);
        if (made.Id == 0 || made.Texture.Id == 0) return false;
        _target = made;
        return true;
    }

    public RenderTexture2D Target => _target!.Value;

    /// <summary>Lets go of the texture (the branch draws directly until it stands still again).</summary>
    public void Release()
    {
        Captured = false;
        if (_target is { } t) RL.UnloadRenderTexture(t);
        _target = null;
    }

    public void Dispose() => Release();
}
